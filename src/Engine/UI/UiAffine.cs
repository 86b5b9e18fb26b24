using System.Numerics;

namespace Engine.UI;

/// <summary>A scale and an offset per axis: how a rectangle's layout space maps to its canvas (scaled widgets).</summary>
public readonly record struct UiAffine(Vector2 Scale, Vector2 Offset)
{
    public static readonly UiAffine Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 point) => point * Scale + Offset;

    public Vector2 Invert(Vector2 point) => new(
        Scale.X == 0 ? 0 : (point.X - Offset.X) / Scale.X,
        Scale.Y == 0 ? 0 : (point.Y - Offset.Y) / Scale.Y);

    public RectF Apply(RectF rect)
    {
        var a = Apply(rect.Min);
        var b = Apply(rect.Max);
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>This mapping after scaling by <paramref name="scale"/> about <paramref name="pivot"/>.</summary>
    public UiAffine ScaledAbout(Vector2 pivot, Vector2 scale) => new(scale * Scale, pivot * (Vector2.One - scale) * Scale + Offset);
}
