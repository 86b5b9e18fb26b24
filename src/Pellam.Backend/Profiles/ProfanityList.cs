using System.Globalization;
using Microsoft.Extensions.Options;
using Pellam.Backend.Hosting;

namespace Pellam.Backend.Profiles;

/// <summary>
/// Words no nickname may contain: the file profanity.txt of the data folder when there is one, else the list
/// shipped with the service. One word a line; lines starting with '#' are comments.
/// </summary>
public sealed class ProfanityList
{
    public const string FILE_NAME = "profanity.txt";

    private readonly HashSet<string> words = new(StringComparer.Ordinal);

    public ProfanityList(IOptions<BackendOptions> options)
    {
        var data = options.Value.Data;
        var own = data is null ? null : Path.Combine(data, FILE_NAME);
        var path = own is not null && File.Exists(own) ? own : Path.Combine(AppContext.BaseDirectory, "Content", FILE_NAME);
        foreach (var line in File.ReadLines(path))
        {
            var word = line.Trim();
            if (word.Length > 0 && !word.StartsWith('#'))
            {
                words.Add(Fold(word));
            }
        }
    }

    /// <summary>True when a word of <paramref name="nickname"/>, or the whole of it without separators, is on the list.</summary>
    public bool Rejects(string nickname)
    {
        var folded = Fold(nickname);
        var joined = new System.Text.StringBuilder(folded.Length);
        var start = 0;
        for (var i = 0; i <= folded.Length; i++)
        {
            if (i < folded.Length && char.IsLetterOrDigit(folded, i))
            {
                joined.Append(folded[i]);
                continue;
            }

            if (i > start && words.Contains(folded[start..i]))
            {
                return true;
            }

            start = i + 1;
        }

        return words.Contains(joined.ToString());
    }

    private static string Fold(string text) => text.Normalize(System.Text.NormalizationForm.FormC).ToLower(CultureInfo.InvariantCulture);
}
