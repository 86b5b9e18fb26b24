/*
 * Paints simple shapes straight into a texture. The shape methods each come down to a bounding box
 * and a test for a single point; Fill runs that test at four points per pixel and blends the
 * colour in by the share that passes. Later calls paint over earlier ones, so call order is
 * stacking order. The canvas does not call Apply on its texture; the caller does that after the
 * last shape.
 */
using System.Numerics;
using Engine.Rendering;

/// <summary>
/// A small painter over a texture's pixels for the advertisements' pictures: filled rectangles, circles,
/// ellipses and polygons with soft edges, in coordinates from 0 to 1 (x to the right, y downwards).
/// </summary>
public sealed class AdCanvas(int width, int height)
{
    public Texture Texture { get; } = new(width, height);

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>
    /// Overwrites whole rows without blending, so it has to come before any shape.
    /// </summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 makes the last row reach the bottom colour exactly: of 200
            // rows, row 0 gives 0 and row 199 gives 1. The height must be above 1.
            Color32 row = Color.Lerp(top, bottom, y / (float)(Height - 1));
            for (var x = 0; x < Width; x++)
            {
                Texture[x, y] = row;
            }
        }
    }

    public void Rect(float x0, float y0, float x1, float y1, Color color) =>
        Fill(color, x0, y0, x1, y1, (x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1 ? 1f : 0f);

    public void Ellipse(float cx, float cy, float rx, float ry, Color color) =>
        Fill(color, cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            var dx = (x - cx) / rx;
            var dy = (y - cy) / ry;
            return dx * dx + dy * dy <= 1f ? 1f : 0f;
        });

    /// <summary>
    /// The radius is a fraction of the height. On 320 x 200, 0.1 is 20 pixels high, and 0.1 x 200 /
    /// 320 = 0.0625 of the width is also 20 pixels, so the circle stays round.
    /// </summary>
    public void Circle(float cx, float cy, float r, Color color) => Ellipse(cx, cy, r * Height / Width, r, color);

    public void Polygon(Color color, params Vector2[] corners)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            min = Vector2.Min(min, corner);
            max = Vector2.Max(max, corner);
        }

        Fill(color, min.X, min.Y, max.X, max.Y, (x, y) => Inside(corners, x, y) ? 1f : 0f);
    }

    /// <summary>
    /// Paints every pixel inside the bounds whose coverage (sampled 2 x 2 inside the pixel) is above zero;
    /// only the shape's bounds are visited, so a picture costs what its shapes cover.
    /// </summary>
    private void Fill(Color color, float x0, float y0, float x1, float y1, Func<float, float, float> coverage)
    {
        // Widened by a pixel against rounding, then clamped, so shapes may reach beyond the
        // canvas. The right and bottom limits are exclusive.
        var left = Math.Clamp((int)MathF.Floor(x0 * Width) - 1, 0, Width);
        var right = Math.Clamp((int)MathF.Ceiling(x1 * Width) + 1, 0, Width);
        var top = Math.Clamp((int)MathF.Floor(y0 * Height) - 1, 0, Height);
        var bottom = Math.Clamp((int)MathF.Ceiling(y1 * Height) + 1, 0, Height);
        for (var py = top; py < bottom; py++)
        {
            for (var px = left; px < right; px++)
            {
                var covered = 0f;
                for (var s = 0; s < 4; s++)
                {
                    // The low bit of s picks the column and the high bit the row, giving offsets
                    // of 0.25 or 0.75 in each direction.
                    var x = (px + 0.25f + 0.5f * (s & 1)) / Width;
                    var y = (py + 0.25f + 0.5f * (s >> 1)) / Height;
                    covered += coverage(x, y);
                }

                if (covered <= 0f)
                {
                    continue;
                }

                // Two of four samples at an opacity of 0.7 give 0.35.
                var alpha = color.A * covered / 4f;
                var under = Texture[px, py].ToColor();
                // Alpha takes the larger value, so a translucent highlight does not thin an opaque
                // picture.
                Texture[px, py] = new Color(
                    float.Lerp(under.R, color.R, alpha),
                    float.Lerp(under.G, color.G, alpha),
                    float.Lerp(under.B, color.B, alpha),
                    Math.Max(under.A, alpha));
            }
        }
    }

    private static bool Inside(Vector2[] corners, float x, float y)
    {
        var inside = false;
        // j trails i by one and starts at the last corner, which closes the outline.
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var a = corners[i];
            var b = corners[j];
            // Each edge crossed to the right of the point flips the result, so an odd count means
            // inside, for hollowed outlines too. Horizontal edges fail the first test, which keeps
            // the divisor from being zero.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
