/*
 * Walks a text one UTF-16 unit at a time, and turns a refusal into an invalid-request error that
 * names the member.
 */
namespace Pellam.Backend.Protocol;

/// <summary>The rule for every text the service stores: no NUL, no control characters, no lone surrogates.</summary>
public static class StoredText
{
    public static bool IsAcceptable(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Tabs and line breaks count as control characters too, so a text of several lines is
            // refused.
            if (char.IsControl(c))
            {
                return false;
            }

            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                {
                    return false;
                }

                // Steps over the low half just checked; met alone on the next pass, it would get a
                // valid pair refused.
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }

    public static string Check(string text, string member) =>
        IsAcceptable(text) ? text : throw ApiException.Invalid($"\"{member}\" holds a control character or an invalid character.");
}
