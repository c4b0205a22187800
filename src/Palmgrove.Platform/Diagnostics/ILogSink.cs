namespace Palmgrove.Platform.Diagnostics;

/// <summary>Receives every log line of the World it is attached to.</summary>
public interface ILogSink
{
    void Write(string worldName, LogEntry entry);
}
