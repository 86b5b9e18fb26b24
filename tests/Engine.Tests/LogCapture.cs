/*
 * Records log lines by subscribing to the static Log.LineWritten event, so it hears the whole
 * process, and it must be disposed or the event keeps it alive and collecting.
 */
using Engine.Logging;

namespace Engine.Tests;

/// <summary>Collects the log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> lines = [];

    public LogCapture()
    {
        Log.LineWritten += OnLine;
    }

    public IReadOnlyList<LogLine> Lines => lines;

    public int Count(LogLevel level, string containing)
    {
        lock (lines)
        {
            return lines.Count(l => l.Level == level && l.Message.Contains(containing, StringComparison.Ordinal));
        }
    }

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(LogLine line)
    {
        // Guards the list against lines logged from several threads.
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
