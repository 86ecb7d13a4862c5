using System.Net;

namespace Avtopark.Net.Server;

/// <summary>The dedicated server: what <c>avtopark server</c> runs until it is cancelled (or, if asked, until it has been idle a while).</summary>
public static class NuvexServerHost
{
    public const int DefaultPort = 27015;
    public const int DefaultMaxRooms = 1000;

    /// <summary>
    /// Listens on <paramref name="bind"/> (all interfaces when null) until <paramref name="cancellation"/> fires,
    /// then shuts down cleanly. With <paramref name="exitWhenIdle"/> it also stops once it has held no room and
    /// no connection for that long. Every log line goes to <paramref name="log"/>, the first says where it listens.
    /// As a member of a cluster, <paramref name="cluster"/> answers the server's creates and joins, and its
    /// <see cref="IClusterLifetime.StartAsync"/> (once the server listens) and <see cref="IClusterLifetime.StopAsync"/>
    /// (before the server stops) join and leave the cluster.
    /// </summary>
    public static async Task RunAsync(int port, int maxRooms, CancellationToken cancellation, IPAddress? bind = null,
        TimeSpan? exitWhenIdle = null, Action<string>? log = null, IClusterLifetime? cluster = null)
    {
        log ??= line => Console.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
        using var server = new NuvexServer(new NuvexServerOptions { BindAddress = bind ?? IPAddress.Any, Log = log, Cluster = cluster });
        server.Start(port, maxRooms);
        if (cluster != null)
        {
            try
            {
                await cluster.StartAsync(server, cancellation).ConfigureAwait(false);
            }
            catch
            {
                server.Stop();
                throw;
            }
        }
        var idleSince = DateTime.UtcNow;
        try
        {
            while (!cancellation.IsCancellationRequested)
            {
                await Task.Delay(TimeSpan.FromSeconds(1), cancellation).ConfigureAwait(false);
                if (exitWhenIdle is not { } idle) continue;
                var stats = server.GetStatistics();
                if (stats.Rooms > 0 || stats.Peers > 0) idleSince = DateTime.UtcNow;
                else if (DateTime.UtcNow - idleSince >= idle)
                {
                    log($"no room and no player for {idle.TotalSeconds:0} s: stopping");
                    break;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        if (cluster != null)
        {
            // No new player is sent here once its players are being told that the server goes.
            try
            {
                await cluster.StopAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                log($"leaving the cluster failed: {e.GetType().Name}: {e.Message}");
            }
        }
        server.Stop();
    }
}
