namespace Avtopark.Vehicles;

/// <summary>The route of AI drivers (waypoints in order) and the target they chase in chase mode.</summary>
public sealed class AIWaypointsContainer : Behaviour
{
    public List<Transform> waypoints = new();

    /// <summary>What chasing AI drivers drive after (the player's car in a pursuit).</summary>
    public Transform? target;

    /// <summary>The map's streets, when it has them: chasing drivers follow them to the target instead of driving straight at it.</summary>
    public RoadNetwork? roads;

    /// <summary>Adds a waypoint object under this container at a world position.</summary>
    public Transform AddWaypoint(Vector3 position)
    {
        var go = new GameObject("Waypoint " + waypoints.Count);
        go.transform.SetParent(transform, false);
        go.transform.position = position;
        waypoints.Add(go.transform);
        return go.transform;
    }
}
