using System.Globalization;
using System.Text;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Diagnostics;

/// <summary>
/// A World's log: every line goes to the attached sinks, to the console when the World asks for it,
/// and to <c>DATA/logs/palmgrove.log</c>. Lines are single lines: embedded line breaks are folded.
/// </summary>
public sealed class Logger : IDisposable
{
    readonly World world;
    readonly List<ILogSink> sinks = new();
    StreamWriter? file;

    internal Logger(World world) => this.world = world;

    /// <summary>The log file's path, or null when it couldn't be opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Frame statistics shown by the desktop's F3 overlay.</summary>
    public FrameStatistics Statistics { get; } = new();

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    /// <summary>Attaches and returns a new capture sink.</summary>
    public LogCapture Capture()
    {
        var capture = new LogCapture();
        AddSink(capture);
        return capture;
    }

    public void Write(LogLevel level, string? message)
    {
        var entry = new LogEntry(level, OneLine(message ?? "Null"), world.Time.FrameCount, world.Time.GameTime);
        foreach (var sink in sinks.ToArray())
        {
            sink.Write(world.Name, entry);
        }
        if (world.Options.ConsoleLog)
        {
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(Format(entry));
        }
        if (file is not null)
        {
            try
            {
                file.WriteLine(Format(entry));
            }
            catch (IOException)
            {
                file = null;
            }
        }
    }

    /// <summary>Logs an exception as one error line: its type, message and the frame it was thrown in.</summary>
    public void Exception(Exception ex)
    {
        if (ex is AggregateException { InnerExceptions.Count: 1 } aggregate)
        {
            ex = aggregate.InnerExceptions[0];
        }
        var where = ex.StackTrace?.Split('\n', 2)[0].Trim();
        Write(LogLevel.Exception, where is { Length: > 0 } ? $"{ex.GetType().Name}: {ex.Message} ({where})" : $"{ex.GetType().Name}: {ex.Message}");
    }

    internal void OpenFile()
    {
        if (!world.Options.FileLog)
        {
            return;
        }
        try
        {
            var folder = Path.Combine(world.DataPath, "logs");
            Directory.CreateDirectory(folder);
            FilePath = Path.Combine(folder, "palmgrove.log");
            file = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FilePath = null;
            file = null;
            Write(LogLevel.Error, $"Log file can't be opened in {world.DataPath}: {ex.Message}");
        }
    }

    string Format(LogEntry entry) =>
        string.Create(CultureInfo.InvariantCulture, $"[{world.Name} f{entry.Frame} {entry.Time:0.000}] {entry}");

    static string OneLine(string message) =>
        message.Contains('\n') || message.Contains('\r')
            ? message.Replace("\r\n", " | ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' ')
            : message;

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
