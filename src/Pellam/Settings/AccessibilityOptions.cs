using Engine.Core;
using Tallowick;

/// <summary>
/// The accessibility choices, kept in the stored settings and applied at once: the text size (every label,
/// through the interface's text scale), a palette that does not rely on telling colours apart (the aim
/// line, the forces and the basket marker), and reduced motion (no dancing, bobbing or bursting effects).
/// Whatever draws those reads the choices here; <see cref="Version"/> grows with every change, so a
/// renderer that caches a look refreshes it when the number moves.
/// </summary>
public static class AccessibilityOptions
{
    public const string TEXT_SIZE_KEY = "TextSize";
    public const string COLOUR_SAFE_KEY = "ColourSafePalette";
    public const string REDUCE_MOTION_KEY = "ReduceMotion";

    /// <summary>How much larger each <see cref="global::TextSize"/> draws text than authored.</summary>
    public static readonly float[] TEXT_SCALES = [1f, 1.2f, 1.4f];

    public static TextSize TextSize { get; private set; }

    public static bool ColourSafe { get; private set; }

    public static bool ReduceMotion { get; private set; }

    public static int Version { get; private set; }

    /// <summary>The colours and shapes of the aim line, the forces and the basket marker, as chosen.</summary>
    public static GamePalette Palette => ColourSafe ? GamePalette.ColourSafe : GamePalette.Standard;

    public static float TextScale => TEXT_SCALES[(int)TextSize];

    /// <summary>Reads every choice from the stored settings of <paramref name="world"/> and applies it.</summary>
    public static void Load(GameWorld world)
    {
        var size = PersistentData.GetInt(TEXT_SIZE_KEY, 0);
        TextSize = size >= 0 && size < TEXT_SCALES.Length ? (TextSize)size : TextSize.Normal;
        ColourSafe = PersistentData.GetInt(COLOUR_SAFE_KEY, 0) != 0;
        ReduceMotion = PersistentData.GetInt(REDUCE_MOTION_KEY, 0) != 0;
        Apply(world);
    }

    public static void SetTextSize(GameWorld world, TextSize size)
    {
        TextSize = size;
        PersistentData.SetInt(TEXT_SIZE_KEY, (int)size);
        Apply(world);
    }

    public static void SetColourSafe(GameWorld world, bool on)
    {
        ColourSafe = on;
        PersistentData.SetInt(COLOUR_SAFE_KEY, on ? 1 : 0);
        Apply(world);
    }

    public static void SetReduceMotion(GameWorld world, bool on)
    {
        ReduceMotion = on;
        PersistentData.SetInt(REDUCE_MOTION_KEY, on ? 1 : 0);
        Apply(world);
    }

    private static void Apply(GameWorld world)
    {
        world.UI.TextScale = TextScale;
        Version++;
    }
}
