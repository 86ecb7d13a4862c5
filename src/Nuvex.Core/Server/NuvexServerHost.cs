using System.Net;

namespace Avtopark.Net.Server;

/// <summary>The dedicated server: what <c>avtopark server</c> runs until it is cancelled.</summary>
public static class NuvexServerHost
{
    public const int DefaultPort = 27015;
    public const int DefaultMaxRooms = 1000;

    /// <summary>Listens on all interfaces until <paramref name="cancellation"/> fires, then shuts down cleanly.</summary>
    public static async Task RunAsync(int port, int maxRooms, CancellationToken cancellation)
    {
        using var server = new NuvexServer(new NuvexServerOptions { BindAddress = IPAddress.Any });
        server.Start(port, maxRooms);
        try
        {
            await Task.Delay(Timeout.Infinite, cancellation).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        server.Stop();
    }
}
