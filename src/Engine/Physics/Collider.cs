using Jitter2.Collision.Shapes;

namespace Avtopark.Engine;

/// <summary>
/// A collision shape on an object. With a rigid body on the object or a parent it is part of that body
/// (several colliders on children make one compound body); without one it is static scenery.
/// A trigger reports enter and exit but nothing bounces off it.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool trigger;
    private float frictionValue = 0.6f;
    private float bouncinessValue;
    internal PhysicsBody? body;
    internal Vector3 bodyScale;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Exit) and takes no part in contacts.</summary>
    public bool isTrigger
    {
        get => trigger;
        set { if (trigger != value) { trigger = value; MarkShapeDirty(); } }
    }

    /// <summary>Friction coefficient of the surface (0 ice, about 1 rubber on asphalt).</summary>
    public float friction
    {
        get => frictionValue;
        set { frictionValue = MathF.Max(0f, value); MarkShapeDirty(); }
    }

    /// <summary>How much of the approach speed a hit gives back (0 dead, 1 fully elastic).</summary>
    public float bounciness
    {
        get => bouncinessValue;
        set { bouncinessValue = Math.Clamp(value, 0f, 1f); MarkShapeDirty(); }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the collider as the physics world last saw it.</summary>
    public Bounds bounds => PhysicsWorld.Current.BoundsOf(this);

    // A copied collider must not take its original's body for its own.
    protected override void Awake() => body = null;

    protected override void OnEnable() => PhysicsWorld.Current.Add(this);

    protected override void OnDisable() => PhysicsWorld.Current.Remove(this);

    /// <summary>Call after changing the shape's size or placement relative to its body.</summary>
    protected void MarkShapeDirty()
    {
        if (isActiveAndEnabled) PhysicsWorld.Current.MarkDirty(this);
    }

    /// <summary>The shapes of this collider in its own frame, scaled, each with its offset from the collider's origin.</summary>
    internal abstract IEnumerable<(RigidBodyShape shape, Vector3 offset)> CreateShapes(Vector3 scale);

    /// <summary>Mesh colliders are scenery only.</summary>
    internal virtual bool StaticOnly => false;
}
