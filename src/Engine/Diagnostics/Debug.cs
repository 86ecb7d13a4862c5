using System.Text.RegularExpressions;

namespace Avtopark.Engine;

/// <summary>The game's log: the console, the log file of the data folder and any attached sink.</summary>
public static partial class Debug
{
    private static void Write(LogLevel level, string message) => EngineContext.Current.Log.Write(level, PlainText(message));

    /// <summary>
    /// The log is plain text: rich-text tags that a message may carry for a screen (colour, bold, italic,
    /// size) are taken out, their words kept.
    /// </summary>
    public static string PlainText(string message) => message.IndexOf('<', StringComparison.Ordinal) < 0 ? message : Markup().Replace(message, "");

    [GeneratedRegex(@"</?(?:color|b|i|size)(?:=[^<>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Markup();

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "null");

    public static void Log(object? message, Object? context) => Write(LogLevel.Info, WithContext(message, context));

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "null");

    public static void LogWarning(object? message, Object? context) => Write(LogLevel.Warning, WithContext(message, context));

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "null");

    public static void LogError(object? message, Object? context) => Write(LogLevel.Error, WithContext(message, context));

    public static void LogException(Exception e, Object? context = null)
        => Write(LogLevel.Error, WithContext($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}", context));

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
