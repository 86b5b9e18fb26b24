using Engine.Logging;
using Engine.UI.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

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

    private readonly string regularPath;
    private readonly string boldPath;
    private readonly FontSet metrics;
    private readonly SortedSet<int> codepoints = Codepoints();

    public WorldFonts(string contentPath)
    {
        regularPath = Path.Combine(contentPath, FontSet.FontsFolderName, RegularFile);
        boldPath = Path.Combine(contentPath, FontSet.FontsFolderName, BoldFile);
        metrics = FontSet.ForContent(contentPath);
        Load();
    }

    public Font Regular { get; private set; }

    public Font Bold { get; private set; }

    /// <summary>Adds the characters of <paramref name="text"/> and reloads the fonts when any is new; call outside drawing.</summary>
    public void Register(ReadOnlySpan<char> text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            added |= rune.Value >= 32 && codepoints.Add(rune.Value);
        }

        if (added)
        {
            Dispose();
            Load();
        }
    }

    public void Dispose()
    {
        var fallback = RL.GetFontDefault();
        if (Regular.Texture.Id != fallback.Texture.Id)
        {
            RL.UnloadFont(Regular);
        }

        if (Bold.Texture.Id != fallback.Texture.Id)
        {
            RL.UnloadFont(Bold);
        }
    }

    private void Load()
    {
        var list = new int[codepoints.Count];
        codepoints.CopyTo(list);
        Regular = Load(regularPath, metrics.Regular, list);
        Bold = Load(boldPath, metrics.Bold, list);
    }

    private static Font Load(string path, FontFace face, int[] codepoints)
    {
        // The managed reader checked the file first (and reported it); one it refused never reaches the native loader.
        if (face.IsFallback)
        {
            return RL.GetFontDefault();
        }

        var font = RL.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (!RL.IsFontValid(font))
        {
            Log.Error($"Could not load font {path} for the world's text; it is drawn with the built-in font.");
            return RL.GetFontDefault();
        }

        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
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
