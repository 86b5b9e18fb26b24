using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Text;

/// <summary>
/// One face rasterised at one size: the glyph images and their atlas, made by the native library without the
/// graphics context, so it can run on a worker. Only <see cref="Upload"/>, which turns the atlas into a
/// texture, needs the window's thread. The same steps the native loader takes for a font file.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    // The space the native loader leaves around each glyph in the atlas.
    private const int GlyphPadding = 4;

    private readonly int size;
    private readonly int count;
    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;

    private FontRaster(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        this.size = size;
        this.count = count;
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
    }

    /// <summary>Rasterises the face in the file at <paramref name="path"/>; any thread. Null when it cannot be read or the native loader refuses it.</summary>
    public static FontRaster? Rasterise(string path, int size, int[] codepoints)
    {
        byte[] fontFile;
        try
        {
            fontFile = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (fontFile.Length == 0 || codepoints.Length == 0)
        {
            return null;
        }

        fixed (byte* file = fontFile)
        fixed (int* points = codepoints)
        {
            var glyphs = RL.LoadFontData(file, fontFile.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);

            // As the native loader does: each glyph's image becomes its piece of the atlas.
            for (var i = 0; i < codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
            }

            return new FontRaster(size, codepoints.Length, glyphs, recs, atlas);
        }
    }

    /// <summary>The window font, its atlas uploaded as a texture; on the graphics thread. The raster is used up.</summary>
    public Font Upload()
    {
        if (glyphs == null)
        {
            throw new InvalidOperationException("This raster was uploaded or disposed already.");
        }

        var font = new Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = GlyphPadding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = RL.LoadTextureFromImage(atlas),
        };
        RL.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
        return font;
    }

    /// <summary>Frees a raster that was never uploaded; any thread.</summary>
    public void Dispose()
    {
        if (glyphs == null)
        {
            return;
        }

        RL.UnloadFontData(glyphs, count);
        RL.MemFree(recs);
        RL.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
    }
}
