using Orleans;

namespace Avtopark.Net.Cluster.Directory;

/// <summary>
/// One room name: the lobby that holds it. The lobby's grain is asked whether its room still lives, so a
/// name comes free when its room closes or its server dies, with nothing to release.
/// </summary>
internal sealed class RoomNameGrain : Grain, IRoomNameGrain
{
    private string? _lobby;

    public async Task<bool> Claim(string lobby, RoomSpot room, int maxPlayers, string creator)
    {
        if (_lobby != null && _lobby != lobby && await GrainFactory.GetGrain<ILobbyGrain>(_lobby).Locate(room.Name) != null)
            return false;
        _lobby = lobby;
        return await GrainFactory.GetGrain<ILobbyGrain>(lobby).Add(room, maxPlayers, creator);
    }

    public async Task<string?> Locate() =>
        _lobby == null ? null : await GrainFactory.GetGrain<ILobbyGrain>(_lobby).Locate(this.GetPrimaryKeyString());
}
