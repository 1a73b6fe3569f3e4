/*
 * Orders severities ascending, since Log captures a stack trace from Error upward.
 */
namespace Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Assert,
    Exception,
}
