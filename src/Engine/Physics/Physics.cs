namespace Avtopark.Engine;

/// <summary>Scene queries and global settings of the current game's physics.</summary>
public static class Physics
{
    private static PhysicsWorld W => PhysicsWorld.Current;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;

    public const int AllLayers = LayerMask.AllLayers;

    public static Vector3 gravity
    {
        get => W.gravity;
        set => W.gravity = value;
    }

    /// <summary>Casts a ray and reports the nearest non-trigger collider on the masked layers within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var w = W;
        w.Sync();
        return w.RayCast(origin, direction, maxDistance, layerMask, null, out hitInfo);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask);

    /// <summary>Every non-trigger collider on the masked layers that the ray crosses, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => W.RayCastAll(origin, direction, maxDistance, layerMask);

    /// <summary>
    /// Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first; a list kept by the
    /// caller, so a cast every frame costs no garbage). Returns how many.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        W.RayCastAll(origin, direction, maxDistance, layerMask, results);
        return results.Count;
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask);

    /// <summary>Sweeps a sphere along the direction and reports the first collider it touches.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var w = W;
        w.Sync();
        return w.SphereCast(origin, radius, direction, maxDistance, layerMask, null, out hitInfo);
    }

    /// <summary>Stops (or restores) collisions between every object on one layer and every object on the other.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Stops (or restores) collisions between two particular colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);
}
