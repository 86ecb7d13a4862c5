using Orleans;

namespace Avtopark.Net.Cluster.Directory;

/// <summary>
/// The servers and their load. Each server reports every second; one silent for <see cref="Liveness.ServerSilence"/>
/// is left out. Between two reports each room placed on a server counts as one more player there, so a burst
/// of creations spreads over the servers instead of all going to the one that was emptiest a second ago.
/// </summary>
internal sealed class ServerRegistryGrain : Grain, IServerRegistryGrain
{
    private readonly Dictionary<string, (ServerLoad Load, long Seen, int Placed)> _servers = new(StringComparer.Ordinal);

    public Task Report(ServerLoad load)
    {
        _servers[load.Id] = (load, Liveness.Now, 0);
        return Task.CompletedTask;
    }

    public Task<ServerLoad?> Pick()
    {
        long now = Liveness.Now;
        string? best = null;
        int bestPlayers = int.MaxValue;
        foreach (var (id, (load, seen, placed)) in _servers)
        {
            if (now - seen >= (long)Liveness.ServerSilence.TotalMilliseconds || load.Rooms + placed >= load.MaxRooms)
                continue;
            int players = load.Players + placed;
            if (players < bestPlayers || (players == bestPlayers && string.CompareOrdinal(id, best) < 0))
            {
                best = id;
                bestPlayers = players;
            }
        }
        if (best == null)
            return Task.FromResult<ServerLoad?>(null);
        var chosen = _servers[best];
        _servers[best] = chosen with { Placed = chosen.Placed + 1 };
        return Task.FromResult<ServerLoad?>(chosen.Load);
    }

    public Task<ServerLoad[]> List()
    {
        long now = Liveness.Now;
        return Task.FromResult(_servers.Values.Where(s => now - s.Seen < (long)Liveness.ServerSilence.TotalMilliseconds)
            .Select(s => s.Load).OrderBy(s => s.Id, StringComparer.Ordinal).ToArray());
    }
}
