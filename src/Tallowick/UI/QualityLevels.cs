using Engine.Core;
using Engine.Logging;

namespace Tallowick.UI;

/// <summary>
/// The graphics quality levels, lowest first, and the one in use. The desktop renderer draws the same at
/// every level, so choosing one only records and announces it (through <see cref="LevelChanged"/>) for
/// whatever wants to scale its effects. Each world starts at the highest level.
/// </summary>
public static class QualityLevels
{
    private static readonly string[] names = ["Low", "Medium", "High"];
    private static GameWorld? owner;
    private static int current = names.Length - 1;

    /// <summary>Raised with the new level after it changed.</summary>
    public static event Action<int>? LevelChanged;

    public static IReadOnlyList<string> Names => names;

    public static int Highest => names.Length - 1;

    /// <summary>The level in use.</summary>
    public static int Current
    {
        get
        {
            Follow();
            return current;
        }
    }

    /// <summary>Switches to <paramref name="level"/> (kept within the levels); announces it when it changed.</summary>
    public static void Apply(int level)
    {
        Follow();
        level = Math.Clamp(level, 0, Highest);
        if (level == current)
        {
            return;
        }

        current = level;
        Log.Info("Graphics quality set to " + names[level]);
        LevelChanged?.Invoke(level);
    }

    /// <summary>A new world (a relaunch, a test) starts from the highest level.</summary>
    private static void Follow()
    {
        var world = GameWorld.Current;
        if (!ReferenceEquals(world, owner))
        {
            owner = world;
            current = Highest;
        }
    }
}
