namespace Avtopark.Net;

public interface INuvexInRoomCallbacks
{
    void OnPlayerEnteredRoom(Player newPlayer);

    /// <summary>
    /// A player left or became inactive. The master role has already moved if it was the master, and
    /// <paramref name="otherPlayer"/> still carries its last properties.
    /// </summary>
    void OnPlayerLeftRoom(Player otherPlayer);

    void OnPlayerPropertiesUpdate(Player targetPlayer, IReadOnlyDictionary<string, object?> changedProps);
    void OnMasterClientSwitched(Player newMasterClient);
}
