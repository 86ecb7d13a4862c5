namespace Avtopark.Engine;

/// <summary>Where one running game's log lines go: attached sinks, plus a record of every error for reports.</summary>
public sealed class LogState
{
    private readonly List<Action<LogLevel, string>> sinks = new();

    /// <summary>Every error and exception logged so far, in order.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Write lines to the console too (on by default; tests switch it off to keep output short).</summary>
    public bool Console { get; set; } = true;

    /// <summary>
    /// Adds a sink. The first one also gets the lines written before any sink was there (the window's
    /// start-up, a damaged font), so they reach the log file too.
    /// </summary>
    public void AddSink(Action<LogLevel, string> sink)
    {
        sinks.Add(sink);
        if (early is null) return;
        var lines = early;
        early = null;
        foreach (var (level, message) in lines) sink(level, message);
    }

    private const int EarlyLinesKept = 100;
    private List<(LogLevel, string)>? early = new();

    public void RemoveSink(Action<LogLevel, string> sink) => sinks.Remove(sink);

    internal void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
        if (Console)
        {
            var line = level switch
            {
                LogLevel.Warning => "warning: " + message,
                LogLevel.Error => "error: " + message,
                _ => message,
            };
#pragma warning disable RS0030 // The log is the one place engine and game lines reach the console.
            if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
            else System.Console.WriteLine(line);
#pragma warning restore RS0030
        }
        if (sinks.Count == 0 && early is { Count: < EarlyLinesKept }) early.Add((level, message));
        foreach (var sink in sinks.ToArray()) sink(level, message);
    }
}
