namespace Pellam.Desktop;

/// <summary>Finds and checks the folder where stored settings and logs live.</summary>
public static class DataFolder
{
    public static string Default() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Pellam");

    /// <summary>Makes sure the folder exists and can be written; returns a message saying what is wrong, or null.</summary>
    public static string? Check(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, $".write-check-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Cannot write to the data folder '{Path.GetFullPath(path)}': {exception.Message} Choose another one with --data DIR.";
        }
    }
}
