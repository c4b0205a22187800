/*
 * Logger.Write sends Info to standard output, the other levels to standard error.
 */
namespace Palmgrove.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
