/*
 * Runs FPSControl and QualityControl in a TestWorld and checks the live engine values together
 * with what PersistentData holds. The frame-rate tests read the target rate straight after a
 * toggle. The quality tests build a slider, a toggle and the control on one object through the
 * Quality helper, and step the host where a level change needs a frame to take effect.
 */
using Engine.UI;
using Tallowick.Tests.Support;
using Tallowick.UI;
using static Tallowick.Tests.Events.EventKit;

namespace Tallowick.Tests.UI;

public sealed class SettingsControlTests
{
    [Fact]
    public void A_fresh_install_runs_at_sixty_frames_and_a_chosen_low_rate_holds_at_the_next_start()
    {
        using var test = new TestWorld();
        var fps = Live(test.World, "Settings", o => o.AddComponent<FPSControl>()).GetComponent<FPSControl>()!;
        Assert.Equal(FPSControl.HIGH_FPS, test.World.Time.TargetFrameRate);

        fps.ToggleLowFPS(true);
        Assert.Equal(FPSControl.LOW_FPS, PersistentData.GetInt(FPSControl.PREFS_KEY, 0));
        Assert.Equal(FPSControl.LOW_FPS, fps.TargetFPS);

        // The second world gets a new FPSControl, so the low rate can reach its Time only through
        // the stored preference.
        using var relaunched = test.Restart();
        Live(relaunched.World, "Settings", o => o.AddComponent<FPSControl>());
        Assert.Equal(FPSControl.LOW_FPS, relaunched.World.Time.TargetFrameRate);
    }

    [Theory]
    [InlineData(false, FPSControl.HIGH_FPS)]
    [InlineData(true, FPSControl.LOW_FPS)]
    public void The_frame_rate_toggles_pick_the_low_or_high_rate(bool lowOn, int rate)
    {
        using var test = new TestWorld();
        var fps = Live(test.World, "Settings", o => o.AddComponent<FPSControl>()).GetComponent<FPSControl>()!;

        fps.ToggleLowFPS(lowOn);
        Assert.Equal(rate, fps.TargetFPS);
        // The two toggles mirror each other: switching one on and switching the other off must
        // pick the same rate, so this second call changes nothing.
        fps.ToggleHighFPS(!lowOn);
        Assert.Equal(rate, fps.TargetFPS);
    }

    [Fact]
    public void The_stored_quality_is_applied_on_load_and_shown_on_the_slider_and_toggle()
    {
        using var test = new TestWorld();
        test.StartGame();
        // Stored before the control exists, because the control reads the preference as it loads.
        PersistentData.SetInt(QualityControl.QUALITY_PREF, 1);
        var notified = 0;
        var (quality, slider, toggle) = Quality(test);
        slider.OnValueChanged.AddListener(_ => notified++);

        Assert.Equal(1, QualityLevels.Current);
        Assert.Equal(1f, slider.Value);
        // The toggle stands for the low level: off here at level 1, on in the next test at level
        // 0.
        Assert.False(toggle.IsOn);
        Assert.Equal(0, notified);
        Assert.Equal(1, quality.desiredValue);
    }

    [Fact]
    public void Choosing_the_current_level_stores_it_without_applying_it_again()
    {
        using var test = new TestWorld();
        test.StartGame();
        var (quality, _, toggle) = Quality(test);
        var preApplied = 0;
        quality.onPreApply.AddListener(() => preApplied++);
        Assert.Equal(0, QualityLevels.Current);
        Assert.True(toggle.IsOn);
        // With the key gone, the 0 read at the end can only have been written by ToggleLowQuality;
        // a missing key would give -1.
        test.World.Settings.DeleteKey(QualityControl.QUALITY_PREF);

        quality.ToggleLowQuality(true);
        test.Host.Step(2);

        Assert.Equal(0, preApplied);
        Assert.Equal(0, PersistentData.GetInt(QualityControl.QUALITY_PREF, -1));
    }

    [Fact]
    public void A_new_level_is_announced_a_frame_after_the_pre_apply_callbacks()
    {
        using var test = new TestWorld();
        test.StartGame();
        var (quality, _, _) = Quality(test);
        var log = new List<string>();
        quality.onPreApply.AddListener(() => log.Add("pre " + QualityLevels.Current));
        Action<int> changed = level => log.Add("applied " + level);
        // LevelChanged is static and outlives this test's world, so the handler is removed in the
        // finally block even when an assertion fails.
        QualityLevels.LevelChanged += changed;
        try
        {
            quality.ToggleHighQuality(true);
            // The callback has already run inside the toggle call and still saw the old level 0;
            // the new level arrives with the next step.
            Assert.Equal(["pre 0"], log);
            test.Host.Step();

            Assert.Equal(["pre 0", "applied " + QualityLevels.Highest], log);
            Assert.Equal(QualityLevels.Highest, PersistentData.GetInt(QualityControl.QUALITY_PREF, -1));
            // The fraction is dropped: 1.8 gives 1, not the nearest whole number 2.
            quality.SetDesiredValue(1.8f);
            Assert.Equal(1, quality.desiredValue);
        }
        finally
        {
            QualityLevels.LevelChanged -= changed;
        }
    }

    private static (QualityControl Quality, Slider Slider, Toggle Toggle) Quality(TestWorld test)
    {
        var settings = Live(test.World, "Quality", o =>
        {
            var slider = o.AddComponent<Slider>();
            // Levels are whole numbers up to Highest, so the slider gets that range and whole
            // steps before the control is added.
            slider.MaxValue = QualityLevels.Highest;
            slider.WholeNumbers = true;
            o.AddComponent<Toggle>();
            o.AddComponent<QualityControl>();
        });
        return (settings.GetComponent<QualityControl>()!, settings.GetComponent<Slider>()!, settings.GetComponent<Toggle>()!);
    }
}
