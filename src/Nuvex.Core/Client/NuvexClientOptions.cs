namespace Avtopark.Net.Client;

public sealed class NuvexClientOptions
{
    /// <summary>
    /// Off (the game): the transport keeps its own threads for acknowledgements and keep-alives, and a long
    /// frame does not drop the connection. On (benchmarks with hundreds of clients): no threads at all, and
    /// <see cref="NuvexClient.Service"/> drives the transport too.
    /// </summary>
    public bool ManualNetworkMode { get; set; }

    /// <summary>Connection attempts and the delay between them; together they bound how long "unreachable" takes to tell.</summary>
    public int ConnectAttempts { get; set; } = 10;
    public int ConnectAttemptDelayMs { get; set; } = 300;

    public int DisconnectTimeoutMs { get; set; } = 10_000;

    /// <summary>Identifies the user across connections, so a dropped player can take its inactive slot back; random if unset.</summary>
    public string? UserId { get; set; }

    /// <summary>Warnings of the client (dropped messages, refused operations); the console by default.</summary>
    public Action<string>? Log { get; set; }
}
