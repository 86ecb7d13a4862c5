using Orleans;
using Orleans.Concurrency;

namespace Avtopark.Net.Cluster.Directory;

/// <summary>
/// The rooms of one lobby over all servers. It lives in memory on one silo; when that silo dies, Orleans
/// activates it again elsewhere and the servers' next reports (every second) fill it in again. Reentrant: a
/// random join that waits for a room being created lets the creation in meanwhile. Orleans runs one call at
/// a time between awaits, so the state needs no locks.
/// </summary>
[Reentrant]
internal sealed class LobbyGrain : Grain, ILobbyGrain
{
    private sealed class Entry(string name, string server, int maxPlayers, long order)
    {
        public string Name { get; } = name;
        public string Server { get; set; } = server;
        public int MaxPlayers { get; set; } = maxPlayers;
        public bool IsOpen { get; set; } = true;
        public bool IsVisible { get; set; } = true;
        public long Order { get; } = order;

        /// <summary>Users its server reported in the room (active or keeping their slot).</summary>
        public HashSet<string> Users { get; set; } = new(StringComparer.Ordinal);

        /// <summary>Places handed out and not yet reported, by user, with when they lapse.</summary>
        public Dictionary<string, long> Held { get; } = new(StringComparer.Ordinal);

        /// <summary>Whether its server reported it; a placed room waits for that until <see cref="ConfirmBy"/>.</summary>
        public bool Confirmed { get; set; }
        public long ConfirmBy { get; set; }

        public int Taken(long now)
        {
            int held = 0;
            foreach (var (user, until) in Held)
            {
                if (until > now && !Users.Contains(user))
                    held++;
            }
            return Users.Count + held;
        }
    }

    private readonly Dictionary<string, Entry> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _serverSeen = new(StringComparer.Ordinal);
    private long _order;

    /// <summary>
    /// Random joins that found nothing and whose players went to create a room, by user, until when they are
    /// expected. A placed room takes no random joins until its server says it was created (a player sent there
    /// earlier would find nothing); meanwhile later random joins wait a moment for the places that the rooms
    /// being made will offer, rather than each make one more half-empty room. As many creations run at once
    /// as the waiting players need.
    /// </summary>
    private readonly Dictionary<string, long> _creations = new(StringComparer.Ordinal);
    private int _waiting;
    private TaskCompletionSource _changed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The size of the lobby's last new room: what a creation under way is expected to offer.</summary>
    private int _roomSize = 2;

    public async Task<RoomSpot?> FindRandom(string userId)
    {
        long deadline = Liveness.Now + (long)Liveness.CreationWait.TotalMilliseconds;
        while (true)
        {
            long now = Liveness.Now;
            Prune(now);
            Entry? best = null;
            int coming = 0;
            foreach (var room in _rooms.Values)
            {
                if (!room.IsOpen || !room.IsVisible || room.Users.Contains(userId) || room.Held.ContainsKey(userId))
                    continue;
                int free = room.MaxPlayers - room.Taken(now);
                if (free <= 0)
                    continue;
                if (!room.Confirmed)
                    coming += free;
                else if (best == null || room.Order < best.Order)
                    best = room;
            }
            if (best != null)
            {
                best.Held[userId] = now + (long)Liveness.Hold.TotalMilliseconds;
                return new RoomSpot(best.Name, best.Server);
            }
            foreach (var user in _creations.Where(c => c.Value <= now).Select(c => c.Key).ToList())
                _creations.Remove(user);
            coming += _creations.Count * Math.Max(1, _roomSize - 1);
            if (_waiting < coming && now < deadline)
            {
                _waiting++;
                try
                {
                    await Task.WhenAny(_changed.Task, Task.Delay(TimeSpan.FromMilliseconds(deadline - now)));
                }
                finally
                {
                    _waiting--;
                }
                continue;
            }
            _creations[userId] = now + (long)Liveness.CreationWait.TotalMilliseconds;
            return null;
        }
    }

    /// <summary>Wakes the random joins that wait: a room opened or places came free.</summary>
    private void Changed()
    {
        if (_waiting == 0)
            return;
        var changed = _changed;
        _changed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        changed.TrySetResult();
    }

    public Task<bool> Add(RoomSpot room, int maxPlayers, string creator)
    {
        long now = Liveness.Now;
        Prune(now);
        if (_rooms.ContainsKey(room.Name))
            return Task.FromResult(false);
        var entry = new Entry(room.Name, room.Server, maxPlayers, ++_order) { ConfirmBy = now + (long)Liveness.Hold.TotalMilliseconds };
        entry.Held[creator] = entry.ConfirmBy;
        _rooms.Add(room.Name, entry);
        _creations.Remove(creator);
        _roomSize = maxPlayers;
        return Task.FromResult(true);
    }

    public Task Opened(string name, string server, string creator)
    {
        if (_rooms.TryGetValue(name, out var entry) && entry.Server == server)
        {
            entry.Confirmed = true;
            entry.Users.Add(creator);
            entry.Held.Remove(creator);
        }
        _serverSeen.TryAdd(server, Liveness.Now);
        Changed();
        return Task.CompletedTask;
    }

    public Task Sync(string server, RoomReport[] rooms)
    {
        long now = Liveness.Now;
        _serverSeen[server] = now;
        var reported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var report in rooms)
        {
            reported.Add(report.Name);
            if (!_rooms.TryGetValue(report.Name, out var entry))
            {
                // A room this activation has not heard of: it came back after a failover, or was made before.
                entry = new Entry(report.Name, server, report.MaxPlayers, ++_order);
                _rooms.Add(report.Name, entry);
            }
            entry.Server = server;
            entry.MaxPlayers = report.MaxPlayers;
            entry.IsOpen = report.IsOpen;
            entry.IsVisible = report.IsVisible;
            entry.Users = new HashSet<string>(report.Users, StringComparer.Ordinal);
            entry.Confirmed = true;
            foreach (var user in report.Users)
                entry.Held.Remove(user);
        }
        List<string>? gone = null;
        foreach (var entry in _rooms.Values)
        {
            if (entry.Server == server && !reported.Contains(entry.Name) && (entry.Confirmed || now >= entry.ConfirmBy))
                (gone ??= []).Add(entry.Name);
        }
        if (gone != null)
        {
            foreach (var name in gone)
                _rooms.Remove(name);
        }
        Changed();
        return Task.CompletedTask;
    }

    public Task<string?> Locate(string name)
    {
        Prune(Liveness.Now);
        return Task.FromResult(_rooms.TryGetValue(name, out var entry) ? entry.Server : null);
    }

    public Task<RoomListing[]> List()
    {
        long now = Liveness.Now;
        Prune(now);
        return Task.FromResult(_rooms.Values.OrderBy(r => r.Order)
            .Select(r => new RoomListing(r.Name, r.Server, r.MaxPlayers, r.Taken(now), r.IsOpen)).ToArray());
    }

    /// <summary>
    /// Rooms of servers that stopped reporting leave the directory, as do placed rooms whose server never
    /// reported them (the player never came); held places lapse.
    /// </summary>
    private void Prune(long now)
    {
        long silence = (long)Liveness.ServerSilence.TotalMilliseconds;
        List<string>? gone = null;
        foreach (var entry in _rooms.Values)
        {
            bool serverLive = _serverSeen.TryGetValue(entry.Server, out long seen) && now - seen < silence;
            bool waiting = !entry.Confirmed && now < entry.ConfirmBy;
            if (!waiting && (!serverLive || !entry.Confirmed))
                (gone ??= []).Add(entry.Name);
            else if (entry.Held.Count > 0)
            {
                foreach (var user in entry.Held.Where(h => h.Value <= now).Select(h => h.Key).ToList())
                    entry.Held.Remove(user);
            }
        }
        if (gone != null)
        {
            foreach (var name in gone)
                _rooms.Remove(name);
        }
    }
}
