using System.Globalization;
using System.Text;

namespace Tallowick.Backend.Data;

/// <summary>
/// The form every nickname must have, the same for the game and its service: 3 to 16 characters (composed
/// Unicode) of letters of any script with their marks, digits, space, '_', '-' and '.', no space at either end.
/// The profanity list is checked on top of this by each side.
/// </summary>
public static class NicknameRule
{
    public const int MIN_LENGTH = 3;
    public const int MAX_LENGTH = 16;

    /// <summary>What is wrong with <paramref name="nickname"/>; <paramref name="composed"/> is its stored form.</summary>
    public static NicknameProblem Check(string nickname, out string composed)
    {
        ArgumentNullException.ThrowIfNull(nickname);
        composed = nickname.Normalize(NormalizationForm.FormC);
        var length = 0;
        var previousIsSpace = true;
        foreach (var rune in composed.EnumerateRunes())
        {
            length++;
            var category = Rune.GetUnicodeCategory(rune);
            var allowed = Rune.IsLetterOrDigit(rune)
                || rune.Value is ' ' or '_' or '-' or '.'
                || (!previousIsSpace && category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark);
            if (!allowed)
            {
                return NicknameProblem.Characters;
            }

            previousIsSpace = rune.Value == ' ';
        }

        if (length < MIN_LENGTH || length > MAX_LENGTH)
        {
            return NicknameProblem.Length;
        }

        return composed[0] == ' ' || composed[^1] == ' ' ? NicknameProblem.Spaces : NicknameProblem.None;
    }
}
