namespace Tallowick.Backend.Content;

/// <summary>
/// The rule for bundle and image names, which become file paths on the device and in the service: one or
/// more segments of letters, digits, '_', '-' and '.', joined by '/'; no empty, "." or ".." segment, nothing
/// rooted, no backslash. A name that breaks it is refused before any path is made from it.
/// </summary>
public static class BundlePaths
{
    public const int MAX_LENGTH = 200;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MAX_LENGTH)
        {
            return false;
        }

        var segmentStart = 0;
        for (var i = 0; i <= name.Length; i++)
        {
            if (i < name.Length && name[i] != '/')
            {
                var c = name[i];
                if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
                {
                    return false;
                }

                continue;
            }

            var length = i - segmentStart;
            if (length == 0 || (length == 1 && name[segmentStart] == '.') || (length == 2 && name[segmentStart] == '.' && name[segmentStart + 1] == '.'))
            {
                return false;
            }

            segmentStart = i + 1;
        }

        return true;
    }

    /// <summary><paramref name="name"/> under <paramref name="root"/>, or null when the name is not valid or would leave it.</summary>
    public static string? Resolve(string root, string? name)
    {
        if (!IsValid(name))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(root, name!));
        var prefix = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The name's extension including the dot, "" when it has none.</summary>
    public static string Variant(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash ? path[dot..] : string.Empty;
    }
}
