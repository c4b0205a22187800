/*
 * Turns messages into text and passes them to the current World's Logger, looked up on each call,
 * so a line lands in whichever World is current then.
 */
using System.Globalization;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Diagnostics;

/// <summary>Log lines of the current World (see <see cref="Logger"/>).</summary>
public static class Debug
{
    public static void Log(object? message) => World.Current.Log.Write(LogLevel.Info, Text(message));

    public static void LogWarning(object? message) => World.Current.Log.Write(LogLevel.Warning, Text(message));

    public static void LogError(object? message) => World.Current.Log.Write(LogLevel.Error, Text(message));

    public static void LogException(Exception exception) => World.Current.Log.Exception(exception);

    /// <summary>
    /// Formatting comes first, so a literal brace in the format must be doubled or string.Format
    /// throws before anything is logged.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) => Log(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogWarningFormat(string format, params object?[] args) => LogWarning(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(CultureInfo.InvariantCulture, format, args));

    /// <summary>
    /// The invariant culture keeps lines alike on every device: 1.5 logs as "1.5", even where the
    /// local decimal sign is a comma.
    /// </summary>
    static string Text(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "Null",
    };
}
