using Engine.Audio;

namespace Pellam.Bench.Animation;

/// <summary>Moves a mixer between a quiet and a loud snapshot, as a pause menu would.</summary>
internal static class MixerBenchExtensions
{
    public static void SnapshotTransition(this AudioMixer mixer, int frame)
    {
        var quiet = mixer.FindSnapshot("Quiet") ?? mixer.CreateSnapshot("Quiet").SetVolume(mixer.Master, -12f);
        (frame / 60 % 2 == 0 ? quiet : mixer.DefaultSnapshot).TransitionTo(0.5f);
    }
}
