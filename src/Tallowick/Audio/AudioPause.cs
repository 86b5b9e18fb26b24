using Engine.Scenes;

namespace Tallowick.Audio;

/// <summary>Pauses all game audio while enabled (on a panel); overlapping panels keep it paused until the last closes.</summary>
public sealed class AudioPause : Component
{
    private static int pauseCount;

    static AudioPause()
    {
        SingletonStates.Register(static () => pauseCount = 0);
    }

    public static int PauseCount => pauseCount;

    protected override void OnEnable()
    {
        pauseCount++;
        World.Audio.Paused = true;
    }

    protected override void OnDisable()
    {
        pauseCount = Math.Max(0, pauseCount - 1);
        if (pauseCount == 0)
        {
            World.Audio.Paused = false;
        }
    }
}
