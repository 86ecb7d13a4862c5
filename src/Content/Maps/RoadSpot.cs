namespace Avtopark.Content.Maps;

/// <summary>A point on a road's centre line with the road's direction and width there, and how high its surface lies above the ground's height.</summary>
internal readonly record struct RoadSpot(Vector3 center, Vector3 forward, float width, float lift = MapContext.RoadLift)
{
    public Vector3 right => Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));

    /// <summary>The middle of the right-hand lane, facing along the road.</summary>
    public Vector3 RightLane(MapTerrain terrain, float lanes = 4f)
    {
        var p = center + right * (width / lanes);
        return new Vector3(p.X, terrain.Height(p.X, p.Z) + lift, p.Z);
    }
}
