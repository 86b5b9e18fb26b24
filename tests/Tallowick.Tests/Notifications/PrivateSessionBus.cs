/*
 * Runs a dbus-daemon process from a configuration written to a temporary folder and offers its
 * address to the tests. Start is the way in: the constructor records a missing program, a failed
 * start or a missing address in SkipReason, and Start then disposes the object and skips the test.
 * Dispose stops the process first and then deletes the folder that held its socket and
 * configuration.
 */
using System.Diagnostics;

namespace Tallowick.Tests.Notifications;

/// <summary>
/// A session bus of the test's own (dbus-daemon on a socket in a temporary folder), so notification tests
/// never reach the desktop of whoever runs them. <see cref="SkipReason"/> says why none could be started.
/// </summary>
internal sealed class PrivateSessionBus : IDisposable
{
    private const string Configuration = """
        <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
         "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
        <busconfig>
          <type>session</type>
          <listen>unix:dir=FOLDER</listen>
          <auth>EXTERNAL</auth>
          <policy context="default">
            <allow send_destination="*" eavesdrop="true"/>
            <allow eavesdrop="true"/>
            <allow own="*"/>
          </policy>
        </busconfig>
        """;

    /// <summary>
    /// Null when the program was not found or did not start, which Dispose allows for.
    /// </summary>
    private readonly Process? daemon;
    private readonly string folder;

    private PrivateSessionBus()
    {
        folder = Directory.CreateTempSubdirectory("pellam-bus-").FullName;
        var daemonPath = FindOnPath("dbus-daemon");
        if (daemonPath is null)
        {
            SkipReason = "dbus-daemon is not installed (Debian: apt-get install dbus-daemon).";
            return;
        }

        var config = Path.Combine(folder, "bus.conf");
        File.WriteAllText(config, Configuration.Replace("FOLDER", folder, StringComparison.Ordinal));
        // The address goes to standard output, where it is read below. Without --nofork the daemon
        // would detach, and killing this process would not stop it.
        var start = new ProcessStartInfo(daemonPath, ["--config-file=" + config, "--print-address=1", "--nofork"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        daemon = Process.Start(start);
        if (daemon is null)
        {
            SkipReason = "dbus-daemon did not start.";
            return;
        }

        daemon.ErrorDataReceived += static (_, _) => { };
        // Reads and drops the error output, because a full pipe could block the daemon.
        daemon.BeginErrorReadLine();
        var line = daemon.StandardOutput.ReadLineAsync();
        // Waits ten seconds at most; a daemon that exits early ends the stream, and the null line
        // counts as no address.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            SkipReason = "dbus-daemon did not report its address.";
            return;
        }

        Address = line.Result.Trim();
    }

    public string Address { get; } = string.Empty;

    public string? SkipReason { get; }

    /// <summary>Starts a bus, or skips the calling test with the reason when none can be started.</summary>
    public static PrivateSessionBus Start()
    {
        var bus = new PrivateSessionBus();
        if (bus.SkipReason is { } reason)
        {
            // Skip throws, so the process and folder are released first; the caller never receives
            // this object.
            bus.Dispose();
            Assert.Skip(reason);
        }

        return bus;
    }

    public void Dispose()
    {
        try
        {
            if (daemon is { HasExited: false })
            {
                daemon.Kill();
                daemon.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        daemon?.Dispose();
        try
        {
            // A folder that cannot be removed is left behind, so that cleaning up does not fail a
            // test.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var directory in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(directory, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
