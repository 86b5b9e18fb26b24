using Tallowick.Backend.Data;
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
    public const int MIN_LENGTH = NicknameRule.MIN_LENGTH;
    public const int MAX_LENGTH = NicknameRule.MAX_LENGTH;

    /// <summary>The nickname in its stored form (composed Unicode), or INVALID_ARGUMENT saying what is wrong.</summary>
    public string Check(string nickname)
    {
        switch (NicknameRule.Check(nickname, out var text))
        {
            case NicknameProblem.Characters:
                throw ApiException.Invalid("A nickname may hold only letters, digits, spaces, '_', '-' and '.'.");
            case NicknameProblem.Length:
                throw ApiException.Invalid($"A nickname must be {MIN_LENGTH} to {MAX_LENGTH} characters.");
            case NicknameProblem.Spaces:
                throw ApiException.Invalid("A nickname may not start or end with a space.");
        }

        if (profanity.Rejects(text))
        {
            throw ApiException.Invalid("This nickname is not allowed.");
        }

        return text;
    }
}
