using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A picture filling its rectangle: a procedural shape or a texture (<see cref="Sprite"/>; none draws a
/// plain rectangle), tinted by its colour, optionally shown only in part (<see cref="FillAmount"/>)
/// along a fill method, and optionally keeping the texture's aspect.
/// </summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>Largest number of points <see cref="BuildRadialFan"/> writes.</summary>
    public const int MaximumFanPoints = 48;

    private const float DegreesPerEllipseSegment = 10f;
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageFillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public ImageFillOrigin FillOrigin { get; set; }

    /// <summary>For radial fills: sweep clockwise on screen (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Shrinks a textured image to keep the texture's width-to-height ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether a partial fill hides part of the image.</summary>
    public bool IsPartiallyFilled => FillMethod != ImageFillMethod.None && fillAmount < 1f;

    /// <summary>The screen area the image covers (pixels, y down), after keeping the aspect.</summary>
    public RectF DrawArea
    {
        get
        {
            var area = Rect.ScreenRect;
            var texture = Sprite?.Texture;
            if (!PreserveAspect || texture is null || area.Width <= 0 || area.Height <= 0)
            {
                return area;
            }

            var aspect = texture.Width / (float)texture.Height;
            if (area.Width / area.Height > aspect)
            {
                var width = area.Height * aspect;
                return new RectF(area.X + (area.Width - width) * 0.5f, area.Y, width, area.Height);
            }

            var height = area.Width / aspect;
            return new RectF(area.X, area.Y + (area.Height - height) * 0.5f, area.Width, height);
        }
    }

    /// <summary>
    /// For horizontal and vertical fills: the visible part of <see cref="DrawArea"/> and the matching part of
    /// the texture (u right, v down, 0..1). False for other fill methods.
    /// </summary>
    public bool TryGetLinearFill(out RectF area, out RectF textureArea)
    {
        var full = DrawArea;
        var f = fillAmount;
        switch (FillMethod)
        {
            case ImageFillMethod.Horizontal when FillOrigin == ImageFillOrigin.Right:
                area = new RectF(full.X + full.Width * (1 - f), full.Y, full.Width * f, full.Height);
                textureArea = new RectF(1 - f, 0, f, 1);
                return true;
            case ImageFillMethod.Horizontal:
                area = new RectF(full.X, full.Y, full.Width * f, full.Height);
                textureArea = new RectF(0, 0, f, 1);
                return true;
            case ImageFillMethod.Vertical when FillOrigin == ImageFillOrigin.Top:
                area = new RectF(full.X, full.Y, full.Width, full.Height * f);
                textureArea = new RectF(0, 0, 1, f);
                return true;
            case ImageFillMethod.Vertical:
                area = new RectF(full.X, full.Y + full.Height * (1 - f), full.Width, full.Height * f);
                textureArea = new RectF(0, 1 - f, 1, f);
                return true;
            default:
                area = full;
                textureArea = new RectF(0, 0, 1, 1);
                return false;
        }
    }

    /// <summary>
    /// For a radial fill: the centre followed by the outline of the visible sweep, in screen pixels, in
    /// counter-clockwise order on screen (what triangle fans expect). The outline follows an ellipse for
    /// circle shapes and the rectangle otherwise. Returns the number of points written (0 when empty).
    /// </summary>
    public int BuildRadialFan(Span<Vector2> points)
    {
        if (points.Length < MaximumFanPoints)
        {
            throw new ArgumentException($"The buffer must hold {MaximumFanPoints} points.", nameof(points));
        }

        var area = DrawArea;
        if (fillAmount <= 0 || area.Width <= 0 || area.Height <= 0)
        {
            return 0;
        }

        var start = FillOrigin switch
        {
            ImageFillOrigin.Right => 90f,
            ImageFillOrigin.Bottom => 180f,
            ImageFillOrigin.Left => 270f,
            _ => 0f,
        };
        var sweep = fillAmount * 360f;
        var center = area.Center;
        var half = area.Size * 0.5f;
        var count = 0;
        points[count++] = center;

        // Angles are clockwise on screen from straight up; the outline is gathered from the sweep's
        // counter-clockwise end so the fan winds counter-clockwise.
        var from = FillClockwise ? start + sweep : start;
        var to = FillClockwise ? start : start - sweep;
        if (Sprite?.Shape is ShapeKind.Circle or ShapeKind.RingOutline && Sprite.Texture is null)
        {
            var segments = Math.Max(1, (int)MathF.Ceiling(sweep / DegreesPerEllipseSegment));
            for (var i = 0; i <= segments; i++)
            {
                var angle = float.Lerp(from, to, i / (float)segments) * MathF.PI / 180f;
                points[count++] = center + new Vector2(MathF.Sin(angle) * half.X, -MathF.Cos(angle) * half.Y);
            }

            return count;
        }

        points[count++] = OnRectangle(center, half, from);
        var corner = MathF.Atan2(half.X, half.Y) * 180f / MathF.PI;
        Span<float> corners = [corner, 180f - corner, 180f + corner, 360f - corner];

        // Walk down from 'from' to 'to', adding every rectangle corner crossed on the way.
        var current = from;
        while (true)
        {
            var next = float.NegativeInfinity;
            for (var c = 0; c < corners.Length; c++)
            {
                var candidate = corners[c] + MathF.Floor((current - corners[c]) / 360f) * 360f;
                if (candidate >= current)
                {
                    candidate -= 360f;
                }

                next = Math.Max(next, candidate);
            }

            if (next <= to)
            {
                break;
            }

            points[count++] = OnRectangle(center, half, next);
            current = next;
        }

        points[count++] = OnRectangle(center, half, to);
        return count;
    }

    private static Vector2 OnRectangle(Vector2 center, Vector2 half, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var direction = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        var tx = MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(direction.X);
        var ty = MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(direction.Y);
        return center + direction * Math.Min(tx, ty);
    }
}
