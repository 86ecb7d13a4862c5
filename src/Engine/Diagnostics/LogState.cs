namespace Avtopark.Engine;

/// <summary>Where one running game's log lines go: attached sinks, plus a record of every error for reports.</summary>
public sealed class LogState
{
    private readonly List<Action<LogLevel, string>> sinks = new();

    /// <summary>Every error and exception logged so far, in order.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>Write lines to the console too (on by default; tests switch it off to keep output short).</summary>
    public bool Console { get; set; } = true;

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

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
            if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
            else System.Console.WriteLine(line);
        }
        foreach (var sink in sinks.ToArray()) sink(level, message);
    }
}
