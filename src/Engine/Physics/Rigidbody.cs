using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Avtopark.Engine;

/// <summary>
/// A simulated body: the colliders on its object and children give its shape, <see cref="mass"/> its
/// weight. Forces added during FixedUpdate act in the physics step that follows. A kinematic body is
/// moved only by <see cref="MovePosition"/>/<see cref="MoveRotation"/> (or its transform) and pushes
/// dynamic bodies out of its way.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool kinematic;
    private bool gravity = true;
    private Vector3 velocityValue;
    private Vector3 angularVelocityValue;
    private Vector3 comValue;
    private RigidbodyConstraints constraintsValue;
    internal bool comSet;
    internal PhysicsBody? body;
    internal Vector3? pendingPosition;
    internal Quaternion? pendingRotation;
    internal Vector3 pendingForce;
    internal Vector3 pendingTorque;

    // A copied component still points at its original's body until the world builds its own.
    private PhysicsBody? Own => body is { } b && ReferenceEquals(b.rigidbody, this) ? b : null;

    private RigidBody? J => Own?.body;

    /// <summary>Mass in kilograms.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = MathF.Max(1e-4f, value);
            Own?.MarkMassDirty();
        }
    }

    /// <summary>Linear air drag: the velocity shrinks by 1/(1 + drag·dt) each step.</summary>
    public float drag
    {
        get => dragValue;
        set { dragValue = MathF.Max(0f, value); Own?.ApplySettings(); }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = MathF.Max(0f, value); Own?.ApplySettings(); }
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (value) { velocityValue = Vector3.Zero; angularVelocityValue = Vector3.Zero; }
            Own?.ApplySettings();
        }
    }

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; Own?.ApplySettings(); }
    }

    /// <summary>Axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { constraintsValue = value; Own?.ApplySettings(); }
    }

    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Centre of mass in the object's local space; set it to move it away from the middle of the colliders (a car's lies low).</summary>
    public Vector3 centerOfMass
    {
        get => Own?.com ?? comValue;
        set
        {
            comValue = value;
            comSet = true;
            Own?.MarkMassDirty();
        }
    }

    internal Vector3 requestedCenterOfMass => comValue;

    /// <summary>Forgets a set centre of mass and puts it back in the middle of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        comSet = false;
        Own?.MarkMassDirty();
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => J is { } j ? j.Position.ToN() : transform.TransformPoint(comValue);

    /// <summary>World-space velocity in metres per second.</summary>
    public Vector3 velocity
    {
        get => J is { } j ? j.Velocity.ToN() : velocityValue;
        set
        {
            velocityValue = value;
            if (J is { } j && !kinematic) { j.Velocity = value.ToJ(); j.SetActivationState(true); }
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => J is { } j ? j.AngularVelocity.ToN() : angularVelocityValue;
        set
        {
            angularVelocityValue = value;
            if (J is { } j && !kinematic) { j.AngularVelocity = value.ToJ(); j.SetActivationState(true); }
        }
    }

    public Vector3 position => transform.position;

    public Quaternion rotation => transform.rotation;

    internal Vector3 storedVelocity => velocityValue;

    internal Vector3 storedAngularVelocity => angularVelocityValue;

    protected override void OnEnable() => PhysicsWorld.Current.Add(this);

    protected override void OnDisable()
    {
        if (J is { } j) { velocityValue = j.Velocity.ToN(); angularVelocityValue = j.AngularVelocity.ToN(); }
        PhysicsWorld.Current.Remove(this);
    }

    /// <summary>Adds a world-space force (or impulse, by <paramref name="mode"/>) at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || IgnoredWhileParked(force, mode)) return;
        if (J is { } j && mode is ForceMode.Impulse or ForceMode.VelocityChange)
        {
            var impulse = (mode == ForceMode.VelocityChange ? force * massValue : force).ToJ();
            j.SetActivationState(true);
            j.ApplyImpulse(in impulse, true);
            return;
        }
        var f = ToForce(force, mode);
        if (J is { } body)
        {
            var jf = f.ToJ();
            body.AddForce(in jf, true);
        }
        else pendingForce += f;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>Adds a world-space force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || IgnoredWhileParked(force, mode)) return;
        var f = ToForce(force, mode);
        if (J is { } j)
        {
            var jf = f.ToJ();
            var jp = position.ToJ();
            j.AddForce(in jf, in jp, true);
        }
        else
        {
            pendingForce += f;
            pendingTorque += Vector3.Cross(position - worldCenterOfMass, f);
        }
    }

    /// <summary>Adds a world-space torque (or angular impulse, by <paramref name="mode"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        var t = mode switch
        {
            ForceMode.Impulse => torque / StepDt,
            ForceMode.VelocityChange => torque * massValue / StepDt,
            ForceMode.Acceleration => torque * massValue,
            _ => torque,
        };
        if (J is { } j)
        {
            j.Torque += t.ToJ();
            j.SetActivationState(true);
        }
        else pendingTorque += t;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    /// <summary>Pushes the body away from an explosion at <paramref name="explosionPosition"/>, weaker with distance, none beyond the radius.</summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var centre = worldCenterOfMass;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var d = centre - from;
        float dist = d.Length();
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var dir = dist > 1e-5f ? d / dist : Vector3.UnitY;
        AddForce(dir * explosionForce * falloff, mode);
    }

    /// <summary>Velocity of the body at a world point (linear plus the turn about the centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>Moves a kinematic body to this position over the next step (pushing what is in the way); a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (kinematic) pendingPosition = position;
        else transform.position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (kinematic) pendingRotation = rotation;
        else transform.rotation = rotation;
    }

    /// <summary>Puts the body to sleep until something touches it or a force wakes it.</summary>
    public void Sleep() => J?.SetActivationState(false);

    /// <summary>Wakes a sleeping body, and lets a car parked on its wheels move again (its suspension was changed, say).</summary>
    public void WakeUp()
    {
        if (Own is { parked: true } own) own.Unpark();
        J?.SetActivationState(true);
    }

    public bool IsSleeping() => J is { } j && !j.IsActive;

    /// <summary>A car standing parked on its wheels ignores its own tiny corrections (anti-roll and the like); anything stronger moves it.</summary>
    private bool IgnoredWhileParked(Vector3 force, ForceMode mode)
        => Own is { parked: true } && ToForce(force, mode).Length() < 0.01f * 9.81f * massValue;

    private Vector3 ToForce(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Impulse => v / StepDt,
        ForceMode.VelocityChange => v * massValue / StepDt,
        ForceMode.Acceleration => v * massValue,
        _ => v,
    };

    private static float StepDt => Time.fixedDeltaTime;

    internal MotionAxes AllowedMotion
    {
        get
        {
            var m = MotionAxes.All;
            var c = constraintsValue;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
            return m;
        }
    }
}
