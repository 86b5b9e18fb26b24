/*
 * Drives MixerControl as a slider and as a toggle against an AudioMixer that exposes one volume
 * parameter. MakeControl builds the mixer, configures the control and only then adds it to an
 * object in the TestWorld. The tests that have a mixer read the level back with GetFloat, so the
 * control's own field and the applied level are checked separately. Saved settings outlive a
 * restart through the world that Restart returns, which the test must use from then on.
 */
using Engine.Audio;
using Tallowick.Audio;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Audio;

public sealed class MixerControlTests
{
    private const string Parameter = "MusicVolume";

    /// <summary>
    /// The level is 20 × log10(linear), held within -80 to 20: 0.1 gives -20, 0.00001 would give
    /// -100 and stops at -80, and 100 would give 40 and stops at 20. Zero has no logarithm and
    /// takes the floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    [InlineData(100f, 20f)]
    public void A_slider_sets_decibels_from_linear_amplitude_within_the_mixer_range(float linear, float decibels)
    {
        using var test = new TestWorld();
        var (mixer, control) = MakeControl(test);

        control.SetValue(linear);

        Assert.Equal(decibels, control.value, 3);
        Assert.True(mixer.GetFloat(Parameter, out var applied));
        Assert.Equal(decibels, applied, 3);
    }

    [Fact]
    public void A_stored_silent_value_shows_the_toggle_off_and_reaches_the_mixer()
    {
        using var test = new TestWorld();
        PersistentData.SetFloat(MixerControl.PREFS_KEY + Parameter, -80f);
        var toggleShown = new List<bool>();
        var sliderShown = new List<float>();

        var (mixer, control) = MakeControl(test, configure: c =>
        {
            c.isToggle = true;
            c.showToggleValue.AddListener(toggleShown.Add);
            c.showSliderValue.AddListener(sliderShown.Add);
        });

        Assert.Equal("MixerControl" + Parameter, control.StoredSettingsKey);
        Assert.Equal([false], toggleShown);
        // The slider is shown the amplitude, not the decibels: 10^(-80/20) is 0.0001. Single also
        // fails if the listener ran more than once.
        Assert.Equal(0.0001f, sliderShown.Single(), 6);
        Assert.False(control.IsOn);
        Assert.True(mixer.GetFloat(Parameter, out var applied));
        Assert.Equal(-80f, applied);
    }

    [Fact]
    public void Without_a_stored_value_the_control_starts_from_the_mixer_and_a_saved_value_survives_a_restart()
    {
        // A using variable can't be reassigned, so the finally block disposes whichever world is
        // current.
        var test = new TestWorld();
        try
        {
            var (_, control) = MakeControl(test, startDecibels: -6f);
            Assert.Equal(-6f, control.value, 3);

            control.SetValue(0.1f);
            control.Save();
            var next = test.Restart();
            test = next;

            // The mixer starts at -6 again, so -20 can only come from the saved value.
            var (mixer, restored) = MakeControl(test, startDecibels: -6f);
            Assert.Equal(-20f, restored.value, 3);
            Assert.True(mixer.GetFloat(Parameter, out var applied));
            Assert.Equal(-20f, applied, 3);
        }
        finally
        {
            test.Dispose();
        }
    }

    [Theory]
    [InlineData(false, false, -80f, false)]
    [InlineData(false, true, 0f, true)]
    [InlineData(true, false, 0f, true)]
    [InlineData(true, true, -80f, false)]
    public void A_toggle_switches_between_the_on_and_off_values_and_may_be_inversed(bool inverse, bool on, float expected, bool expectedIsOn)
    {
        using var test = new TestWorld();
        var (mixer, control) = MakeControl(test, configure: c =>
        {
            c.isToggle = true;
            c.inverseToggle = inverse;
            c.onValue = 0f;
            c.offValue = -80f;
        });
        // Neither the on nor the off value, so the toggle has to change it in all four cases.
        control.Value = -10f;

        control.Toggle(on);

        Assert.Equal(expected, control.value);
        Assert.True(mixer.GetFloat(Parameter, out var applied));
        Assert.Equal(expected, applied);
        // Works out to the argument of Toggle in each row: inversing swaps the level applied, not
        // the position IsOn reports.
        Assert.Equal(expectedIsOn != inverse, control.IsOn);
    }

    [Fact]
    public void A_value_written_straight_into_the_field_reaches_the_mixer_on_the_next_frame()
    {
        using var test = new TestWorld();
        var (mixer, control) = MakeControl(test);
        test.Host.Step();

        // A plain field runs no code when set, so the mixer can't follow before the next step.
        control.value = -12f;
        test.Host.Step();

        Assert.True(mixer.GetFloat(Parameter, out var applied));
        Assert.Equal(-12f, applied);
    }

    [Fact]
    public void Without_a_mixer_the_controls_do_nothing()
    {
        using var test = new TestWorld();
        var control = test.World.CreateObject("Slider").AddComponent<MixerControl>();
        control.SetValue(0.5f);
        control.Toggle(false);
        Assert.Equal(0f, control.value);
    }

    private static (AudioMixer Mixer, MixerControl Control) MakeControl(TestWorld test, float startDecibels = 0f, Action<MixerControl>? configure = null)
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.CreateGroup("Music", defaultVolume: startDecibels);
        mixer.ExposeVolume(Parameter, music);
        var control = new MixerControl { audioMixer = mixer, parameterName = Parameter };
        // Runs before the control joins the world, so listeners added here catch what it announces
        // on being added.
        configure?.Invoke(control);
        test.World.CreateObject("Music Volume").AddComponent(control);
        return (mixer, control);
    }
}
