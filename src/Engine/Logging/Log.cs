using System.Globalization;

namespace Engine.Logging;

/// <summary>
/// Process-wide log: information, warning and error lines go to the console, to an optional
/// log file and to <see cref="LineWritten"/>, which the on-screen console reads. The file is rotated
/// when it grows past <see cref="MaximumFileBytes"/>, keeping <see cref="OldFilesKept"/> older ones.
/// A file that cannot be opened or written is reported once and dropped; logging never throws.
/// </summary>
public static class Log
{
    /// <summary>Old files kept beside the log: "name.1" (the newer) and "name.2".</summary>
    public const int OldFilesKept = 2;

    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;
    private static int errorCount;
    private static int warningCount;
    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Size at which the log file is rotated.</summary>
    public static long MaximumFileBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>The file lines are written to; null when there is none or writing it failed.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate)
            {
                return file is null ? null : filePath;
            }
        }
    }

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

    /// <summary>
    /// Also writes every line to <paramref name="path"/> (appending; a file already past the size cap is
    /// rotated first). Pass null to stop. Returns false, after reporting why, when the file cannot be opened.
    /// </summary>
    public static bool OpenFile(string? path)
    {
        string? failure;
        lock (Gate)
        {
            CloseFile();
            filePath = path is null ? null : Path.GetFullPath(path);
            if (filePath is null)
            {
                return true;
            }

            failure = TryOpen(rotateFirst: File.Exists(filePath) && new FileInfo(filePath).Length >= MaximumFileBytes);
        }

        Report(failure);
        return failure is null;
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
        string? failure;
        lock (Gate)
        {
            if (WriteToConsole)
            {
                try
                {
                    var writer = level == LogLevel.Error ? Console.Error : Console.Out;
                    writer.WriteLine(Prefix(level) + echoed);
                }
                catch (IOException)
                {
                    // A closed terminal or pipe: the line still reaches the file and the on-screen console.
                }
            }

            failure = file is null ? null : WriteToFile(DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture) + " " + Prefix(level) + echoed);
        }

        LineWritten?.Invoke(line);
        Report(failure);
    }

    // Called under the gate. Returns what went wrong, after which the file is no longer written.
    private static string? WriteToFile(string text)
    {
        try
        {
            file!.WriteLine(text);
            fileBytes += System.Text.Encoding.UTF8.GetByteCount(text) + Environment.NewLine.Length;
            return fileBytes >= MaximumFileBytes ? TryOpen(rotateFirst: true) : null;
        }
        catch (Exception exception)
        {
            CloseFile();
            return $"Could not write the log file {filePath} ({exception.Message}); log lines go to the console only from now on.";
        }
    }

    // Called under the gate: closes the current file, shifts the old ones when asked, and opens the path afresh.
    private static string? TryOpen(bool rotateFirst)
    {
        var path = filePath!;
        try
        {
            CloseFile();
            if (rotateFirst)
            {
                for (var i = OldFilesKept; i > 1; i--)
                {
                    var older = $"{path}.{i - 1}";
                    if (File.Exists(older))
                    {
                        File.Move(older, $"{path}.{i}", overwrite: true);
                    }
                }

                File.Move(path, path + ".1", overwrite: true);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            fileBytes = stream.Length;
            file = new StreamWriter(stream) { AutoFlush = true };
            return null;
        }
        catch (Exception exception)
        {
            CloseFile();
            return $"Could not open the log file {path} ({exception.Message}); log lines go to the console only.";
        }
    }

    private static void CloseFile()
    {
        var closing = file;
        file = null;
        try
        {
            closing?.Dispose();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The failure that closed it was reported already; what is left unflushed is lost with the disk.
        }
    }

    // Outside the gate: the failure goes to the console and the on-screen console as one error line.
    private static void Report(string? failure)
    {
        if (failure is not null)
        {
            Write(LogLevel.Error, failure);
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
