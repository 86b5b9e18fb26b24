using System.Globalization;
using Engine.Replays;

namespace Pellam.Desktop.Replays;

/// <summary>
/// The replays kept in the data folder: the latest run's as "Replays/last.pellam-replay", and the few runs
/// before it under the time they were made; older ones are removed, so the folder never grows without end.
/// </summary>
public static class ReplayFolder
{
    public const string FOLDER_NAME = "Replays";
    public const string LAST_NAME = "last" + ReplayFormat.Extension;

    /// <summary>Replays of earlier runs kept beside the last one.</summary>
    public const int KEPT_EARLIER = 4;

    public static string LastPath(string dataPath) => Path.Combine(dataPath, FOLDER_NAME, LAST_NAME);

    /// <summary>Moves the last run's replay aside under its time and removes the oldest beyond <see cref="KEPT_EARLIER"/>; a failure is only logged.</summary>
    public static void MakeRoom(string dataPath)
    {
        var folder = Path.Combine(dataPath, FOLDER_NAME);
        try
        {
            var last = Path.Combine(folder, LAST_NAME);
            if (File.Exists(last))
            {
                var stamp = File.GetLastWriteTimeUtc(last).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                var aside = Path.Combine(folder, stamp + ReplayFormat.Extension);
                for (var n = 2; File.Exists(aside); n++)
                {
                    aside = Path.Combine(folder, $"{stamp}-{n}{ReplayFormat.Extension}");
                }

                File.Move(last, aside);
            }

            if (!Directory.Exists(folder))
            {
                return;
            }

            var earlier = new List<string>();
            foreach (var file in Directory.GetFiles(folder, "*" + ReplayFormat.Extension))
            {
                if (Path.GetFileName(file) != LAST_NAME)
                {
                    earlier.Add(file);
                }
            }

            // Their names are their times: the ordinal order is the order they were made in.
            earlier.Sort(StringComparer.Ordinal);
            for (var i = 0; i < earlier.Count - KEPT_EARLIER; i++)
            {
                File.Delete(earlier[i]);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning($"The replays in '{folder}' could not be tidied: {exception.Message}");
        }
    }
}
