using System.Globalization;
using Engine.Rendering;

namespace Engine.UI.Text;

/// <summary>
/// Turns text with &lt;b&gt;…&lt;/b&gt; and &lt;color=#RRGGBB&gt;…&lt;/color&gt; (or #RRGGBBAA) tags into plain
/// characters and styled runs. Tags nest; a tag that is malformed, unknown or closes nothing open is
/// kept as literal text, and tags left open run to the end.
/// </summary>
public sealed class RichTextParser
{
    private const int MaximumDepth = 16;
    private readonly Color[] colorStack = new Color[MaximumDepth];
    private int colorDepth;
    private int boldDepth;

    /// <summary>Parses <paramref name="source"/> into <paramref name="plain"/> (grown when needed) and <paramref name="runs"/> (cleared first); returns the plain length.</summary>
    public int Parse(ReadOnlySpan<char> source, bool boldBase, ref char[] plain, List<TextRun> runs)
    {
        runs.Clear();
        colorDepth = 0;
        boldDepth = 0;
        if (plain.Length < source.Length)
        {
            Array.Resize(ref plain, Math.Max(source.Length, plain.Length * 2));
        }

        var length = 0;
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            var boldBefore = boldDepth;
            var colorBefore = colorDepth;
            if (source[i] == '<' && TryTag(source[i..], out var consumed))
            {
                if (length > runStart)
                {
                    runs.Add(MakeRun(runStart, length - runStart, boldBase || boldBefore > 0, colorBefore));
                }

                // The style changed at this point; the tag's own effect was applied by TryTag.
                i += consumed;
                runStart = length;
                continue;
            }

            plain[length++] = source[i++];
        }

        if (length > runStart || runs.Count == 0)
        {
            runs.Add(MakeRun(runStart, length - runStart, boldBase || boldDepth > 0, colorDepth));
        }

        MergeNeighbours(runs);
        return length;
    }

    private TextRun MakeRun(int start, int length, bool bold, int depth)
    {
        // A colour pushed or popped after this run's text leaves the entries below it untouched.
        var hasColor = depth > 0;
        return new TextRun(start, length, bold, hasColor, hasColor ? colorStack[depth - 1] : default);
    }

    private bool TryTag(ReadOnlySpan<char> text, out int consumed)
    {
        consumed = 0;
        var close = text.IndexOf('>');
        if (close < 0)
        {
            return false;
        }

        var body = text[1..close];
        if (body.SequenceEqual("b"))
        {
            boldDepth++;
        }
        else if (body.SequenceEqual("/b"))
        {
            if (boldDepth == 0)
            {
                return false;
            }

            boldDepth--;
        }
        else if (body.SequenceEqual("/color"))
        {
            if (colorDepth == 0)
            {
                return false;
            }

            colorDepth--;
        }
        else if (body.StartsWith("color=") && colorDepth < MaximumDepth && TryParseColor(body[6..], out var color))
        {
            colorStack[colorDepth++] = color;
        }
        else
        {
            return false;
        }

        consumed = close + 1;
        return true;
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA", optionally in quotes.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length >= 2 && (text[0] == '"' || text[0] == '\'') && text[^1] == text[0])
        {
            text = text[1..^1];
        }

        if (text.Length == 0 || text[0] != '#')
        {
            return false;
        }

        var hex = text[1..];
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }

        color = new Color(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }

    private static void MergeNeighbours(List<TextRun> runs)
    {
        var write = 0;
        for (var read = 0; read < runs.Count; read++)
        {
            var run = runs[read];
            if (write > 0)
            {
                var last = runs[write - 1];
                if (last.Bold == run.Bold && last.HasColor == run.HasColor && last.Color == run.Color && last.End == run.Start)
                {
                    runs[write - 1] = last with { Length = last.Length + run.Length };
                    continue;
                }
            }

            runs[write++] = run;
        }

        runs.RemoveRange(write, runs.Count - write);
    }
}
