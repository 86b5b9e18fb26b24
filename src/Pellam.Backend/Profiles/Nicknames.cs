using System.Globalization;
using System.Text;
using Pellam.Backend.Protocol;

namespace Pellam.Backend.Profiles;

/// <summary>
/// What a nickname may be: 3 to 16 characters, letters of any script (with their combining marks), digits,
/// space, '_', '-' and '.', no space at either end, no word of the profanity list. It is stored and returned
/// as plain text; nothing in it is ever read as markup.
/// </summary>
public sealed class Nicknames(ProfanityList profanity)
{
    public const int MIN_LENGTH = 3;
    public const int MAX_LENGTH = 16;

    /// <summary>The nickname in its stored form (composed Unicode), or INVALID_ARGUMENT saying what is wrong.</summary>
    public string Check(string nickname)
    {
        var text = nickname.Normalize(NormalizationForm.FormC);
        var length = 0;
        var previousIsSpace = true;
        foreach (var rune in text.EnumerateRunes())
        {
            length++;
            var category = Rune.GetUnicodeCategory(rune);
            var allowed = Rune.IsLetterOrDigit(rune)
                || rune.Value is ' ' or '_' or '-' or '.'
                || (!previousIsSpace && category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark);
            if (!allowed)
            {
                throw ApiException.Invalid("A nickname may hold only letters, digits, spaces, '_', '-' and '.'.");
            }

            previousIsSpace = rune.Value == ' ';
        }

        if (length < MIN_LENGTH || length > MAX_LENGTH)
        {
            throw ApiException.Invalid($"A nickname must be {MIN_LENGTH} to {MAX_LENGTH} characters.");
        }

        if (text[0] == ' ' || text[^1] == ' ')
        {
            throw ApiException.Invalid("A nickname may not start or end with a space.");
        }

        if (profanity.Rejects(text))
        {
            throw ApiException.Invalid("This nickname is not allowed.");
        }

        return text;
    }
}
