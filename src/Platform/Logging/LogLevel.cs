/*
 * Grades a log line; Log.Write prefixes Warning and Error, not Info.
 */
namespace Platform.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
