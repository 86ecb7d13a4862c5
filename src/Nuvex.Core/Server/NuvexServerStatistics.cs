namespace Avtopark.Net.Server;

/// <summary>Counters of a running server, read together.</summary>
public sealed record NuvexServerStatistics
{
    public int Peers { get; init; }
    public int Rooms { get; init; }
    public int ActivePlayers { get; init; }
    public long MessagesReceived { get; init; }
    public long MessagesSent { get; init; }

    /// <summary>Malformed, unknown or unauthorised messages; each one was logged (or counted in a "suppressed" line).</summary>
    public long MessagesRejected { get; init; }

    /// <summary>Messages dropped by the per-peer rate limit.</summary>
    public long MessagesThrottled { get; init; }

    /// <summary>UDP payload bytes as the transport counts them, headers, acknowledgements and keep-alives included.</summary>
    public long BytesReceived { get; init; }
    public long BytesSent { get; init; }

    /// <summary>Processor time used by the socket threads together, measured at their last housekeeping; zero where the platform does not report it.</summary>
    public TimeSpan LoopCpuTime { get; init; }

    public int SocketThreads { get; init; }

    /// <summary>Processor time used by the room threads together, measured at their last housekeeping.</summary>
    public TimeSpan RoomThreadsCpuTime { get; init; }

    public int RoomThreads { get; init; }

    /// <summary>
    /// Counts of car-state relay latencies (<see cref="LatencyHistogram"/> steps): from a socket thread taking a
    /// state in to its copies being handed to the transport, which puts them on the wire at their socket threads' next turns.
    /// </summary>
    public long[] StateRelayLatency { get; init; } = [];
    public TimeSpan Uptime { get; init; }
}
