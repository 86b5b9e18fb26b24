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

    /// <summary>Pauses the game's audio until a matching <see cref="Release"/>; shared with the panels that pause it.</summary>
    public static void Acquire(Engine.Core.GameWorld world)
    {
        pauseCount++;
        world.Audio.Paused = true;
    }

    public static void Release(Engine.Core.GameWorld world)
    {
        pauseCount = Math.Max(0, pauseCount - 1);
        if (pauseCount == 0)
        {
            world.Audio.Paused = false;
        }
    }

    protected override void OnEnable() => Acquire(World);

    protected override void OnDisable() => Release(World);
}
