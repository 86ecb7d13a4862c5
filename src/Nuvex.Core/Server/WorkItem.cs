namespace Avtopark.Net.Server;

/// <summary>
/// One thing for a room thread to do about a connection. A message's bytes live in a pooled buffer that
/// the thread hands back once it handled (or passed on) the message, so relaying allocates nothing.
/// </summary>
internal readonly struct WorkItem(WorkKind kind, ClientSession session, byte[]? buffer = null, int length = 0, string? reason = null, long receivedAt = 0)
{
    public WorkKind Kind { get; } = kind;
    public ClientSession Session { get; } = session;
    public byte[]? Buffer { get; } = buffer;
    public int Length { get; } = length;

    /// <summary>When a socket thread took the message in (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long ReceivedAt { get; } = receivedAt;

    /// <summary>Why a message was refused before it reached the room thread (empty, too large).</summary>
    public string? Reason { get; } = reason;
}
