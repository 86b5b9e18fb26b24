/*
 * Tests how the log file behaves when it cannot be opened, cannot be written or grows past its
 * cap. Log's settings are static, so the fields save them and Dispose restores them around each
 * test, which also gets its own temporary folder.
 */
using Engine.Logging;

namespace Engine.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-log-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before it
    /// is turned off.
    /// </summary>
    private readonly bool consoleWasOn = Log.WriteToConsole;
    private readonly long capWas = Log.MaximumFileBytes;

    public LogFileTests()
    {
        Log.WriteToConsole = false;
    }

    private string LogPath => Path.Combine(folder, "pellam.log");

    public void Dispose()
    {
        // The file is let go before its folder is deleted.
        Log.OpenFile(null);
        Log.MaximumFileBytes = capWas;
        Log.WriteToConsole = consoleWasOn;
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_log_path_that_is_a_folder_is_reported_once_and_logging_goes_on()
    {
        Directory.CreateDirectory(LogPath);
        using var log = new LogCapture();

        Assert.False(Log.OpenFile(LogPath));
        Log.Info("still logging");
        Log.Error("and errors too");

        Assert.Null(Log.FilePath);
        Assert.Equal(1, log.Count(LogLevel.Error, LogPath));
        Assert.Equal(1, log.Count(LogLevel.Info, "still logging"));
    }

    [Fact]
    public void A_full_disk_during_play_is_reported_once_and_the_file_is_no_longer_written()
    {
        Assert.SkipUnless(File.Exists("/dev/full"), "Needs /dev/full to stand for a full disk.");
        using var log = new LogCapture();

        // Opening /dev/full succeeds and only writing to it fails, so the error arises while
        // logging.
        Assert.True(Log.OpenFile("/dev/full"));
        for (var i = 0; i < 5; i++)
        {
            Log.Info($"line {i}");
        }

        Assert.Null(Log.FilePath);
        Assert.Equal(1, log.Count(LogLevel.Error, "/dev/full"));
        Assert.Equal(5, log.Count(LogLevel.Info, "line "));
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_cap_keeping_two_old_files()
    {
        Log.MaximumFileBytes = 2_000;
        File.WriteAllText(LogPath, new string('x', 2_500));

        Log.OpenFile(LogPath);
        for (var i = 0; i < 200; i++)
        {
            // Each message has 49 characters, so 200 of them come to at least 9,800 bytes, several
            // times the cap.
            Log.Info($"line {i:D3} " + new string('.', 40));
        }

        Log.OpenFile(null);
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(["pellam.log", "pellam.log.1", "pellam.log.2"], files);
        // The extra 200 bytes leave room for a line that crosses the cap.
        Assert.All(Directory.GetFiles(folder), f => Assert.True(new FileInfo(f).Length < 2_000 + 200, f));
        Assert.Contains("line 199", File.ReadAllText(LogPath));
        Assert.DoesNotContain("xxxx", string.Concat(Directory.GetFiles(folder).Select(File.ReadAllText)));
    }
}
