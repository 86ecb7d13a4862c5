namespace Avtopark.Engine;

/// <summary>What a ray or sphere cast hit: where, the surface normal there, how far along the cast, and which collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;
}
