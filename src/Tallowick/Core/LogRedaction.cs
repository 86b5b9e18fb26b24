using System.Text.RegularExpressions;

namespace Tallowick;

/// <summary>
/// Hides secret values in log text before it is shown on screen: whatever follows a token, password,
/// secret or bearer word (including compounds such as idToken or client_secret), and whatever follows a
/// key name (key, apiKey, private_key, ...) written with = or :.
/// </summary>
public static partial class LogRedaction
{
    public const string Mask = "[redacted]";

    public static string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? string.Empty;
        }

        return SecretValue().Replace(text, static match => match.Groups["name"].Value + Mask);
    }

    // The name keeps the word and its separator; the value is a quoted string or a run up to a separator.
    // Generated at build time (nothing to build at start-up). The word is taken whole, atomically, and then
    // checked for a secret word inside it, so a long word is scanned once, never once per place a secret
    // word could end: the match time stays linear in the line's length.
    [GeneratedRegex(
        """(?<name>\b(?>\w+)(?<=(?:token|password|passwd|secret|bearer)\w*)["']?(?:\s*[:=]\s*|\s+)|\b(?:\w*[_.-])?(?:api|access|private|auth|session)?key["']?\s*[:=]\s*)(?<value>"[^"]*"|'[^']*'|[^\s"',;&}\]]+)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretValue();
}
