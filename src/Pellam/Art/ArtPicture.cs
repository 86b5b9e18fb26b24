using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

/// <summary>
/// Paints a picture that the game draws in play (a sleigh, an animal, a gift) into a texture for the
/// interface, which draws neither rotated parts nor outlines: every shape is filled in sorting order with
/// its outline under it, framed to the picture's bounds and smoothed by four samples a pixel.
/// </summary>
public static class ArtPicture
{
    /// <summary>Pixels along each side of an item's picture.</summary>
    public const int PICTURE_PIXELS = 128;

    /// <summary>Empty border around the picture, as a share of its side.</summary>
    public const float PICTURE_MARGIN = 0.06f;

    /// <summary>Bands of rows painted side by side.</summary>
    public const int PAINT_BANDS = 8;

    private static readonly Vector2[] Samples = [new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f)];

    /// <summary>The picture that <paramref name="build"/> puts under an empty root, as a square sprite.</summary>
    public static Sprite Render(Action<SceneObject> build, int pixels = PICTURE_PIXELS)
    {
        var root = new SceneObject("Picture");
        build(root);
        var parts = new List<SpriteRenderer>();
        root.GetComponentsInChildren(parts, includeInactive: false);

        // Later sorting orders on top; equal orders keep the order they were added in.
        var ordered = new List<(int Order, int Index, SpriteRenderer Part)>(parts.Count);
        for (var i = 0; i < parts.Count; i++)
        {
            ordered.Add((parts[i].SortingLayer * 100000 + parts[i].SortingOrder, i, parts[i]));
        }

        ordered.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));

        var (min, max) = Bounds(parts);
        var side = Math.Max(max.X - min.X, max.Y - min.Y) * (1f + PICTURE_MARGIN * 2f);
        var centre = (min + max) * 0.5f;
        var texture = new Texture(pixels, pixels);
        var colours = new Vector4[pixels * pixels];

        // Bands of rows are painted side by side on workers (pictures are made while the game starts); each
        // pixel still takes the shapes in the same order, so the picture is the same on any machine.
        Parallel.For(0, PAINT_BANDS, band =>
        {
            var firstRow = band * pixels / PAINT_BANDS;
            var endRow = (band + 1) * pixels / PAINT_BANDS;
            for (var i = 0; i < ordered.Count; i++)
            {
                var part = ordered[i].Part;
                if (part.OutlineWidth > 0f)
                {
                    Paint(colours, pixels, centre, side, part, part.OutlineColor, part.OutlineWidth, firstRow, endRow);
                }

                Paint(colours, pixels, centre, side, part, part.Color, 0f, firstRow, endRow);
            }
        });

        for (var y = 0; y < pixels; y++)
        {
            for (var x = 0; x < pixels; x++)
            {
                var c = colours[y * pixels + x];
                var alpha = c.W;
                texture[x, y] = alpha <= 0f ? new Color(0f, 0f, 0f, 0f) : new Color(c.X / alpha, c.Y / alpha, c.Z / alpha, alpha);
            }
        }

        texture.Apply();
        return new Sprite(texture);
    }

    /// <summary>
    /// Blends one shape, grown by <paramref name="grow"/> world units on each side for an outline, over the
    /// premultiplied pixels (row 0 at the top).
    /// </summary>
    private static void Paint(Vector4[] colours, int pixels, Vector2 centre, float side, SpriteRenderer part, Color color, float grow, int firstRow, int endRow)
    {
        if (color.A <= 0f)
        {
            return;
        }

        var size = part.Size + new Vector2(grow * 2f);
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var inverse = Matrix3x2.Invert(part.Transform.WorldMatrix, out var m) ? m : Matrix3x2.Identity;
        var pivotShift = part.Pivot - new Vector2(0.5f, 0.5f);
        var premultiplied = new Vector4(color.R * color.A, color.G * color.A, color.B * color.A, color.A);
        var unit = side / pixels;
        var corner = centre - new Vector2(side * 0.5f, -side * 0.5f);

        // Only the pixels under the shape's box are sampled: a part covers a small share of the picture.
        var (left, top, right, bottom) = PixelBounds(part, size, pivotShift, corner, unit, pixels);
        for (var y = Math.Max(top, firstRow); y < Math.Min(bottom, endRow); y++)
        {
            for (var x = left; x < right; x++)
            {
                var covered = 0;
                for (var s = 0; s < Samples.Length; s++)
                {
                    var world = corner + new Vector2((x + Samples[s].X) * unit, -(y + Samples[s].Y) * unit);
                    var local = Vector2.Transform(world, inverse);
                    var n = (local / size) + pivotShift;
                    if (part.FlipX)
                    {
                        n.X = -n.X;
                    }

                    if (part.FlipY)
                    {
                        n.Y = -n.Y;
                    }

                    if (Inside(part.Sprite, n, size))
                    {
                        covered++;
                    }
                }

                if (covered == 0)
                {
                    continue;
                }

                var source = premultiplied * (covered / (float)Samples.Length);
                ref var target = ref colours[y * pixels + x];
                target = source + target * (1f - source.W);
            }
        }
    }

    /// <summary>
    /// The pixel rectangle (right and bottom excluded) that holds every sample the shape can cover: its box's
    /// corners carried to the picture, widened by a pixel against rounding.
    /// </summary>
    private static (int Left, int Top, int Right, int Bottom) PixelBounds(SpriteRenderer part, Vector2 size, Vector2 pivotShift, Vector2 corner, float unit, int pixels)
    {
        var low = (new Vector2(-0.5f) - pivotShift) * size;
        var high = (new Vector2(0.5f) - pivotShift) * size;
        var matrix = part.Transform.WorldMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var local = new Vector2((i & 1) == 0 ? low.X : high.X, (i & 2) == 0 ? low.Y : high.Y);
            var world = Vector2.Transform(local, matrix);
            var pixel = new Vector2((world.X - corner.X) / unit, -(world.Y - corner.Y) / unit);
            min = Vector2.Min(min, pixel);
            max = Vector2.Max(max, pixel);
        }

        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
        {
            return (0, 0, pixels, pixels);
        }

        return (
            (int)Math.Clamp(MathF.Floor(min.X) - 1f, 0f, pixels),
            (int)Math.Clamp(MathF.Floor(min.Y) - 1f, 0f, pixels),
            (int)Math.Clamp(MathF.Ceiling(max.X) + 1f, 0f, pixels),
            (int)Math.Clamp(MathF.Ceiling(max.Y) + 1f, 0f, pixels));
    }

    /// <summary>Whether a point in the shape's unit square (-0.5..0.5, y up) lies in the shape of <paramref name="size"/>.</summary>
    private static bool Inside(Sprite sprite, Vector2 n, Vector2 size)
    {
        if (MathF.Abs(n.X) > 0.5f || MathF.Abs(n.Y) > 0.5f)
        {
            return false;
        }

        var shortest = MathF.Min(size.X, size.Y);
        switch (sprite.Shape)
        {
            case ShapeKind.Circle:
                return n.LengthSquared() <= 0.25f;
            case ShapeKind.Capsule:
                return InsideRounded(n, size, shortest * 0.5f);
            case ShapeKind.RoundedRectangle:
                return InsideRounded(n, size, Math.Clamp(sprite.CornerRadius, 0f, 0.5f) * shortest);
            case ShapeKind.Triangle:
                // Apex at the top middle, base along the bottom.
                return MathF.Abs(n.X) <= (0.5f - n.Y) * 0.5f;
            case ShapeKind.RingOutline:
                var outer = shortest * 0.5f;
                var inner = MathF.Max(0f, outer - sprite.Thickness * shortest);
                var p = n * size;
                var distance = p.Length();
                return distance <= outer && distance >= inner;
            case ShapeKind.Polygon when sprite.Points is { Length: >= 3 } points:
                for (var i = 0; i < points.Length; i++)
                {
                    if (InTriangle(n, Vector2.Zero, points[i], points[(i + 1) % points.Length]))
                    {
                        return true;
                    }
                }

                return false;
            default:
                return true;
        }
    }

    private static bool InsideRounded(Vector2 n, Vector2 size, float radius)
    {
        var p = new Vector2(MathF.Abs(n.X) * size.X, MathF.Abs(n.Y) * size.Y);
        var inner = (size * 0.5f) - new Vector2(radius);
        if (p.X <= inner.X || p.Y <= inner.Y)
        {
            return true;
        }

        return Vector2.DistanceSquared(p, inner) <= radius * radius;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(p, a, b);
        var d2 = Cross(p, b, c);
        var d3 = Cross(p, c, a);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => ((a.X - p.X) * (b.Y - p.Y)) - ((b.X - p.X) * (a.Y - p.Y));

    private static (Vector2 Min, Vector2 Max) Bounds(List<SpriteRenderer> parts)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var half = (part.Size * 0.5f) + new Vector2(part.OutlineWidth);
            var shift = (new Vector2(0.5f, 0.5f) - part.Pivot) * part.Size;
            for (var k = 0; k < 4; k++)
            {
                var local = (shift + new Vector2(k % 2 == 0 ? -half.X : half.X, k < 2 ? -half.Y : half.Y));
                var world = part.Transform.TransformPoint(local);
                min = Vector2.Min(min, world);
                max = Vector2.Max(max, world);
            }
        }

        if (min.X > max.X)
        {
            return (new Vector2(-0.5f), new Vector2(0.5f));
        }

        return (min, max);
    }
}
