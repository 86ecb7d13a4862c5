/*
 * LogState picks prefix, console stream and error recording by these.
 */
namespace Avtopark.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
