namespace Avtopark.Engine;

/// <summary>A collision shape on an object; without a rigid body on the object or a parent it is static.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}
