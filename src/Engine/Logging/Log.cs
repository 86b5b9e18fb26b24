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

    /// <summary>
    /// An error line for <paramref name="exception"/>: the console and the file get the whole description;
    /// <see cref="LineWritten"/> gets its type and message as the text and the rest (inner exceptions and the
    /// stack trace) as <see cref="LogLine.StackTrace"/>.
    /// </summary>
    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var prefix = context is null ? string.Empty : context + ": ";
        var text = exception.ToString();
        var type = exception.GetType().ToString();
        var head = exception.Message.Length > 0 ? type + ": " + exception.Message : type;
        string trace;
        if (text.StartsWith(head, StringComparison.Ordinal))
        {
            trace = text[head.Length..].TrimStart('\r', '\n');
        }
        else
        {
            head = text;
            trace = exception.StackTrace ?? string.Empty;
        }

        Write(LogLevel.Error, prefix + head, trace, prefix + text);
    }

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

    public static void Write(LogLevel level, string message) => Write(level, message, null, message);

    private static void Write(LogLevel level, string message, string? stackTrace, string echoed)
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

        var line = new LogLine(level, message, Clock.Elapsed.TotalSeconds, stackTrace);
        lock (Gate)
        {
            if (WriteToConsole)
            {
                var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine(Prefix(level) + echoed);
            }

            file?.WriteLine(DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture) + " " + Prefix(level) + echoed);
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
