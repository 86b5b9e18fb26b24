/*
 * Loads an image file through Raylib and answers questions about its pixels, either by counting
 * those that satisfy a predicate or by searching around a point for a colour. The image is held
 * from construction until Dispose.
 */
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Pellam.Tests.Support;

/// <summary>A screenshot read back for its pixels.</summary>
public sealed class Screenshot : IDisposable
{
    private readonly Raylib_cs.Image image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), path + " was not written");
        image = RL.LoadImage(path);
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public static bool IsWhite(Raylib_cs.Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    public Raylib_cs.Color At(int x, int y) => RL.GetImageColor(image, x, y);

    /// <summary>Pixels matching <paramref name="match"/> in the rectangle, sampling every other pixel.</summary>
    public int Count(int left, int top, int right, int bottom, Func<Raylib_cs.Color, bool> match)
    {
        // The right and bottom edges are exclusive, and a step of 2 both ways visits a quarter of
        // the pixels: a 10 by 10 rectangle gives at most 25.
        var count = 0;
        for (var y = top; y < bottom; y += 2)
        {
            for (var x = left; x < right; x += 2)
            {
                if (match(At(x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>Whether a pixel within <paramref name="tolerance"/> of this colour lies within <paramref name="radius"/> pixels.</summary>
    public bool Near(int cx, int cy, Color colour, int radius, int tolerance = 30)
    {
        // The search covers a square, not a circle, cut off at the image borders.
        for (var y = Math.Max(0, cy - radius); y <= Math.Min(image.Height - 1, cy + radius); y++)
        {
            for (var x = Math.Max(0, cx - radius); x <= Math.Min(image.Width - 1, cx + radius); x++)
            {
                if (Matches(At(x, y), colour, tolerance))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The three channel differences are summed, so a tolerance of 30 allows 10 on each or 30 on
    /// one. Alpha is ignored.
    /// </summary>
    public static bool Matches(Raylib_cs.Color c, Color colour, int tolerance) =>
        Math.Abs(c.R - colour.R8) + Math.Abs(c.G - colour.G8) + Math.Abs(c.B - colour.B8) <= tolerance;

    public void Dispose() => RL.UnloadImage(image);
}
