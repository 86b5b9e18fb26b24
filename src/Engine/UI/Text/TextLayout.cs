using System.Numerics;
using Engine.Rendering;

namespace Engine.UI.Text;

/// <summary>
/// Lays text out in lines with real font advances: breaks at spaces when wrapping (inside a word only when
/// the word alone is too wide, which a best fit avoids by shrinking), honours line breaks, aligns lines and the block, drops lines that do not
/// fit when truncating and can search the largest size that fits. Buffers are reused between layouts.
/// </summary>
public sealed class TextLayout
{
    private const int BestFitSteps = 12;
    private LaidOutGlyph[] glyphs = new LaidOutGlyph[16];
    private readonly List<LayoutLine> lines = new(4);
    private int count;

    public int CharCount => count;

    public ReadOnlySpan<LaidOutGlyph> Glyphs => glyphs.AsSpan(0, count);

    public IReadOnlyList<LayoutLine> Lines => lines;

    /// <summary>Lines kept (not truncated).</summary>
    public int VisibleLineCount { get; private set; }

    /// <summary>The size used: the asked size, or the best fit.</summary>
    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    public float Ascender { get; private set; }

    public float Descender { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines from the first ascender to the last descender.</summary>
    public float Height { get; private set; }

    /// <summary>Whether every line fits the width, all lines fit the height and no word had to be cut.</summary>
    public bool Fits { get; private set; }

    /// <summary>Whether a word wider than the line was cut inside (a best fit shrinks until none is).</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>How many times this object laid text out; shows whether a cache in front of it works.</summary>
    public int Passes { get; private set; }

    /// <summary>Lays out <paramref name="text"/> styled by <paramref name="runs"/> (which cover it in order; empty means one plain run).</summary>
    public void Layout(ReadOnlySpan<char> text, IReadOnlyList<TextRun> runs, FontSet fonts, in TextLayoutSettings settings)
    {
        if (glyphs.Length < text.Length)
        {
            Array.Resize(ref glyphs, Math.Max(text.Length, glyphs.Length * 2));
        }

        count = text.Length;
        Passes++;
        if (!settings.BestFit)
        {
            LayoutAtSize(text, runs, fonts, settings, settings.FontSize);
            return;
        }

        // Binary search over sizes: the largest that fits, or the minimum when none does.
        var low = Math.Max(1f, Math.Min(settings.MinimumSize, settings.MaximumSize));
        var high = Math.Max(low, settings.MaximumSize);
        LayoutAtSize(text, runs, fonts, settings, high);
        if (Fits)
        {
            return;
        }

        var best = low;
        for (var step = 0; step < BestFitSteps && high - low > 0.5f; step++)
        {
            var middle = MathF.Floor((low + high) * 0.5f);
            LayoutAtSize(text, runs, fonts, settings, middle);
            if (Fits)
            {
                best = middle;
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        LayoutAtSize(text, runs, fonts, settings, best);
    }

    /// <summary>Where a caret before character <paramref name="index"/> stands: x and baseline in layout units, and its line.</summary>
    public (float X, float Baseline, int Line) CaretPosition(int index, in TextLayoutSettings settings)
    {
        if (lines.Count == 0)
        {
            return (AlignedLeft(0, settings), Ascender, 0);
        }

        index = Math.Clamp(index, 0, count);
        if (index < count)
        {
            ref readonly var glyph = ref glyphs[index];
            var lineIndex = Math.Max(0, glyph.Line);
            var line = lines[lineIndex];
            return (index < line.FirstChar + line.CharCount ? glyph.X : LineEnd(line), line.Baseline, lineIndex);
        }

        var last = lines[^1];
        return (LineEnd(last), last.Baseline, lines.Count - 1);
    }

    private float LineEnd(LayoutLine line)
    {
        var end = line.FirstChar + line.CharCount;
        return end > line.FirstChar ? glyphs[end - 1].X + glyphs[end - 1].Advance : line.Left;
    }

    /// <summary>The caret index nearest to a point in layout units (x right, y down from the top).</summary>
    public int CaretIndexAt(Vector2 point)
    {
        if (lines.Count == 0)
        {
            return 0;
        }

        var lineIndex = 0;
        var nearest = float.MaxValue;
        for (var i = 0; i < lines.Count; i++)
        {
            var middle = lines[i].Baseline - (Ascender + Descender) * 0.5f;
            var distance = MathF.Abs(point.Y - middle);
            if (distance < nearest)
            {
                nearest = distance;
                lineIndex = i;
            }
        }

        var line = lines[lineIndex];
        for (var c = line.FirstChar; c < line.FirstChar + line.CharCount; c++)
        {
            if (point.X < glyphs[c].X + glyphs[c].Advance * 0.5f)
            {
                return c;
            }
        }

        return line.FirstChar + line.CharCount;
    }

    private void LayoutAtSize(ReadOnlySpan<char> text, IReadOnlyList<TextRun> runs, FontSet fonts, in TextLayoutSettings settings, float size)
    {
        FontSize = size;
        var regular = fonts.Regular;
        LineHeight = regular.LineHeightPerEm * size * (settings.LineSpacing > 0 ? settings.LineSpacing : 1f);
        Ascender = regular.AscenderPerEm * size;
        Descender = -regular.DescenderPerEm * size;
        MeasureCharacters(text, runs, fonts, settings.Bold, size);
        BreakLines(text, settings);
        PlaceLines(settings);
    }

    private void MeasureCharacters(ReadOnlySpan<char> text, IReadOnlyList<TextRun> runs, FontSet fonts, bool boldBase, float size)
    {
        var runIndex = 0;
        for (var i = 0; i < text.Length; i++)
        {
            while (runIndex < runs.Count && i >= runs[runIndex].End)
            {
                runIndex++;
            }

            var hasRun = runIndex < runs.Count && i >= runs[runIndex].Start;
            var bold = boldBase || (hasRun && runs[runIndex].Bold);
            ref var glyph = ref glyphs[i];
            glyph.Bold = bold;
            glyph.HasColor = hasRun && runs[runIndex].HasColor;
            glyph.Color = glyph.HasColor ? runs[runIndex].Color : default;
            glyph.Line = -1;
            glyph.X = 0;
            glyph.Baseline = 0;

            var c = text[i];
            if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]))
            {
                glyph.Codepoint = 0;
                glyph.Advance = 0;
                glyph.Visible = false;
                continue;
            }

            var codepoint = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(c, text[i + 1])
                : c;
            glyph.Codepoint = codepoint;
            if (codepoint < 0x20 || codepoint == 0x7F)
            {
                // Control characters and NUL padding take no room and draw nothing.
                glyph.Advance = 0;
                glyph.Visible = false;
                continue;
            }

            glyph.Advance = fonts.Get(bold).Advance(codepoint) * size;
            glyph.Visible = !IsSpace(c);
        }
    }

    private void BreakLines(ReadOnlySpan<char> text, in TextLayoutSettings settings)
    {
        lines.Clear();
        BrokeWord = false;
        var wrap = settings.Wrap && settings.Width > 0;
        var lineStart = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                AddLine(lineStart, i - lineStart);
                glyphs[i].Line = lines.Count - 1;
                lineStart = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }

            var advance = glyphs[i].Advance;
            if (wrap && x + advance > settings.Width && i > lineStart && !IsSpace(c))
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace + 1 - lineStart);
                    lineStart = lastSpace + 1;
                    x = 0;
                    for (var k = lineStart; k < i; k++)
                    {
                        x += glyphs[k].Advance;
                    }
                }
                else
                {
                    // A single word wider than the line is cut where it overflows.
                    BrokeWord = true;
                    AddLine(lineStart, i - lineStart);
                    lineStart = i;
                    x = 0;
                }

                lastSpace = -1;
            }

            x += advance;
            if (IsSpace(c))
            {
                lastSpace = i;
            }
        }

        AddLine(lineStart, text.Length - lineStart);
    }

    private void AddLine(int start, int length)
    {
        var width = 0f;
        var trimmed = length;
        while (trimmed > 0 && (IsSpace((char)glyphs[start + trimmed - 1].Codepoint) || glyphs[start + trimmed - 1].Advance == 0))
        {
            trimmed--;
        }

        for (var k = start; k < start + trimmed; k++)
        {
            width += glyphs[k].Advance;
        }

        var lineIndex = lines.Count;
        for (var k = start; k < start + length; k++)
        {
            glyphs[k].Line = lineIndex;
        }

        lines.Add(new LayoutLine(start, length, width, 0, 0));
    }

    private void PlaceLines(in TextLayoutSettings settings)
    {
        var lineCount = lines.Count;
        var contentHeight = (lineCount - 1) * LineHeight + Ascender + Descender;
        var kept = lineCount;
        if (settings.VerticalOverflow == VerticalOverflow.Truncate && settings.Height > 0)
        {
            kept = 0;
            while (kept < lineCount && kept * LineHeight + Ascender + Descender <= settings.Height + 0.001f)
            {
                kept++;
            }
        }

        VisibleLineCount = kept;
        var keptHeight = kept == 0 ? 0 : (kept - 1) * LineHeight + Ascender + Descender;
        var top = settings.VerticalAlignment switch
        {
            VerticalAlignment.Middle => (settings.Height - keptHeight) * 0.5f,
            VerticalAlignment.Bottom => settings.Height - keptHeight,
            _ => 0f,
        };

        var widest = 0f;
        for (var l = 0; l < lineCount; l++)
        {
            var line = lines[l];
            var left = AlignedLeft(line.Width, settings);
            var baseline = top + Ascender + l * LineHeight;
            var x = left;
            var visible = l < kept;
            for (var k = line.FirstChar; k < line.FirstChar + line.CharCount; k++)
            {
                ref var glyph = ref glyphs[k];
                glyph.X = x;
                glyph.Baseline = baseline;
                glyph.Visible &= visible;
                x += glyph.Advance;
            }

            lines[l] = line with { Left = left, Baseline = baseline };
            widest = Math.Max(widest, line.Width);
        }

        Width = widest;
        Height = contentHeight;
        Fits = !BrokeWord && (settings.Width <= 0 || widest <= settings.Width + 0.001f) && (settings.Height <= 0 || contentHeight <= settings.Height + 0.001f);
    }

    private static float AlignedLeft(float lineWidth, in TextLayoutSettings settings) => settings.HorizontalAlignment switch
    {
        TextAlignment.Center => (settings.Width - lineWidth) * 0.5f,
        TextAlignment.Right => settings.Width - lineWidth,
        _ => 0f,
    };

    private static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\u00A0' || c == '\u3000';
}
