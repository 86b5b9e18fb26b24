namespace Pellam.Desktop;

/// <summary>Finds and checks the folder where stored settings and logs live.</summary>
public static class DataFolder
{
    public static string Default() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Pellam");

    private const string ProbePrefix = ".write-check-";

    /// <summary>
    /// Makes sure the folder exists and can be written; returns a message saying what is wrong, or null.
    /// The probe file is removed even when writing it failed half-way (a full disk), and probes left by
    /// runs that were killed are removed too.
    /// </summary>
    public static string? Check(string path)
    {
        string? probe = null;
        try
        {
            Directory.CreateDirectory(path);
            RemoveStaleProbes(path);
            probe = Path.Combine(path, ProbePrefix + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllText(probe, "ok");
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Cannot write to the data folder '{Path.GetFullPath(path)}': {exception.Message} Choose another one with --data DIR.";
        }
        finally
        {
            TryDelete(probe);
        }
    }

    private static void RemoveStaleProbes(string path)
    {
        foreach (var file in Directory.EnumerateFiles(path, ProbePrefix + "*"))
        {
            var id = Path.GetFileName(file.AsSpan())[ProbePrefix.Length..];
            if (!int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) || !IsRunning(pid))
            {
                TryDelete(file);
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return false;
        }

        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string? file)
    {
        try
        {
            if (file is not null)
            {
                File.Delete(file);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A probe that cannot be deleted now is removed by a later start.
        }
    }
}
