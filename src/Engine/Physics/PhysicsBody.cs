using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Avtopark.Engine;

/// <summary>
/// One body of the physics library and the engine objects it stands for: a rigid body with the colliders
/// of its hierarchy, or one static collider. The library body sits at the centre of mass.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld world;
    public readonly RigidBody body;
    public readonly Rigidbody? rigidbody;
    public readonly Transform owner;
    public readonly List<Collider> colliders = new();
    public readonly List<RigidBodyShape> shapes = new();
    public Vector3 com;
    public Vector3 lastPosition;
    public Quaternion lastRotation;

    /// <summary>The owner transform's version when a static body was last brought in line with it.</summary>
    public int syncedVersion = -1;
    public bool shapesDirty = true;
    public bool massDirty = true;
    public bool hasSolidShape;
    public Vector3 preStepVelocity;
    public int wheelCount;
    public int groundedWheels;
    public bool wheelDriven;
    public float restTime;

    /// <summary>A wheeled body that came to rest: held exactly still until something moves it.</summary>
    public bool parked;

    /// <summary>Something touched or pushed this body in the last step.</summary>
    public bool touched;

    public PhysicsBody(PhysicsWorld world, RigidBody body, Rigidbody? rigidbody, Transform owner)
    {
        this.world = world;
        this.body = body;
        this.rigidbody = rigidbody;
        this.owner = owner;
        body.Tag = this;
    }

    public bool IsStatic => rigidbody is null;

    /// <summary>
    /// A static body made for a scene that is still loading: its shapes are in the broad phase, but it meets
    /// nothing and no query sees it until the scene starts and the physics takes it for its collider.
    /// </summary>
    public bool staged;

    public void MarkMassDirty()
    {
        massDirty = true;
        world.MarkStructureDirty();
    }

    /// <summary>Rebuilds the shapes from the colliders as they are placed now.</summary>
    public void RebuildShapes()
    {
        foreach (var s in shapes) world.ForgetShape(s);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        shapes.Clear();

        var ownerPos = owner.position;
        var ownerRot = owner.rotation;
        if (rigidbody is null)
        {
            RebuildStaticShapes(ownerPos, ownerRot);
            return;
        }
        var inv = Quaternion.Inverse(ownerRot);
        var parts = new List<(RigidBodyShape shape, Vector3 pos, Quaternion rot, Collider collider)>();
        foreach (var c in colliders)
        {
            var ct = c.transform;
            var relRot = rigidbody is null ? Quaternion.Identity : inv * ct.rotation;
            var relPos = rigidbody is null ? Vector3.Zero : Vector3.Transform(ct.position - ownerPos, inv);
            foreach (var (shape, offset) in c.CreateShapes(ct.lossyScale))
                parts.Add((shape, relPos + Vector3.Transform(offset, relRot), relRot, c));
        }

        com = Vector3.Zero;
        if (rigidbody is not null)
        {
            if (rigidbody.comSet) com = rigidbody.requestedCenterOfMass;
            else
            {
                float total = 0f;
                var sum = Vector3.Zero;
                foreach (var p in parts)
                {
                    if (p.collider.isTrigger) continue;
                    p.shape.CalculateMassInertia(out _, out var c0, out var m);
                    sum += (p.pos + Vector3.Transform(c0.ToN(), p.rot)) * m;
                    total += m;
                }
                if (total > 0f) com = sum / total;
            }
        }

        hasSolidShape = false;
        foreach (var p in parts)
        {
            var translation = p.pos - com;
            RigidBodyShape shape = p.shape;
            if (translation.LengthSquared() > 1e-12f || !p.rot.IsIdentity)
            {
                var m = p.rot.ToJMatrix();
                var t = translation.ToJ();
                shape = new TransformedShape(p.shape, in t, in m);
            }
            shapes.Add(shape);
            world.RememberShape(shape, p.collider, this);
            if (!p.collider.isTrigger) hasSolidShape = true;
        }
        // Placed before its shapes go in: moved afterwards, every shape of a map's mesh would be entered into
        // the broad phase twice.
        body.Position = (ownerPos + Vector3.Transform(com, ownerRot)).ToJ();
        body.Orientation = ownerRot.ToJ();
        if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);

        Placed(ownerPos, ownerRot);
    }

    /// <summary>
    /// The shapes of a static body: its collider's own, each moved by its offset alone (the body sits where its
    /// object does), taken one by one instead of through the list a rigid body's centre of mass needs (a
    /// map's mesh gives thousands).
    /// </summary>
    private void RebuildStaticShapes(Vector3 ownerPos, Quaternion ownerRot)
    {
        com = Vector3.Zero;
        hasSolidShape = false;
        foreach (var c in colliders)
        {
            if (c is MeshCollider mc) shapes.EnsureCapacity(shapes.Count + mc.triangleCount);
            foreach (var (part, offset) in c.CreateShapes(c.transform.lossyScale))
            {
                RigidBodyShape shape = part;
                if (offset.LengthSquared() > 1e-12f)
                {
                    var m = Quaternion.Identity.ToJMatrix();
                    var t = offset.ToJ();
                    shape = new TransformedShape(part, in t, in m);
                }
                shapes.Add(shape);
                world.RememberShape(shape, c, this);
                if (!c.isTrigger) hasSolidShape = true;
            }
        }
        body.Position = ownerPos.ToJ();
        body.Orientation = ownerRot.ToJ();
        if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        Placed(ownerPos, ownerRot);
    }

    private void Placed(Vector3 ownerPos, Quaternion ownerRot)
    {
        if (colliders.Count > 0)
        {
            body.Friction = colliders[0].friction;
            body.Restitution = colliders[0].bounciness;
        }
        lastPosition = ownerPos;
        lastRotation = ownerRot;
        shapesDirty = false;
        massDirty = true;
    }

    /// <summary>Sets mass and inertia from the solid shapes, scaled to the rigid body's mass.</summary>
    public void UpdateMass()
    {
        massDirty = false;
        if (rigidbody is null) return;
        if (rigidbody.comSet && (rigidbody.requestedCenterOfMass - com).LengthSquared() > 1e-12f)
        {
            shapesDirty = true;
            RebuildShapes();
            massDirty = false;
        }
        var inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (var s in shapes)
        {
            if (world.ColliderOf(s) is { isTrigger: true }) continue;
            s.CalculateMassInertia(out var i, out _, out var m);
            inertia = JSymmetricMatrix.Add(in inertia, in i);
            total += m;
        }
        float mass = rigidbody.mass;
        if (total <= 0f || inertia.Determinant() <= 0f)
        {
            body.SetMassInertia(mass);
            return;
        }
        inertia = JSymmetricMatrix.Multiply(in inertia, mass / total);
        body.SetMassInertia(in inertia, mass, false);
    }

    /// <summary>Copies the rigid body's switches (kinematic, gravity, drag, constraints) onto the library body.</summary>
    public void ApplySettings()
    {
        if (rigidbody is null) return;
        var wanted = rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != wanted) body.MotionType = wanted;
        body.AffectedByGravity = rigidbody.useGravity;
        float dt = world.StepDt;
        float lin = rigidbody.drag * dt / (1f + rigidbody.drag * dt);
        float ang = rigidbody.angularDrag * dt / (1f + rigidbody.angularDrag * dt);
        body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        body.AllowedMotion = rigidbody.AllowedMotion;
    }

    public JVector parkedPosition;
    public Vector3 parkedVelocity;
    public bool wasActive;
    public JQuaternion parkedOrientation;

    public void Park()
    {
        parked = true;
        parkedPosition = body.Position;
        parkedOrientation = body.Orientation;
        parkedVelocity = Vector3.Zero;
        wasActive = false;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
    }

    public void Unpark()
    {
        parked = false;
        restTime = 0f;
        ApplySettings();
        body.SetActivationState(true);
    }

    /// <summary>The world pose of the owner as the library body has it now.</summary>
    public void GetOwnerPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = body.Orientation.ToN();
        position = body.Position.ToN() - Vector3.Transform(com, rotation);
    }
}
