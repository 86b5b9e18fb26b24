/*
 * Filters one character at a time and keeps no state between calls. InputField calls it from
 * Insert, with the text as it stands without the selection plus what was accepted so far, and from
 * SetText, with only the accepted prefix. A returned character may differ in case from the one
 * given, so callers must store the result, and NUL means skip it.
 */
namespace Engine.UI;

/// <summary>Decides whether a character may go into an input field's text at a position, and in which case.</summary>
public static class InputCharacterFilter
{
    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~";

    /// <summary>The character to insert at <paramref name="position"/> of <paramref name="text"/>, or NUL to refuse it.</summary>
    public static char Validate(InputContentType type, ReadOnlySpan<char> text, int position, char c)
    {
        if (char.IsControl(c))
        {
            return '\0';
        }

        var previous = position > 0 ? text[position - 1] : ' ';
        var next = position < text.Length ? text[position] : '\n';
        switch (type)
        {
            case InputContentType.IntegerNumber:
            case InputContentType.DecimalNumber:
                // Nothing may go in front of a leading minus.
                if (position == 0 && text.Length > 0 && text[0] == '-')
                {
                    return '\0';
                }

                if (c is >= '0' and <= '9')
                {
                    return c;
                }

                if (c == '-' && position == 0)
                {
                    return c;
                }

                if (c == '.' && type == InputContentType.DecimalNumber && !text.Contains('.'))
                {
                    return c;
                }

                return '\0';
            case InputContentType.Alphanumeric:
                return c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' ? c : '\0';
            case InputContentType.Name:
                if (char.IsLetter(c))
                {
                    if (position == 0 || previous == ' ')
                    {
                        return char.ToUpperInvariant(c);
                    }

                    // A letter after an apostrophe keeps its typed case, so "o'Neil" becomes
                    // "O'Neil" while "ANN" becomes "Ann".
                    return previous != '\'' ? char.ToLowerInvariant(c) : c;
                }

                if (c == '\'')
                {
                    return position > 0 && previous != ' ' && previous != '\'' && next != '\'' && !text.Contains('\'') ? c : '\0';
                }

                if (c == ' ')
                {
                    // Checking both neighbours stops an insertion mid-text from doubling a space;
                    // a trailing one passes, so a second word can be typed.
                    return position > 0 && previous != ' ' && previous != '\'' && next != ' ' && next != '\'' ? c : '\0';
                }

                return '\0';
            case InputContentType.EmailAddress:
                if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9')
                {
                    return c;
                }

                if (c == '@')
                {
                    return text.Contains('@') ? '\0' : c;
                }

                if (c == '.')
                {
                    return previous != '.' && next != '.' ? c : '\0';
                }

                return EmailSymbols.Contains(c) ? c : '\0';
            default:
                return c;
        }
    }
}
