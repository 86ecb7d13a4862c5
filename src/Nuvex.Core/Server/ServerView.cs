using System.Numerics;

namespace Avtopark.Net.Server;

/// <summary>A network-instantiated object, cached so that players who join later build it too.</summary>
internal sealed class ServerView
{
    public required int ViewId { get; init; }
    public required int Creator { get; init; }
    public required bool IsRoomObject { get; init; }
    public required string ResourceName { get; init; }
    public required Vector3 Position { get; init; }
    public required Quaternion Rotation { get; init; }

    /// <summary>0 for room objects and for player objects whose owner left: the master client controls those.</summary>
    public int Owner { get; set; }
}
