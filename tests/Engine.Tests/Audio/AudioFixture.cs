using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

/// <summary>A headless world at 10 frames a second with one audio source.</summary>
internal sealed class AudioFixture
{
    public AudioFixture(IAudioBackend? backend = null)
    {
        Host = new HeadlessHost(frameSeconds: 0.1f);
        if (backend is not null)
        {
            Host.World.Audio.Backend = backend;
        }

        Source = Host.World.CreateObject("Speaker").AddComponent<AudioSource>();

        // The first frame only starts the clock.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public AudioSource Source { get; }

    public AudioSystem Audio => Host.World.Audio;

    public static AudioClip Silence(string name, float seconds) =>
        AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    public void Step(int frames = 1) => Host.Step(frames);
}
