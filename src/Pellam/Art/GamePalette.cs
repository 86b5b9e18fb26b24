using System.Numerics;
using Engine.Rendering;

/// <summary>
/// The colours and shapes of what a player reads to aim: the aim line, the wind and suction zones, and the
/// marker over the live basket. <see cref="ColourSafe"/> uses only Okabe-Ito colours against the sky and
/// gives each force a shape of its own, so nothing depends on telling two hues apart.
/// </summary>
public sealed class GamePalette
{
    /// <summary>A streak drifting with the wind.</summary>
    public static readonly Sprite StreakShape = Sprite.Capsule;

    /// <summary>An arrowhead pointing where the wind blows (local +x): the direction shows even in a still picture.</summary>
    public static readonly Sprite ChevronShape = Sprite.Polygon(new Vector2(-0.5f, 0.5f), new Vector2(-0.2f, 0f), new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0f));

    /// <summary>A filled dot drawn in toward the suction point.</summary>
    public static readonly Sprite DotShape = Sprite.Circle;

    /// <summary>An open ring drawn in toward the suction point: unlike the aim line's filled dots.</summary>
    public static readonly Sprite RingShape = new(ShapeKind.RingOutline) { Thickness = 0.3f };

    public static readonly GamePalette Standard = new()
    {
        AimDots = Color.White,
        AimOutline = Palette.AimOutline,
        Wind = Palette.WindStreak,
        WindShape = StreakShape,
        WindOutline = 0f,
        Suction = Palette.SuctionSwirl,
        SuctionShape = DotShape,
        Marker = Palette.Gold,
        MarkerOutline = Palette.Ink,
    };

    // The aim line stays white, the one colour every eye reads, and brightest against the whole sky; its
    // ring turns black, and the suction draws rings, so no other mark looks like its dots.
    public static readonly GamePalette ColourSafe = new()
    {
        AimDots = Color.White,
        AimOutline = Palette.SafeBlack,
        Wind = Palette.SafeOrange,
        WindShape = ChevronShape,
        WindOutline = 0.05f,
        Suction = Palette.SafeBlack,
        SuctionShape = RingShape,
        Marker = Palette.SafeYellow,
        MarkerOutline = Palette.SafeBlack,
    };

    /// <summary>The aim line's dots and the dark ring under them.</summary>
    public Color AimDots { get; init; }
    public Color AimOutline { get; init; }

    /// <summary>The wind's marks, their shape, and the width of a dark edge round each (0 for none).</summary>
    public Color Wind { get; init; }
    public Sprite WindShape { get; init; } = StreakShape;
    public float WindOutline { get; init; }

    /// <summary>The suction swirl's marks and their shape.</summary>
    public Color Suction { get; init; }
    public Sprite SuctionShape { get; init; } = DotShape;

    /// <summary>The arrow over the live basket and its edge.</summary>
    public Color Marker { get; init; }
    public Color MarkerOutline { get; init; }
}
