namespace Avtopark.Engine;

/// <summary>A contact between two colliders, as reported to the behaviours of both objects.</summary>
/// <remarks>The physics fills one report anew for each contact it reports: keep what you need, not the report.</remarks>
public sealed class Collision
{
    private Collider hit = null!;
    private Vector3 push, closing;
    private ContactPoint[] points = [];

    public required Collider collider { get => hit; init => hit = value; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The impulse of the contact (N·s); its magnitude measures how hard the hit was.</summary>
    public Vector3 impulse { get => push; init => push = value; }

    public Vector3 relativeVelocity { get => closing; init => closing = value; }

    public ContactPoint[] contacts { get => points; init => points = value; }

    public int contactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];

    internal void Fill(Collider other, Vector3 impulse, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        hit = other;
        push = impulse;
        closing = relativeVelocity;
        points = contacts;
    }
}
