using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// Drifting streaks that show a wind zone: they blow across the zone's box the way the wind pushes, faster
/// for a stronger wind, and wrap around at its edge. The zone mirrors itself to face the wind, so the streaks
/// move along local +x.
/// </summary>
public sealed class WindStreaks : Component, IFrameUpdate
{
    /// <summary>Metres per second of streak drift per newton of wind.</summary>
    public const float DRIFT_PER_NEWTON = 0.9f;

    /// <summary>Metres thick a streak is, and the size of an arrowhead mark in the colour-safe palette.</summary>
    public const float STREAK_THICKNESS = 0.07f;
    public static readonly Vector2 ChevronSize = new(0.22f, 0.2f);

    public DirectionalForceArea2D? area;
    public BoxCollider2D? box;
    public SpriteRenderer[] streaks = [];

    /// <summary>Each streak's length in metres, kept for when the palette gives streaks back their shape.</summary>
    public float[] lengths = [];

    private int paletteVersion = -1;

    public void OnFrame()
    {
        if (area is null || box is null)
        {
            return;
        }

        if (paletteVersion != AccessibilityOptions.Version)
        {
            paletteVersion = AccessibilityOptions.Version;
            ShowPalette(AccessibilityOptions.Palette);
        }

        var half = box.Size * 0.5f;
        var drift = area.Magnitude * DRIFT_PER_NEWTON * World.Time.DeltaTime;
        for (var i = 0; i < streaks.Length; i++)
        {
            var streak = streaks[i].Transform;
            var position = streak.LocalPosition;
            position.X += drift * (1f + 0.15f * (i % 3));
            if (position.X > half.X)
            {
                position.X -= half.X * 2f;
            }

            streak.LocalPosition = position;
        }
    }

    /// <summary>Draws the marks in the palette's colour and shape: streaks, or arrowheads that point with the wind.</summary>
    public void ShowPalette(GamePalette palette)
    {
        var chevrons = !ReferenceEquals(palette.WindShape, GamePalette.StreakShape);
        for (var i = 0; i < streaks.Length; i++)
        {
            var streak = streaks[i];
            streak.Sprite = palette.WindShape;
            streak.Color = palette.Wind;
            streak.OutlineWidth = palette.WindOutline;
            streak.OutlineColor = Palette.SafeBlack;
            streak.Size = chevrons ? ChevronSize : new Vector2(i < lengths.Length ? lengths[i] : ChevronSize.X, STREAK_THICKNESS);
        }
    }

    /// <summary>Adds <paramref name="count"/> streaks spread over the zone's box.</summary>
    public static WindStreaks Build(SceneObject zone, DirectionalForceArea2D area, BoxCollider2D box, int count, Random random)
    {
        var streaks = zone.AddComponent<WindStreaks>();
        streaks.area = area;
        streaks.box = box;
        streaks.streaks = new SpriteRenderer[count];
        streaks.lengths = new float[count];
        for (var i = 0; i < count; i++)
        {
            var position = new Vector2(((float)random.NextDouble() - 0.5f) * box.Size.X, ((float)random.NextDouble() - 0.5f) * box.Size.Y * 0.9f);
            var length = 0.5f + 0.4f * (float)random.NextDouble();
            streaks.lengths[i] = length;
            streaks.streaks[i] = ArtShapes.Add(zone, "Streak", GamePalette.StreakShape, new Vector2(length, STREAK_THICKNESS), Palette.WindStreak, position, 60);
        }

        return streaks;
    }
}
