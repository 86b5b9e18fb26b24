using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The bundled fonts for text drawn in the world, loaded with every character of the Latin ranges the
/// shipped languages use (a font loaded with its default set draws only basic Latin).
/// </summary>
internal sealed class WorldFonts : IDisposable
{
    public const int LoadSize = 64;
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    public WorldFonts(string contentPath)
    {
        var codepoints = Codepoints();
        Regular = Load(Path.Combine(contentPath, "fonts", RegularFile), codepoints);
        Bold = Load(Path.Combine(contentPath, "fonts", BoldFile), codepoints);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public void Dispose()
    {
        RL.UnloadFont(Regular);
        RL.UnloadFont(Bold);
    }

    private static Font Load(string path, int[] codepoints)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Font {path} is missing; falling back to the built-in font, which draws basic Latin only.");
            return RL.GetFontDefault();
        }

        var font = RL.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 383; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2665]);
        return [.. list];
    }
}
