using Avtopark.Net.Client;

namespace Avtopark.Net;

/// <summary>
/// A player of the current room, or the local player outside one. Custom properties are readable by everyone
/// in the room and writable by anyone in it; a write applies here at once and reaches every client in the
/// server's order.
/// </summary>
public sealed class Player
{
    private readonly NuvexClient _client;
    private string _nickName;

    internal Player(NuvexClient client, int actorNumber, string nickName, string userId, bool isLocal)
    {
        _client = client;
        ActorNumber = actorNumber;
        _nickName = nickName;
        UserId = userId;
        IsLocal = isLocal;
    }

    /// <summary>Number within the room, from 1 in order of arrival; -1 for the local player outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string UserId { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>Left as inactive or dropped: keeps its slot and objects until its time-to-live runs out.</summary>
    public bool IsInactive { get; internal set; }

    public bool IsMasterClient => ActorNumber > 0 && _client.CurrentRoom?.MasterClientId == ActorNumber;

    /// <summary>The local player's name can be set at any time; it reaches the room when in one.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            if (!IsLocal)
                throw new InvalidOperationException($"Only the local player's nick name can be set, not that of actor {ActorNumber}");
            _client.SetNickName(value);
        }
    }

    public IReadOnlyDictionary<string, object?> CustomProperties => Properties;

    internal Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>Merges <paramref name="changes"/> into the properties; a null value removes its key.</summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object?> changes) => _client.SetPlayerProperties(this, changes);

    /// <summary>
    /// A conditional write: applied only if each key of <paramref name="expected"/> still holds that value
    /// (null: absent) when the server takes it; see <see cref="NuvexClient.SetPlayerProperties"/>.
    /// </summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object?> changes, IReadOnlyDictionary<string, object?> expected) =>
        _client.SetPlayerProperties(this, changes, expected);

    /// <summary>Adds to an int property so that increments made by several clients at once all count.</summary>
    public bool AddToCustomProperty(string key, int delta) => _client.AddToPlayerProperty(this, key, delta);

    internal void SetNickNameLocally(string name) => _nickName = name;

    internal void Merge(IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value == null)
                Properties.Remove(key);
            else
                Properties[key] = value;
        }
    }

    public override string ToString() => $"#{ActorNumber} '{_nickName}'{(IsInactive ? " (inactive)" : "")}";
}
