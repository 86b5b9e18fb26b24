using System.Globalization;

namespace Tallowick.Notifications;

/// <summary>How notification ids and dates are written and read, the same on every machine.</summary>
internal static class NotificationText
{
    /// <summary>Reads an id written as decimal text (an optional minus sign and digits).</summary>
    public static bool TryParseId(string? id, out int value) =>
        int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    public static string Date(DateTime date) => date.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
