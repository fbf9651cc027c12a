/*
 * Severity of a log line; Log.Write prefixes warnings and errors, leaving Info bare.
 */
namespace Drillway.Platform.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
