using System.Collections.Concurrent;
using Engine.Logging;

namespace Engine.UI.Text;

/// <summary>
/// The interface's two bundled faces, regular and bold, read once per fonts folder and shared by every
/// world. Missing or unreadable files are reported once and replaced by a fixed-advance face, so a
/// broken install still lays text out instead of failing.
/// </summary>
public sealed class FontSet
{
    public const string FontsFolderName = "fonts";
    public const string RegularFileName = "DejaVuSans.ttf";
    public const string BoldFileName = "DejaVuSans-Bold.ttf";

    private static readonly ConcurrentDictionary<string, FontSet> Loaded = new(StringComparer.Ordinal);

    public FontSet(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public FontFace Get(bool bold) => bold ? Bold : Regular;

    /// <summary>The fonts of a content folder (its "fonts" subfolder), loaded on first use.</summary>
    public static FontSet ForContent(string contentPath) =>
        Loaded.GetOrAdd(Path.GetFullPath(Path.Combine(contentPath, FontsFolderName)), static folder =>
            new FontSet(LoadOrFallback(Path.Combine(folder, RegularFileName)), LoadOrFallback(Path.Combine(folder, BoldFileName))));

    private static FontFace LoadOrFallback(string path)
    {
        try
        {
            return FontFace.Load(path);
        }
        catch (Exception exception)
        {
            // Any failure of the reader on a damaged file means the file is not used, never that the game stops.
            Log.Error($"Could not read the font {path} ({exception.Message}); it is not used: text is measured with fixed advances and drawn with the built-in font.");
            return FontFace.Fallback(Path.GetFileNameWithoutExtension(path));
        }
    }
}
