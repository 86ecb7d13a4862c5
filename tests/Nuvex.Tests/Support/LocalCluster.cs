/*
 * Runs several room servers in the test process as one cluster around a private Redis. The
 * constructor starts Redis, then each server, then all cluster members together, and returns only
 * when each member lists the full number of servers. Tests then reach servers through Members or
 * At and read the shared room directory through Rooms. Dispose takes things down in the opposite
 * direction, with Redis last.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Avtopark.Net.Cluster;
using Avtopark.Net.Server;

namespace Avtopark.Net.Tests.Support;

/// <summary>
/// A Redis and several room servers on loopback, each a member of one cluster (its own silo, in this
/// process), ready once every member sees every server in the directory.
/// </summary>
public sealed class LocalCluster : IDisposable
{
    public sealed record Member(NuvexServer Server, RoomClusterMember Cluster, ConcurrentQueue<string> Log)
    {
        public int Port => Server.Port;

        public string Address => $"127.0.0.1:{Server.Port}";

        /// <summary>
        /// Searches the lines of both the server and its cluster member, which write to one queue.
        /// </summary>
        public bool Logged(string fragment) => Log.Any(line => line.Contains(fragment, StringComparison.Ordinal));
    }

    public LocalCluster(int servers, Action<NuvexServerOptions>? configure = null, int maxRooms = 100)
    {
        // Stays outside the try: if Redis is missing or fails to start, there is nothing yet for
        // Dispose to stop.
        Redis = RedisProcess.Start();
        string clusterId = "test-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            for (int i = 0; i < servers; i++)
            {
                var log = new ConcurrentQueue<string>();
                // Chosen before the server starts, because the cluster settings must already carry
                // the port.
                int port = FreeUdpPort();
                var member = new RoomClusterMember(new ClusterSettings
                {
                    Redis = Redis.Endpoint,
                    AdvertisedHost = "127.0.0.1",
                    Port = port,
                    SiloPort = RedisProcess.FreeTcpPort(),
                    ClusterId = clusterId,
                }, log.Enqueue);
                var options = new NuvexServerOptions { Log = log.Enqueue, Cluster = member };
                // Runs once per server and after the defaults are set, so a test can override Log
                // or Cluster too.
                configure?.Invoke(options);
                var server = new NuvexServer(options);
                server.Start(port, maxRooms);
                Members.Add(new Member(server, member, log));
            }
            Task.WhenAll(Members.Select(m => m.Cluster.StartAsync(m.Server, CancellationToken.None))).WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
            var watch = Stopwatch.StartNew();
            // One lagging member is enough to keep waiting: with three servers, a member that
            // lists two holds the loop.
            while (Members.Any(m => m.Cluster.ListServersAsync().GetAwaiter().GetResult().Count < servers))
            {
                if (watch.Elapsed > TimeSpan.FromSeconds(30))
                    throw new TimeoutException("the servers did not all show in the directory");
                Thread.Sleep(100);
            }
        }
        catch
        {
            // A constructor that throws leaves the caller no object to dispose, so the cleanup has
            // to happen here.
            Dispose();
            throw;
        }
    }

    public RedisProcess Redis { get; }

    public List<Member> Members { get; } = [];

    /// <summary>
    /// Throws unless exactly one member has this address, written as in Member.Address.
    /// </summary>
    public Member At(string address) => Members.Single(m => m.Address == address);

    public IReadOnlyList<DirectoryRoom> Rooms(string lobby) => Members[0].Cluster.ListRoomsAsync(lobby).GetAwaiter().GetResult();

    public void Dispose()
    {
        try
        {
            Task.WhenAll(Members.Select(m => m.Cluster.StopAsync())).WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        }
        finally
        {
            // In the finally block, so servers and Redis go down even when a member fails to stop
            // within the 30 seconds.
            foreach (var member in Members)
                member.Server.Dispose();
            Redis.Dispose();
        }
    }

    private static int FreeUdpPort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
