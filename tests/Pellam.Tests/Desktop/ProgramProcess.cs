/*
 * Starts the desktop program as a child process and gathers its two output streams while a test
 * waits for it, signals it or lets it finish. Run is the whole path in one call: StartIn, then
 * WaitForExit, then the gathered text. The stream callbacks and the test's thread share the two
 * builders, so both sides lock the builder they touch. CopyProgram fills a folder that can then be
 * passed to StartIn or Run. An instance has to be disposed, which also ends a process that is
 * still running.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Pellam.Tests.Desktop;

/// <summary>The real program started as its own process, from the test's output folder or a copy of it.</summary>
internal sealed partial class ProgramProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();
    /// <summary>
    /// Completed from a stream callback; the option keeps a waiter's continuation from running on
    /// that callback's thread.
    /// </summary>
    private readonly TaskCompletionSource firstLine = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ProgramProcess(string folder, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Path.Combine(folder, OperatingSystem.IsWindows() ? "Pellam.Desktop.exe" : "Pellam.Desktop"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Collect(output, e.Data);
        process.ErrorDataReceived += (_, e) => Collect(errors, e.Data);
        // Lines are raised only once reading begins, so handlers attached after the start but
        // before this call miss nothing.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (errors)
            {
                return errors.ToString();
            }
        }
    }

    public static ProgramProcess Start(params string[] args) => StartIn(AppContext.BaseDirectory, args);

    public static ProgramProcess StartIn(string folder, params string[] args) => new(folder, args);

    /// <summary>Runs the program to its end and returns its exit code.</summary>
    public static (int ExitCode, string Output, string Errors) Run(string folder, params string[] args)
    {
        using var run = StartIn(folder, args);
        return (run.WaitForExit(), run.Output, run.Errors);
    }

    /// <summary>Copies the program (its assemblies and content) to <paramref name="to"/>, so a test may damage the content.</summary>
    public static void CopyProgram(string to)
    {
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.GetFiles(from))
        {
            // Copies without overwriting, so the target folder has to exist already and must not
            // hold these files, or the copy throws.
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        if (!OperatingSystem.IsWindows())
        {
            // Outside Windows the copy can only be started with its execute permission, so the
            // mode is taken over from the source file.
            File.SetUnixFileMode(Path.Combine(to, "Pellam.Desktop"), File.GetUnixFileMode(Path.Combine(from, "Pellam.Desktop")));
        }

        foreach (var file in Directory.GetFiles(Path.Combine(from, "content"), "*", SearchOption.AllDirectories))
        {
            // The path relative to the program's folder keeps the subfolders: content/a/b.txt
            // lands in content/a below the target.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Waits until the program has written its first line (it is running its start-up by then).</summary>
    public void WaitUntilStarted() => Assert.True(firstLine.Task.Wait(Patience), "the program wrote nothing");

    /// <summary>
    /// Goes through libc, so it works on Unix-like systems only; kill returns 0 when the signal was
    /// sent.
    /// </summary>
    public void Signal(int number) => Assert.Equal(0, kill(process.Id, number));

    public int WaitForExit()
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not end");
        }

        // The wait with a time limit can return before the redirected streams are read to their
        // end. This one also waits for them, so Run returns the complete text.
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.Dispose();
    }

    private void Collect(StringBuilder into, string? line)
    {
        // A null line marks the end of the stream, not an empty line.
        if (line is null)
        {
            return;
        }

        lock (into)
        {
            into.AppendLine(line);
        }

        // Runs for each line of either stream, so it has to be the Try form: a plain SetResult
        // would throw on the second line.
        firstLine.TrySetResult();
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
