namespace Engine.Logging;

/// <summary>
/// One written log line, as the on-screen console and tests see it. A line written for an exception
/// carries the exception's stack trace (empty when it was never thrown); other lines carry none.
/// </summary>
public readonly record struct LogLine(LogLevel Level, string Message, double RealTime, string? StackTrace = null)
{
    public bool IsException => StackTrace is not null;
}
