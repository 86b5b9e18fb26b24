using Engine.Raylib.Text;
using Engine.UI.Text;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The bundled fonts for text drawn in the world, loaded with every character of the Latin ranges the
/// shipped languages use and every further character registered (a font loaded with its default set
/// draws only basic Latin).
/// </summary>
internal sealed class WorldFonts : IDisposable
{
    public const int LoadSize = 64;
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly SortedSet<int> codepoints = Codepoints();
    private readonly FontFaces faces;

    public WorldFonts(string contentPath)
    {
        var metrics = FontSet.ForContent(contentPath);
        var folder = Path.Combine(contentPath, FontSet.FontsFolderName);
        faces = new FontFaces(
            [Path.Combine(folder, RegularFile), Path.Combine(folder, BoldFile)],
            [metrics.Regular, metrics.Bold],
            [LoadSize, LoadSize]);
    }

    public Font Regular => Faces.Get(0);

    public Font Bold => Faces.Get(1);

    // Rasterised at first use, or as soon as characters are registered (before anything is drawn at start-up).
    private FontFaces Faces
    {
        get
        {
            if (!faces.Loaded && !faces.Preparing)
            {
                Prepare();
            }

            return faces;
        }
    }

    /// <summary>
    /// Adds the characters of <paramref name="text"/>; when any is new the fonts are rasterised again on workers
    /// and replace the old ones at their next use.
    /// </summary>
    public void Register(ReadOnlySpan<char> text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            added |= rune.Value >= 32 && codepoints.Add(rune.Value);
        }

        if (added || (!faces.Loaded && !faces.Preparing))
        {
            Prepare();
        }
    }

    public void Dispose() => faces.Dispose();

    private void Prepare()
    {
        var list = new int[codepoints.Count];
        codepoints.CopyTo(list);
        faces.Prepare(list);
    }

    private static SortedSet<int> Codepoints()
    {
        var list = new SortedSet<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 383; c++)
        {
            list.Add(c);
        }

        list.UnionWith([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2665]);
        return list;
    }
}
