/*
 * Compiles a display format into an ordered list of segments, then replays that list for each
 * value shown. Parse scans the text once, gathering literal characters until a format item starts,
 * and passes the inside of each item to ParseItem. TryWrite walks the segments in order, each
 * writing into what the previous ones left of the caller's buffer. The list is not changed after
 * construction, so one instance can serve many values.
 */
using System.Text;

namespace Tallowick.UI;

/// <summary>
/// A composite format with one argument ("{0:0.00} m"), parsed once and written straight into a character
/// buffer. The value is formatted through its own span formatting, so writing boxes nothing.
/// </summary>
internal sealed class DisplayFormat
{
    private readonly DisplayFormatSegment[] segments;

    private DisplayFormat(DisplayFormatSegment[] segments)
    {
        this.segments = segments;
    }

    /// <summary>Parses <paramref name="format"/>; fails with <see cref="FormatException"/> as composite formatting would.</summary>
    public static DisplayFormat Parse(string format)
    {
        var parts = new List<DisplayFormatSegment>();
        var literal = new StringBuilder();
        var i = 0;
        while (i < format.Length)
        {
            var c = format[i];
            // Doubled braces are tested before single ones, so "{{{0}}}" gives a literal "{", the
            // value, then a literal "}".
            if (c == '{' && i + 1 < format.Length && format[i + 1] == '{')
            {
                literal.Append('{');
                i += 2;
            }
            else if (c == '}' && i + 1 < format.Length && format[i + 1] == '}')
            {
                literal.Append('}');
                i += 2;
            }
            else if (c == '{')
            {
                // Pending text must be stored before the item to keep the output order; empty text
                // adds no segment.
                if (literal.Length > 0)
                {
                    parts.Add(new DisplayFormatSegment(literal.ToString(), false, null, 0));
                    literal.Clear();
                }

                // The first closing brace ends the item, so a value format cannot contain one.
                var close = format.IndexOf('}', i + 1);
                if (close < 0)
                {
                    throw new FormatException("A format item is not closed.");
                }

                parts.Add(ParseItem(format.AsSpan(i + 1, close - i - 1)));
                i = close + 1;
            }
            else if (c == '}')
            {
                throw new FormatException("A closing brace has no opening one.");
            }
            else
            {
                literal.Append(c);
                i++;
            }
        }

        if (literal.Length > 0)
        {
            parts.Add(new DisplayFormatSegment(literal.ToString(), false, null, 0));
        }

        return new DisplayFormat([.. parts]);
    }

    /// <summary>Writes the formatted value; false when <paramref name="destination"/> is too short.</summary>
    public bool TryWrite<T>(Span<char> destination, IFormatProvider provider, T value, out int written) where T : ISpanFormattable
    {
        // On failure this counts only the segments completed, and the buffer may already hold part
        // of the text.
        written = 0;
        for (var s = 0; s < segments.Length; s++)
        {
            var segment = segments[s];
            var free = destination[written..];
            if (!segment.IsValue)
            {
                if (!segment.Literal.AsSpan().TryCopyTo(free))
                {
                    return false;
                }

                written += segment.Literal.Length;
                continue;
            }

            if (!value.TryFormat(free, out var length, segment.ValueFormat, provider))
            {
                return false;
            }

            var width = Math.Abs(segment.Alignment);
            // Alignment is a minimum width: longer text is kept whole, never cut.
            if (length < width)
            {
                if (free.Length < width)
                {
                    return false;
                }

                // With alignment 6 and "3.50", padding is 2: the text moves to positions 2 to 5
                // and spaces fill 0 and 1. With -6 the spaces fill 4 and 5.
                var padding = width - length;
                if (segment.Alignment > 0)
                {
                    // Right-aligned: the text moves right and spaces fill in before it.
                    free[..length].CopyTo(free[padding..]);
                    // Filling comes after the move, since it overwrites where the text began.
                    free[..padding].Fill(' ');
                }
                else
                {
                    free.Slice(length, padding).Fill(' ');
                }

                length = width;
            }

            written += length;
        }

        return true;
    }

    private static DisplayFormatSegment ParseItem(ReadOnlySpan<char> item)
    {
        // Splitting at the colon first keeps commas in the value format, as in "{0:#,##0}", from
        // being read as an alignment.
        var colon = item.IndexOf(':');
        var head = colon < 0 ? item : item[..colon];
        string? valueFormat = colon < 0 ? null : item[(colon + 1)..].ToString();
        var comma = head.IndexOf(',');
        var index = (comma < 0 ? head : head[..comma]).Trim();
        if (!int.TryParse(index, out var number) || number != 0)
        {
            throw new FormatException("A display shows one value: its format items are {0}.");
        }

        var alignment = 0;
        // Without a comma the alignment stays 0, which means no padding.
        if (comma >= 0 && !int.TryParse(head[(comma + 1)..].Trim(), out alignment))
        {
            throw new FormatException("The alignment of a format item is not a number.");
        }

        return new DisplayFormatSegment(string.Empty, true, valueFormat, alignment);
    }
}
