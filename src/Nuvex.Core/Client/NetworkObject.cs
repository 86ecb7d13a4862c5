using System.Numerics;

namespace Avtopark.Net.Client;

/// <summary>A network-instantiated object of the current room, as every client knows it.</summary>
public sealed class NetworkObject
{
    internal NetworkObject(int viewId, string resourceName, Vector3 position, Quaternion rotation, int creatorActor, int ownerActor, bool isRoomObject)
    {
        ViewId = viewId;
        ResourceName = resourceName;
        Position = position;
        Rotation = rotation;
        CreatorActor = creatorActor;
        OwnerActor = ownerActor;
        IsRoomObject = isRoomObject;
    }

    /// <summary>Actor x 1000 + n for a player's objects; 1, 2, ... in creation order for room objects.</summary>
    public int ViewId { get; }
    public string ResourceName { get; }

    /// <summary>Where it was created; later movement travels in its state stream.</summary>
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public int CreatorActor { get; }

    /// <summary>0 when no player owns it (room objects, or objects whose owner left): the master client controls it.</summary>
    public int OwnerActor { get; internal set; }
    public bool IsRoomObject { get; }

    public override string ToString() => $"view {ViewId} \"{ResourceName}\" owned by {OwnerActor}";
}
