namespace Engine.Logging;

/// <summary>One written log line, as the on-screen console and tests see it.</summary>
public readonly record struct LogLine(LogLevel Level, string Message, double RealTime);
