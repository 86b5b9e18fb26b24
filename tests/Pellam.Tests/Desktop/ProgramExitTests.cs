/*
 * Runs the built program as a separate process and checks its exit code, its messages and the
 * files it leaves behind. Every case works in a temporary folder of its own, which Dispose
 * deletes. The codes tell the outcomes apart: 0 for a normal end, 1 for a failure while running, 2
 * for bad arguments, and 128 plus the number for a signal. Only the data folder check is called
 * directly, without a process.
 */
using System.Runtime.Versioning;
using System.Text.Json;
using Engine.Settings;
using Pellam.Desktop;

namespace Pellam.Tests.Desktop;

/// <summary>The program's way out: signals, a report it cannot write, bad arguments and missing content, each with its exit code.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class ProgramExitTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so no two cases share a folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pellam-exit-").FullName;

    private string DataPath => Path.Combine(folder, "data");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The expected code is 128 plus the signal's number: 128 + 15 = 143, 128 + 2 = 130, 128 + 1 =
    /// 129.
    /// </summary>
    [Theory]
    [InlineData(15, 143)]
    [InlineData(2, 130)]
    [InlineData(1, 129)]
    public void A_shutdown_signal_saves_writes_the_report_and_exits_with_the_conventional_code(int signal, int exitCode)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Needs Unix signals.");
        var report = Path.Combine(folder, "report.json");
        // So many frames that the run cannot end by itself before the signal arrives.
        using var run = ProgramProcess.Start("--headless", "--autoplay", "--frames", "100000000", "--seed", "3", "--data", DataPath, "--report", report);
        // A signal sent too early could end the process before it is ready to handle one, and
        // nothing would be saved.
        run.WaitUntilStarted();

        run.Signal(signal);

        Assert.Equal(exitCode, run.WaitForExit());
        Assert.True(File.Exists(report), run.Errors);
        using var summary = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(summary.RootElement.GetProperty("frames").GetInt64() > 0);
        var settings = new StoredSettings(Path.Combine(DataPath, StoredSettings.DefaultFileName));
        Assert.True(settings.Count > 0, "nothing was saved");
        Assert.Null(settings.CorruptFileKeptAt);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("under a file")]
    [InlineData("under /proc")]
    public void A_report_that_cannot_be_written_is_reported_with_a_failing_exit_after_saving(string where)
    {
        // Three ways for a write to fail: the path is already a folder, its parent is a plain
        // file, or it lies in /proc, where files cannot be created.
        var report = where switch
        {
            "a folder" => Directory.CreateDirectory(Path.Combine(folder, "report.json")).FullName,
            "under a file" => Path.Combine(CreateFile(Path.Combine(folder, "plain")), "report.json"),
            _ => "/proc/pellam-report.json",
        };

        var (exitCode, _, errors) = ProgramProcess.Run(AppContext.BaseDirectory, "--headless", "--frames", "30", "--data", DataPath, "--report", report);

        Assert.Equal(1, exitCode);
        Assert.Contains($"Could not write the report to '{report}'", errors, StringComparison.Ordinal);
        // A failed report must not cost the player the save.
        Assert.True(File.Exists(Path.Combine(DataPath, StoredSettings.DefaultFileName)), "the settings were not saved");
    }

    [Theory]
    [InlineData("--data")]
    [InlineData("--report")]
    [InlineData("--screenshot")]
    public void An_empty_path_is_refused_with_the_usage(string option)
    {
        var (exitCode, _, errors) = ProgramProcess.Run(AppContext.BaseDirectory, "--headless", option, "");

        Assert.Equal(2, exitCode);
        Assert.Contains($"{option} needs a value", errors, StringComparison.Ordinal);
        Assert.Contains("Usage: Pellam", errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("data/game/game.json", 1)]
    [InlineData("data/ranks.json", 1)]
    [InlineData("data/localization/english.json", 1)]
    [InlineData("data", 1)]
    [InlineData("data/localization/german.json", 0)]
    public void Missing_content_stops_the_game_with_one_line_naming_it_and_optional_content_is_a_warning(string missing, int exitCode)
    {
        // The case deletes content, so it works on a copy and leaves the program that other tests
        // run untouched.
        var program = Directory.CreateDirectory(Path.Combine(folder, "program")).FullName;
        ProgramProcess.CopyProgram(program);
        var target = Path.Combine(program, "content", missing);
        // The "data" case names a folder, which File.Delete cannot remove.
        if (Directory.Exists(target))
        {
            Directory.Delete(target, recursive: true);
        }
        else
        {
            File.Delete(target);
        }

        var (code, output, errors) = ProgramProcess.Run(program, "--headless", "--frames", "5", "--data", DataPath);

        Assert.Equal(exitCode, code);
        // Both streams are searched together, so the test does not depend on which one carries the
        // line, and a second mention of the missing path would fail it too.
        var named = (output + errors).Split('\n').Where(line => line.Contains(missing, StringComparison.Ordinal)).ToArray();
        Assert.Single(named);
        Assert.StartsWith(exitCode == 0 ? "[warning]" : "[error]", named[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_data_folder_check_leaves_no_probe_and_removes_those_of_killed_runs()
    {
        Directory.CreateDirectory(DataPath);
        var stale = Path.Combine(DataPath, ".write-check-999999999");
        File.WriteAllText(stale, "ok");

        Assert.Null(DataFolder.Check(DataPath));

        // The pattern covers the stale file made above as well as any probe the check itself has
        // written.
        Assert.Empty(Directory.GetFiles(DataPath, ".write-check-*"));
    }

    private static string CreateFile(string path)
    {
        File.WriteAllText(path, "not a folder");
        return path;
    }
}
