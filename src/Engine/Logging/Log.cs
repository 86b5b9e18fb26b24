using System.Globalization;

namespace Engine.Logging;

/// <summary>
/// Process-wide log: information, warning and error lines go to the console, to an optional
/// log file and to <see cref="LineWritten"/>, which the on-screen console reads.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static TextWriter? file;
    private static int errorCount;
    private static int warningCount;
    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines are echoed to standard output / standard error.</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Raised after a line is written, on the thread that wrote it.</summary>
    public static event Action<LogLine>? LineWritten;

    /// <summary>Number of error lines written since start-up (or the last <see cref="ResetCounters"/>).</summary>
    public static int ErrorCount => Volatile.Read(ref errorCount);

    /// <summary>Number of warning lines written since start-up (or the last <see cref="ResetCounters"/>).</summary>
    public static int WarningCount => Volatile.Read(ref warningCount);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);

    public static void ResetCounters()
    {
        Interlocked.Exchange(ref errorCount, 0);
        Interlocked.Exchange(ref warningCount, 0);
    }

    /// <summary>Also writes every line to <paramref name="path"/> (appending). Pass null to stop.</summary>
    public static void OpenFile(string? path)
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
            if (path is null)
            {
                return;
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file = new StreamWriter(stream) { AutoFlush = true };
        }
    }

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref errorCount);
        }
        else if (level == LogLevel.Warning)
        {
            Interlocked.Increment(ref warningCount);
        }

        var line = new LogLine(level, message, Clock.Elapsed.TotalSeconds);
        lock (Gate)
        {
            if (WriteToConsole)
            {
                var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine(Prefix(level) + message);
            }

            file?.WriteLine(DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture) + " " + Prefix(level) + message);
        }

        LineWritten?.Invoke(line);
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
