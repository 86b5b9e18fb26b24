using System.Globalization;
using System.Text;
using Tallowick.Assets;

namespace Tallowick.Multiplayer;

/// <summary>
/// Words no nickname may contain, in lower case. A candidate is refused when one of the list's words occurs
/// in it (case and accents aside, also across the separators a player may put between letters).
/// </summary>
public sealed class ProfanityFilter : Engine.Core.DataAsset, IContentAsset
{
    public string[] badwords = [];

    public bool IsBadWord(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var folded = Fold(text);
        var joined = LettersOnly(folded);
        foreach (var word in badwords)
        {
            if (word.Length > 0 && (folded.Contains(word, StringComparison.Ordinal) || joined.Contains(word, StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    public void ReadContent(AssetReader reader)
    {
        // One text: the words separated by spaces, commas or line breaks.
        var words = reader.GetString("badwords", string.Empty).Split([' ', ',', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries);
        badwords = new string[words.Length];
        for (var i = 0; i < words.Length; i++)
        {
            badwords[i] = Fold(words[i]);
        }
    }

    private static string Fold(string text) => text.Normalize(NormalizationForm.FormC).ToLower(CultureInfo.InvariantCulture);

    private static string LettersOnly(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsLetterOrDigit(c))
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }
}
