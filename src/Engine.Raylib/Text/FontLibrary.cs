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
    private readonly string regularPath;
    private readonly string boldPath;
    private readonly HashSet<int> codepoints = [];
    private readonly Font[] regularFonts = new Font[BaseSizes.Length];
    private readonly Font[] boldFonts = new Font[BaseSizes.Length];
    private bool loaded;
    private bool pendingReload;
    private bool disposed;

    public FontLibrary(string fontsFolder, FontSet metrics)
    {
        regularPath = Path.Combine(fontsFolder, FontSet.RegularFileName);
        boldPath = Path.Combine(fontsFolder, FontSet.BoldFileName);
        Metrics = metrics;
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
        pendingReload = loaded;
        return true;
    }

    /// <summary>
    /// Reloads the fonts when codepoints were added since they were loaded. Call between frames or before
    /// drawing anything with them: the pending drawing is flushed first so no draw uses a freed atlas.
    /// </summary>
    public void ApplyPendingCodepoints()
    {
        if (!pendingReload)
        {
            return;
        }

        pendingReload = false;
        Rlgl.DrawRenderBatchActive();
        Unload();
        Load();
    }

    /// <summary>The window font for a face and an em size in pixels.</summary>
    public Font GetFont(bool bold, float emPixels)
    {
        if (!loaded)
        {
            Load();
        }

        var height = emPixels * Metrics.Get(bold).PixelHeightPerEm;
        var fonts = bold ? boldFonts : regularFonts;
        for (var i = 0; i < BaseSizes.Length; i++)
        {
            if (BaseSizes[i] >= height)
            {
                return fonts[i];
            }
        }

        return fonts[^1];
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
        Unload();
    }

    private void Load()
    {
        var list = new int[codepoints.Count];
        codepoints.CopyTo(list);
        Array.Sort(list);
        for (var i = 0; i < BaseSizes.Length; i++)
        {
            regularFonts[i] = LoadFace(regularPath, Metrics.Regular, BaseSizes[i], list);
            boldFonts[i] = LoadFace(boldPath, Metrics.Bold, BaseSizes[i], list);
        }

        loaded = true;
    }

    private static Font LoadFace(string path, FontFace metrics, int size, int[] list)
    {
        // A file the managed reader refused (and reported) is never given to the native loader, which may crash on it.
        if (metrics.IsFallback)
        {
            return Raylib_cs.Raylib.GetFontDefault();
        }

        var font = Raylib_cs.Raylib.LoadFontEx(path, size, list, list.Length);
        if (!Raylib_cs.Raylib.IsFontValid(font))
        {
            Log.Error($"Could not load font {path} at {size} px; text is drawn with the built-in font.");
            return Raylib_cs.Raylib.GetFontDefault();
        }

        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private void Unload()
    {
        if (!loaded)
        {
            return;
        }

        var fallback = Raylib_cs.Raylib.GetFontDefault();
        for (var i = 0; i < BaseSizes.Length; i++)
        {
            if (regularFonts[i].Texture.Id != fallback.Texture.Id)
            {
                Raylib_cs.Raylib.UnloadFont(regularFonts[i]);
            }

            if (boldFonts[i].Texture.Id != fallback.Texture.Id)
            {
                Raylib_cs.Raylib.UnloadFont(boldFonts[i]);
            }
        }

        loaded = false;
    }
}
