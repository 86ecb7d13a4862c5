/*
 * Turns each message into text and hands it with a level to the log state of the current engine
 * context. That state is looked up on every call, so lines go to whichever game's context is
 * entered at the time.
 */
namespace Avtopark.Engine;

/// <summary>The game's log: the console, the log file of the data folder and any attached sink.</summary>
public static class Debug
{
    private static LogState State => EngineContext.Current.Log;

    public static void Log(object? message) => State.Write(LogLevel.Info, message?.ToString() ?? "null");

    public static void Log(object? message, Object? context) => State.Write(LogLevel.Info, WithContext(message, context));

    public static void LogWarning(object? message) => State.Write(LogLevel.Warning, message?.ToString() ?? "null");

    public static void LogWarning(object? message, Object? context) => State.Write(LogLevel.Warning, WithContext(message, context));

    public static void LogError(object? message) => State.Write(LogLevel.Error, message?.ToString() ?? "null");

    public static void LogError(object? message, Object? context) => State.Write(LogLevel.Error, WithContext(message, context));

    public static void LogException(Exception e, Object? context = null)
        => State.Write(LogLevel.Error, WithContext($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}", context));

    /// <summary>
    /// Formats with the invariant culture, so 1.5 keeps its point on every machine; literal braces
    /// in the format must be doubled.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) => Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>
    /// Without a context a null message reads "null"; with one, interpolation renders it empty,
    /// leaving just " [name]".
    /// </summary>
    private static string WithContext(object? message, Object? context)
        => context is null ? message?.ToString() ?? "null" : $"{message} [{SafeName(context)}]";

    private static string SafeName(Object o)
    {
        // Reading the name can throw InvalidOperationException; the type name then stands in, so
        // the line is still logged.
        try { return o.name; }
        catch (InvalidOperationException) { return o.GetType().Name; }
    }
}
