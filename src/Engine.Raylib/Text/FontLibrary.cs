using System.Numerics;
using Engine.Logging;
using Engine.UI.Text;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Engine.Raylib.Text;

/// <summary>
/// The bundled regular and bold faces as window fonts. A font loaded with its default set draws only
/// basic Latin, so each is loaded with an explicit codepoint list: Basic Latin, Latin-1 Supplement,
/// Latin Extended-A and every further codepoint registered (by callers such as the localisation tables,
/// or by drawing a character not loaded yet, which reloads before the next frame's drawing). Each face
/// is loaded at a few sizes with bilinear filtering, and a draw uses the smallest that is not smaller
/// than asked. Glyphs are placed with the managed metrics, so the window shows exactly the layout
/// computed headless. Needs the window's graphics context; fonts load on first use.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Pixel heights (ascender to descender) the faces are rasterised at.</summary>
    public static readonly int[] BaseSizes = [24, 48, 96];

    private const int BasicLatinFirst = 0x20;
    private const int LatinExtendedALast = 0x17F;
    private readonly HashSet<int> codepoints = [];
    private readonly FontFaces faces;

    // Codepoints were added since the fonts were last prepared.
    private bool stale = true;
    private bool disposed;

    public FontLibrary(string fontsFolder, FontSet metrics)
    {
        Metrics = metrics;
        var paths = new string[BaseSizes.Length * 2];
        var faceMetrics = new FontFace[paths.Length];
        var sizes = new int[paths.Length];
        for (var i = 0; i < BaseSizes.Length; i++)
        {
            (paths[2 * i], faceMetrics[2 * i], sizes[2 * i]) = (Path.Combine(fontsFolder, FontSet.RegularFileName), metrics.Regular, BaseSizes[i]);
            (paths[(2 * i) + 1], faceMetrics[(2 * i) + 1], sizes[(2 * i) + 1]) = (Path.Combine(fontsFolder, FontSet.BoldFileName), metrics.Bold, BaseSizes[i]);
        }

        faces = new FontFaces(paths, faceMetrics, sizes);
        for (var c = BasicLatinFirst; c <= LatinExtendedALast; c++)
        {
            if (c is < 0x7F or > 0x9F)
            {
                codepoints.Add(c);
            }
        }
    }

    /// <summary>The fonts of a content folder, with the same metrics the engine lays text out with.</summary>
    public static FontLibrary ForContent(string contentPath) =>
        new(Path.Combine(contentPath, FontSet.FontsFolderName), FontSet.ForContent(contentPath));

    /// <summary>The managed metrics of the same faces.</summary>
    public FontSet Metrics { get; }

    public int CodepointCount => codepoints.Count;

    /// <summary>Adds the characters of <paramref name="text"/> that a face has; the fonts reload before the next drawing when any is new.</summary>
    public void RegisterCodepoints(ReadOnlySpan<char> text)
    {
        RegisterEach(text);

        // Known before anything is drawn (the languages' characters at start-up): workers rasterise meanwhile.
        if (stale && !faces.Loaded)
        {
            Prepare();
        }
    }

    private void RegisterEach(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                RegisterCodepoint(char.ConvertToUtf32(c, text[++i]));
            }
            else if (!char.IsSurrogate(c))
            {
                RegisterCodepoint(c);
            }
        }
    }

    /// <summary>Adds one codepoint when a face has it; returns whether it is (or will be) loaded.</summary>
    public bool RegisterCodepoint(int codepoint)
    {
        if (codepoints.Contains(codepoint))
        {
            return true;
        }

        if (codepoint < BasicLatinFirst || (!Metrics.Regular.HasGlyph(codepoint) && !Metrics.Bold.HasGlyph(codepoint)))
        {
            return false;
        }

        codepoints.Add(codepoint);
        stale = true;
        return true;
    }

    /// <summary>
    /// Reloads the fonts when codepoints were added since they were loaded. Call between frames or before
    /// drawing anything with them: the pending drawing is flushed first so no draw uses a freed atlas.
    /// </summary>
    public void ApplyPendingCodepoints()
    {
        if (stale && faces.Loaded)
        {
            Prepare();
            faces.UploadPrepared();
        }
    }

    /// <summary>The window font for a face and an em size in pixels.</summary>
    public Font GetFont(bool bold, float emPixels)
    {
        // The first use loads with every codepoint registered by then.
        if (stale && !faces.Loaded)
        {
            Prepare();
        }

        var height = emPixels * Metrics.Get(bold).PixelHeightPerEm;
        var size = BaseSizes.Length - 1;
        for (var i = 0; i < BaseSizes.Length; i++)
        {
            if (BaseSizes[i] >= height)
            {
                size = i;
                break;
            }
        }

        return faces.Get((2 * size) + (bold ? 1 : 0));
    }

    /// <summary>Draws one glyph with its pen at <paramref name="penOnBaseline"/> (screen pixels).</summary>
    public void DrawGlyph(int codepoint, bool bold, Vector2 penOnBaseline, float emPixels, RayColor tint)
    {
        RegisterCodepoint(codepoint);
        var face = Metrics.Get(bold);
        var font = GetFont(bold, emPixels);
        var top = new Vector2(penOnBaseline.X, penOnBaseline.Y - face.AscenderPerEm * emPixels);
        Raylib_cs.Raylib.DrawTextCodepoint(font, codepoint, top, emPixels * face.PixelHeightPerEm, tint);
    }

    /// <summary>
    /// Draws one line of text (no wrapping) with its top-left at <paramref name="topLeft"/>, advancing by
    /// the managed metrics. Decodes on the fly, so it allocates nothing.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float emPixels, bool bold, RayColor tint)
    {
        var face = Metrics.Get(bold);
        var pen = new Vector2(topLeft.X, topLeft.Y + face.AscenderPerEm * emPixels);
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[++i]);
            }

            if (codepoint < BasicLatinFirst)
            {
                continue;
            }

            if (codepoint != ' ')
            {
                DrawGlyph(codepoint, bold, pen, emPixels, tint);
            }

            pen.X += face.Advance(codepoint) * emPixels;
        }
    }

    /// <summary>Width of one line of text in pixels, by the managed metrics.</summary>
    public float MeasureText(ReadOnlySpan<char> text, float emPixels, bool bold)
    {
        var face = Metrics.Get(bold);
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[++i]);
            }

            if (codepoint >= BasicLatinFirst)
            {
                width += face.Advance(codepoint) * emPixels;
            }
        }

        return width;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        faces.Dispose();
    }

    private void Prepare()
    {
        var list = new int[codepoints.Count];
        codepoints.CopyTo(list);
        Array.Sort(list);
        faces.Prepare(list);
        stale = false;
    }
}
