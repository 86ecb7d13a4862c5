namespace Avtopark.Engine;

/// <summary>A simulated body: mass, velocity, forces.</summary>
public sealed class Rigidbody : Behaviour
{
    public float mass = 1f;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public bool isKinematic;
    public bool useGravity = true;
}
