using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Tests.Window;

/// <summary>
/// Makes sure a display exists for window tests: uses DISPLAY when set, otherwise starts Xvfb (when
/// installed) for the life of the test process. Returns a reason to skip when neither is possible.
/// </summary>
public static partial class VirtualScreen
{
    private static readonly Lazy<string?> Problem = new(Start);
    private static Process? xvfb;

    public static string? EnsureDisplay() => Problem.Value;

    private static string? Start()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        var xvfbPath = FindOnPath("Xvfb");
        if (xvfbPath is null)
        {
            return "No display and no Xvfb: install xvfb (Debian: apt-get install xvfb) or set DISPLAY to run window tests.";
        }

        var start = new ProcessStartInfo(xvfbPath)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        xvfb = Process.Start(start)!;

        // Xvfb is chatty on standard error; drain it so a full pipe never blocks the server.
        xvfb.ErrorDataReceived += static (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLine();
        if (!int.TryParse(line, out var display))
        {
            return "Xvfb did not report a display number.";
        }

        // The window library reads the native environment, which Environment.SetEnvironmentVariable does not change.
        Environment.SetEnvironmentVariable("DISPLAY", ":" + display);
        _ = SetNativeEnvironment("DISPLAY", ":" + display, 1);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                xvfb.Kill();
            }
            catch (InvalidOperationException)
            {
            }
        };
        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
