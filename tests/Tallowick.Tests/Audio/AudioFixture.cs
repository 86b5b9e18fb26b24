using Engine.Audio;
using Engine.Core;
using Tallowick.Audio;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Audio;

/// <summary>A test world with an audio manager, on the silent backend, at 50 frames a second by default.</summary>
internal sealed class AudioFixture : IDisposable
{
    public AudioFixture(float frameSeconds = 0.02f, int poolSize = AudioManager.DefaultPoolSize, AudioSource? defaultSetting = null)
    {
        Test = new TestWorld();
        Test.Host.FrameSeconds = frameSeconds;
        Manager = new AudioManager { poolSize = poolSize, defaultSetting = defaultSetting };
        World.CreateObject("Audio").AddComponent(Manager);

        // The first frame only starts the clock.
        Test.Host.Step();
    }

    public TestWorld Test { get; }

    public GameWorld World => Test.World;

    public AudioManager Manager { get; }

    /// <summary>A silent clip (1000 samples a second) of the given length.</summary>
    public static AudioClip Clip(string name, float seconds = 60f) =>
        AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>A source on a template object, to use as a setting.</summary>
    public static AudioSource Setting(float volume = 1f, bool loop = false, bool mute = false, AudioMixerGroup? group = null)
    {
        var template = new Engine.Scenes.SceneObject("Setting");
        var source = template.AddComponent<AudioSource>();
        source.Volume = volume;
        source.Loop = loop;
        source.Mute = mute;
        source.OutputGroup = group;
        return source;
    }

    public void Step(int frames = 1) => Test.Host.Step(frames);

    public void RunFor(double seconds) => Test.Host.RunFor(seconds);

    public void Dispose() => Test.Dispose();
}
