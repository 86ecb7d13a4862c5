using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Avtopark.Net.Cluster;

/// <summary>
/// Orleans' warnings and errors into the room server's log, each kind (category and event) at most once in
/// five seconds with a count of the ones left out: a dead peer makes the silo complain many times a second.
/// </summary>
internal sealed class ServerLogProvider(Action<string> log) : ILoggerProvider
{
    private static readonly long Quiet = 5000;
    private readonly ConcurrentDictionary<string, (long At, int Skipped)> _last = new(StringComparer.Ordinal);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private void Write(string category, LogLevel level, EventId id, string message)
    {
        string kind = category + "#" + id.Id;
        long now = Environment.TickCount64;
        var (at, skipped) = _last.GetOrAdd(kind, (long.MinValue, 0));
        if (at != long.MinValue && now - at < Quiet)
        {
            _last[kind] = (at, skipped + 1);
            return;
        }
        _last[kind] = (now, 0);
        string more = skipped > 0 ? $" ({skipped} more like it left out)" : "";
        log($"cluster {level.ToString().ToLowerInvariant()}: {category}: {message}{more}");
    }

    private sealed class Logger(ServerLogProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            string message = formatter(state, exception);
            // A remark about the process's garbage collector, not about the cluster.
            if (message.Contains("ServerGC", StringComparison.Ordinal))
                return;
            if (exception != null)
                message += $" ({exception.GetType().Name}: {exception.Message})";
            owner.Write(category, logLevel, eventId, message);
        }
    }
}
