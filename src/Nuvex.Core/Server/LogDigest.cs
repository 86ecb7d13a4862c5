namespace Avtopark.Net.Server;

/// <summary>
/// Keeps a flood of like events out of the server's log: each kind of event (a rejected message, a
/// malformed one, a rate-limited peer, a transport complaint) writes at most one line a second. The first
/// of a quiet kind is written as it comes; the rest of that second are counted and summed up in one line
/// with the last example, so 100,000 bad datagrams cost a few lines, not 100,000.
/// Thread-safe: the transport library reports from its own threads too.
/// </summary>
internal sealed class LogDigest
{
    private sealed class Kind
    {
        public long LastWrittenMs = long.MinValue / 2;
        public int Suppressed;
        public string? LastExample;
        public readonly HashSet<int> Peers = [];
    }

    private readonly Action<string> _log;
    private readonly Func<long> _clock;
    private readonly Dictionary<string, Kind> _kinds = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public LogDigest(Action<string> log, Func<long> clock)
    {
        _log = log;
        _clock = clock;
    }

    /// <summary>Lines written so far.</summary>
    public long LinesWritten { get; private set; }

    /// <summary>Events of every kind reported so far, written or counted.</summary>
    public long EventsReported { get; private set; }

    /// <summary>Reports one event of <paramref name="kind"/>; <paramref name="peer"/> (0: none) is counted among the senders.</summary>
    public void Report(string kind, string line, int peer = 0)
    {
        string? write;
        lock (_gate)
        {
            EventsReported++;
            if (!_kinds.TryGetValue(kind, out var k))
                _kinds[kind] = k = new Kind();
            long now = _clock();
            if (now - k.LastWrittenMs >= 1000)
            {
                write = k.Suppressed > 0 ? $"{line} (and {Summary(kind, k)} before it)" : line;
                Reset(k, now);
            }
            else
            {
                k.Suppressed++;
                k.LastExample = line;
                if (peer != 0 && k.Peers.Count < 10_000)
                    k.Peers.Add(peer);
                write = null;
            }
            if (write != null)
                LinesWritten++;
        }
        if (write != null)
            _log(write);
    }

    /// <summary>Writes the counts of kinds whose second is over; called from the server's housekeeping.</summary>
    public void Flush()
    {
        List<string>? lines = null;
        lock (_gate)
        {
            long now = _clock();
            foreach (var (kind, k) in _kinds)
            {
                if (k.Suppressed == 0 || now - k.LastWrittenMs < 1000)
                    continue;
                (lines ??= []).Add($"{Summary(kind, k)} in the last {(now - k.LastWrittenMs) / 1000.0:0.#} s; the last: {k.LastExample}");
                Reset(k, now);
            }
            LinesWritten += lines?.Count ?? 0;
        }
        lines?.ForEach(_log);
    }

    private static string Summary(string kind, Kind k)
    {
        string from = k.Peers.Count > 0 ? $" from {k.Peers.Count} peer(s)" : "";
        return $"{k.Suppressed} more {kind}{from}";
    }

    private static void Reset(Kind k, long now)
    {
        k.LastWrittenMs = now;
        k.Suppressed = 0;
        k.LastExample = null;
        k.Peers.Clear();
    }
}
