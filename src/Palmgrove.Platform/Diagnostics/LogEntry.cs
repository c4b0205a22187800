namespace Palmgrove.Platform.Diagnostics;

/// <summary>One log line of a World: its level, its text (always one line), the frame and game time it was written at.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame, double Time)
{
    public override string ToString() => $"{Level.ToString().ToUpperInvariant()} {Message}";
}
