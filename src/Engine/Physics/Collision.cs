namespace Avtopark.Engine;

/// <summary>A contact between two colliders, as reported to the behaviours of both objects.</summary>
public sealed class Collision
{
    public required Collider collider { get; init; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The impulse of the contact (N·s); its magnitude measures how hard the hit was.</summary>
    public Vector3 impulse { get; init; }

    public Vector3 relativeVelocity { get; init; }

    public ContactPoint[] contacts { get; init; } = [];

    public int contactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];
}
