using System.Diagnostics;
using System.Text.Json;
using Engine.Tests.Window;

namespace Pellam.Bench.Game;

/// <summary>
/// The program itself, published as it ships (compiled ahead of time) and started as a player starts it,
/// headless and in a window under the virtual screen: milliseconds from process start to the end of the
/// first frame, the median of several runs after one that warms the disk cache. The same figures for the
/// plain build (what <c>dotnet run</c> starts) follow.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    private const int Runs = 7;
    private const string ProjectPath = "src/Pellam.Desktop/Pellam.Desktop.csproj";

    public string Name => "startup";

    public void Run(BenchReport report)
    {
        var published = Directory.CreateTempSubdirectory("pellam-bench-published-").FullName;
        try
        {
            if (Publish(published) is { } failure)
            {
                Console.Error.WriteLine("startup: the program could not be published, " + failure);
                return;
            }

            Measure(report, "startup.", Program(published));
            Measure(report, "startup.build_", Program(AppContext.BaseDirectory));
        }
        finally
        {
            Directory.Delete(published, recursive: true);
        }
    }

    private static void Measure(BenchReport report, string prefix, string program)
    {
        if (!File.Exists(program))
        {
            Console.Error.WriteLine("startup: skipped, the program was not found at " + program);
            return;
        }

        report.Add(prefix + "headless_first_frame_ms", Median(program, "--headless"), "ms");
        if (VirtualScreen.EnsureDisplay() is { } problem)
        {
            Console.Error.WriteLine("startup: window skipped, " + problem);
            return;
        }

        report.Add(prefix + "window_first_frame_ms", Median(program, null), "ms");
    }

    private static string Program(string folder) => Path.Combine(folder, OperatingSystem.IsWindows() ? "Pellam.Desktop.exe" : "Pellam.Desktop");

    /// <summary>Publishes the program from the repository the bench was built in; returns why not, or null.</summary>
    private static string? Publish(string output)
    {
        var root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, ProjectPath)))
        {
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        }

        if (root is null)
        {
            return "the repository was not found above " + AppContext.BaseDirectory;
        }

        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList = { "publish", Path.Combine(root, ProjectPath), "-c", "Release", "-o", output, "-nologo", "-v", "quiet" },
        };
        start.Environment.Remove("DOTNET_GCgen0size");
        using var process = Process.Start(start)!;
        var log = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : log.Result + errors.Result;
    }

    private static double Median(string program, string? mode)
    {
        var folder = Directory.CreateTempSubdirectory("pellam-bench-start-").FullName;
        try
        {
            var times = new List<double>();
            for (var run = 0; run <= Runs; run++)
            {
                var time = FirstFrame(program, mode, folder);
                if (run > 0)
                {
                    times.Add(time);
                }
            }

            times.Sort();
            return times[times.Count / 2];
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double FirstFrame(string program, string? mode, string folder)
    {
        var reportPath = Path.Combine(folder, "report.json");
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList = { "--frames", "1", "--data", folder, "--report", reportPath },
        };
        if (mode is not null)
        {
            start.ArgumentList.Add(mode);
        }

        // The first run of a new data folder makes its settings; every run after it starts as a returning player's.
        start.Environment.Remove("DOTNET_GCgen0size");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"The program failed ({process.ExitCode}): {errors.Result}{output.Result}");
        }

        using var document = JsonDocument.Parse(File.ReadAllText(reportPath));
        return document.RootElement.GetProperty("firstFrameMs").GetDouble();
    }
}
