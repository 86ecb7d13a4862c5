using System.Collections.Concurrent;
using Avtopark.Net.Server;

namespace Avtopark.Net.Integration;

/// <summary>
/// The server a game starts inside its own process when nothing answers at a loopback address. One per
/// port and process, whatever the number of game contexts; it goes when the context that started it shuts down.
/// </summary>
internal static class EmbeddedServer
{
    private static readonly object Gate = new();
    private static readonly Dictionary<int, (NuvexServer Server, object Owner)> Servers = [];

    /// <summary>Lines of the servers' logs, handed to the game's log on the main thread.</summary>
    public static ConcurrentQueue<string> Log { get; } = new();

    /// <summary>True when a server of this process listens on the port (now or already); false when another process holds the port.</summary>
    public static bool EnsureRunning(int port, int maxRooms, object owner, out string message)
    {
        lock (Gate)
        {
            if (Servers.TryGetValue(port, out var running) && running.Server.IsRunning)
            {
                message = $"this game already runs a server on port {port}";
                return true;
            }
            var server = new NuvexServer(new NuvexServerOptions { Log = Log.Enqueue });
            try
            {
                server.Start(port, maxRooms);
            }
            catch (InvalidOperationException e)
            {
                // Another game window won the race for the port; its server will answer.
                server.Dispose();
                message = e.Message;
                return false;
            }
            Servers[port] = (server, owner);
            message = $"no server answered, so this game started one on port {port}";
            return true;
        }
    }

    public static void StopOwnedBy(object owner)
    {
        lock (Gate)
        {
            foreach (var (port, entry) in Servers.Where(p => p.Value.Owner == owner).ToList())
            {
                entry.Server.Dispose();
                Servers.Remove(port);
            }
        }
    }
}
