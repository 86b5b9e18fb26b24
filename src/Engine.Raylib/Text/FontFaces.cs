using Engine.Logging;
using Engine.UI.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Text;

/// <summary>
/// A few window fonts (faces at sizes) over one codepoint list. Rasterising the glyphs is most of what a font
/// costs and needs no graphics context, so <see cref="Prepare"/> hands it to workers as soon as the list is
/// known; the drawing thread only uploads the finished atlases when it next asks for a font, waiting for the
/// workers if they are not done.
/// </summary>
internal sealed class FontFaces : IDisposable
{
    private readonly string[] paths;
    private readonly FontFace[] faces;
    private readonly int[] sizes;
    private readonly Font[] fonts;
    private Task<FontRaster?>[]? pending;

    public FontFaces(string[] paths, FontFace[] faces, int[] sizes)
    {
        this.paths = paths;
        this.faces = faces;
        this.sizes = sizes;
        fonts = new Font[paths.Length];
    }

    /// <summary>Whether fonts were uploaded at least once.</summary>
    public bool Loaded { get; private set; }

    /// <summary>Whether rasterising was started and its fonts are not uploaded yet.</summary>
    public bool Preparing => pending is not null;

    /// <summary>Starts rasterising every font for <paramref name="codepoints"/>; a preparation not uploaded yet is dropped.</summary>
    public void Prepare(int[] codepoints)
    {
        Drop();
        var started = new Task<FontRaster?>[paths.Length];
        for (var i = 0; i < paths.Length; i++)
        {
            // A file the managed reader refused (and reported) is never given to the native loader, which may crash on it.
            var (path, size) = (paths[i], sizes[i]);
            started[i] = faces[i].IsFallback
                ? Task.FromResult<FontRaster?>(null)
                : Task.Run(() => FontRaster.Rasterise(path, size, codepoints));
        }

        pending = started;
    }

    /// <summary>Font <paramref name="index"/>, uploading a finished preparation first; on the drawing thread.</summary>
    public Font Get(int index)
    {
        UploadPrepared();
        return fonts[index];
    }

    /// <summary>Replaces the fonts with a finished preparation, waiting for its workers; nothing when none is pending.</summary>
    public void UploadPrepared()
    {
        if (pending is not null)
        {
            Upload();
        }
    }

    public void Dispose()
    {
        Drop();
        Unload();
    }

    private void Upload()
    {
        var ready = pending!;
        pending = null;

        // Drawing already batched may still use the old atlases: it is drawn before they are freed.
        Rlgl.DrawRenderBatchActive();
        Unload();
        for (var i = 0; i < ready.Length; i++)
        {
            var raster = ready[i].GetAwaiter().GetResult();
            if (raster is null)
            {
                if (!faces[i].IsFallback)
                {
                    Log.Error($"Could not load font {paths[i]} at {sizes[i]} px; text is drawn with the built-in font.");
                }

                fonts[i] = RL.GetFontDefault();
                continue;
            }

            fonts[i] = raster.Upload();
            RL.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }

        Loaded = true;
    }

    private void Drop()
    {
        if (pending is null)
        {
            return;
        }

        // Rasters still being made are freed by their worker once done.
        foreach (var task in pending)
        {
            task.ContinueWith(static done => done.Result?.Dispose(), TaskScheduler.Default);
        }

        pending = null;
    }

    private void Unload()
    {
        if (!Loaded)
        {
            return;
        }

        var fallback = RL.GetFontDefault();
        for (var i = 0; i < fonts.Length; i++)
        {
            if (fonts[i].Texture.Id != fallback.Texture.Id)
            {
                RL.UnloadFont(fonts[i]);
            }
        }

        Loaded = false;
    }
}
