namespace Avtopark.Engine;

/// <summary>One point of a contact: where it is, its normal, and the two colliders.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public Collider? thisCollider;
    public Collider? otherCollider;
}
