/*
 * Collects entries in arrival order once attached to a Logger, and filters them by level or text
 * on demand.
 */
namespace Palmgrove.Platform.Diagnostics;

/// <summary>A sink that keeps the lines it receives, for tests.</summary>
public sealed class LogCapture : ILogSink
{
    readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>
    /// Evaluated lazily over the live list, so each enumeration sees later lines, and a write
    /// during one makes it throw.
    /// </summary>
    public IEnumerable<LogEntry> Errors => entries.Where(e => e.Level is LogLevel.Error or LogLevel.Exception);

    public IEnumerable<LogEntry> Warnings => entries.Where(e => e.Level == LogLevel.Warning);

    public void Write(string worldName, LogEntry entry) => entries.Add(entry);

    public int Count(string messagePart) => entries.Count(e => e.Message.Contains(messagePart, StringComparison.Ordinal));

    public void Clear() => entries.Clear();
}
