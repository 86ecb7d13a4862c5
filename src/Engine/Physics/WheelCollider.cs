using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Avtopark.Engine;

/// <summary>
/// A car wheel on the rigid body of a parent object. Each physics sub-step it casts its suspension ray down
/// from its mount, pushes the body up with a spring and damper, spins the wheel from motor and brake torque,
/// and grips the ground through its friction curves. Low-speed grip never pushes harder than it takes to
/// stop the contact from sliding, so a parked car stays where it is. All wheels read the bodies as they were
/// at the start of the sub-step and their impulses land together, so no wheel gets a say before the others.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private PhysicsBody? pb;
    private Vector3 mountLocalPos;
    private Quaternion mountLocalRot = Quaternion.Identity;
    private float sprung = 1f;
    private float omega;
    private float spinAngle;
    private float travel;
    private bool grounded;
    private WheelHit lastHit;

    /// <summary>This sub-step's impulses, held until every wheel has worked out its own.</summary>
    private (RigidBody body, Vector3 impulse, Vector3 at)[] pending = new (RigidBody, Vector3, Vector3)[6];
    private int pendingCount;

    /// <summary>Offset of the wheel's mount from this object's origin, in its local space.</summary>
    public Vector3 center;

    public float radius = 0.34f;

    /// <summary>Mass of the wheel in kilograms; with the radius it sets how fast torque spins it up.</summary>
    public float mass = 20f;

    /// <summary>Travel of the suspension in metres, from fully extended to fully compressed.</summary>
    public float suspensionDistance = 0.2f;

    /// <summary>Height above the contact, along the suspension, where the wheel's forces act on the body (lower rolls the body more).</summary>
    public float forceAppPointDistance;

    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);

    /// <summary>
    /// Compression speed (m/s) past which the damper gives way: above it each further m/s adds only
    /// <see cref="damperAboveKnee"/> of the damper rate, so a landing is caught by the spring's travel instead of
    /// one hard jolt, while slow body motions (roll, pitch, settling) keep the full damping. 0: a plain damper.
    /// </summary>
    public float damperKnee;

    /// <summary>Share of the damper rate above <see cref="damperKnee"/>.</summary>
    public float damperAboveKnee = 0.5f;

    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;

    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque on the axle in N·m (negative drives backwards).</summary>
    public float motorTorque;

    /// <summary>Brake torque in N·m; it only ever slows the wheel.</summary>
    public float brakeTorque;

    /// <summary>Steering angle in degrees about the mount's up axis (positive turns right).</summary>
    public float steerAngle;

    /// <summary>Rolling resistance of the axle in N·m·s.</summary>
    public float wheelDampingRate = 0.25f;

    /// <summary>Rolling resistance of the tyre as a fraction of its load; it also keeps a parked car from rolling away on the flat.</summary>
    public float rollingResistance = 0.015f;

    /// <summary>The share of the body's mass this wheel carries.</summary>
    public float sprungMass => sprung;

    /// <summary>Wheel speed in revolutions per minute.</summary>
    public float rpm => omega * 60f / (2f * MathF.PI);

    /// <summary>Wheel speed in radians per second.</summary>
    public float angularVelocity => omega;

    public bool isGrounded => grounded && isActiveAndEnabled;

    public Rigidbody? attachedRigidbody => pb?.rigidbody;

    /// <summary>How far the wheel hangs below its mount now, in metres (0 fully compressed).</summary>
    public float suspensionTravel => travel;

    /// <summary>
    /// Travel a wheel always has, however short its suspension is set: the tyre and its mounts give a little.
    /// A wheel with none would rest exactly at the end of its ray and lose the ground at every tremble.
    /// </summary>
    public const float MinTravel = 0.04f;

    /// <summary>Contact speed (m/s) below which the tyre grips like static friction.</summary>
    private const float StaticSpeed = 0.4f;

    /// <summary>Contact speed (m/s) below which an undriven wheel stops rolling.</summary>
    private const float ParkSpeed = 0.05f;

    private float Inertia => MathF.Max(0.05f, 0.5f * MathF.Max(1f, mass) * radius * radius);

    protected override void Awake() => pb = null;

    protected override void OnEnable()
    {
        travel = suspensionDistance;
        var w = PhysicsWorld.Current;
        w.Add(this);
        w.MarkStructureDirty();
    }

    protected override void OnDisable()
    {
        grounded = false;
        omega = 0f;
        var w = PhysicsWorld.Current;
        w.Remove(this);
        w.MarkStructureDirty();
    }

    /// <summary>The contact of the last physics step; false when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = lastHit;
        return isGrounded;
    }

    /// <summary>Where the wheel's model belongs: centre on the suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var mountRot = t.rotation;
        var up = Vector3.Transform(Vector3.UnitY, mountRot);
        pos = t.TransformPoint(center) - up * travel;
        quat = mountRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathUtil.Deg2Rad)
               * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * MathUtil.Deg2Rad);
    }

    /// <summary>Finds the body this wheel pushes and how much of it the wheel carries.</summary>
    internal void Bind()
    {
        var rb = GetComponentInParent<Rigidbody>();
        pb = rb?.body;
        if (rb is null || pb is null) return;
        int count = 0;
        foreach (var w in rb.GetComponentsInChildren<WheelCollider>())
            if (w.isActiveAndEnabled && w.GetComponentInParent<Rigidbody>() == rb) count++;
        sprung = rb.mass / Math.Max(1, count);
        pb.wheelCount = count;
    }

    internal void BeforeStep()
    {
        if (pb is null || !Object.Alive(pb.rigidbody)) { pb = null; return; }
        var owner = pb.owner;
        var inv = Quaternion.Inverse(owner.rotation);
        var t = transform;
        mountLocalPos = Vector3.Transform(t.TransformPoint(center) - owner.position, inv);
        mountLocalRot = inv * t.rotation;
        if (MathF.Abs(motorTorque) > 1e-3f && !pb.body.IsActive) pb.body.SetActivationState(true);
        pb.wheelDriven |= MathF.Abs(motorTorque) > 1e-3f;
        if (grounded) pb.groundedWheels++;
    }

    internal void AfterStep(float dt)
    {
        spinAngle = (spinAngle + omega * dt * MathUtil.Rad2Deg) % 360f;
    }

    internal void SubStep(float h)
    {
        if (pb is null) return;
        var body = pb.body;
        var rb = pb.rigidbody!;
        bool simulate = body.IsActive && !rb.isKinematic && !pb.parked;
        if (simulate && !StateIsFinite(body)) StopRunaway(body, rb);

        var rot = body.Orientation.ToN();
        var comWorld = body.Position.ToN();
        var ownerPos = comWorld - Vector3.Transform(pb.com, rot);
        var mount = ownerPos + Vector3.Transform(mountLocalPos, rot);
        var mountRot = rot * mountLocalRot;
        var up = Vector3.Transform(Vector3.UnitY, mountRot);
        float D = MathF.Max(MinTravel, suspensionDistance);
        float I = Inertia;

        var world = pb.world;
        int mask = world.GetLayerCollisionMask(rb.gameObject.layer);
        // A mount inside another body (one car's wheel pushed into another in a ram) has no ground under it: the
        // bodies' own contact sorts the overlap out, and the wheel hangs free until it is clear.
        if (!world.RayCast(mount, -up, D + radius, mask, body, out var hit) || hit.distance <= 0f)
        {
            grounded = false;
            travel = D;
            if (simulate) SpinFree(h, I);
            return;
        }
        if (!simulate)
        {
            travel = Math.Clamp(hit.distance - radius, 0f, D);
            return;
        }

        grounded = true;
        float along = hit.distance - radius;
        travel = Math.Clamp(along, 0f, D);
        float x = D - travel;
        var n = SupportNormal(hit.normal, up);
        var cp = hit.point;

        var groundBody = hit.collider?.body;
        var other = groundBody is { IsStatic: false, rigidbody.isKinematic: false } g && g.body.IsActive ? g.body : null;
        var groundVel = groundBody is { IsStatic: false } moving ? PointVelocity(moving.body, cp) : Vector3.Zero;
        var vRel = PointVelocity(body, cp) - groundVel;
        float compVel = -Vector3.Dot(vRel, up);

        var spring = suspensionSpring;
        float g0 = world.gravity.Length();
        float upright = MathF.Max(0f, Vector3.Dot(up, Vector3.UnitY));
        float force = sprung * g0 * upright + spring.spring * (x - Math.Clamp(spring.targetPosition, 0f, 1f) * D) + Damping(spring.damper, compVel);
        if (along < 0f)
        {
            // Bump stop: past full compression the tyre itself takes the load.
            force += spring.spring * 10f * -along + spring.damper * 2f * MathF.Max(0f, compVel);
        }
        force = MathF.Max(0f, force);

        var appPoint = cp + up * forceAppPointDistance;
        float cosN = MathF.Max(0.2f, Vector3.Dot(n, up));
        Apply(body, n * (force / cosN * h), appPoint);
        if (other is not null) Apply(other, -n * (force / cosN * h), cp);
        float load = force;

        // Tyre frame on the ground.
        var steer = Quaternion.CreateFromAxisAngle(up, steerAngle * MathUtil.Deg2Rad);
        var fwd = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, mountRot), steer);
        var fG = fwd - n * Vector3.Dot(fwd, n);
        if (fG.LengthSquared() < 1e-8f) { SpinFree(h, I); return; }
        fG = Vector3.Normalize(fG);
        var sG = Vector3.Normalize(Vector3.Cross(n, fG));

        omega += motorTorque / I * h;
        float brakeLeft = ApplyBrake(h, I, rollingResistance * load * radius);
        bool locked = omega == 0f && brakeLeft > 0f;

        var v = PointVelocity(body, cp) - groundVel;
        float vLong = Vector3.Dot(v, fG);
        float vLat = Vector3.Dot(v, sG);
        float refSpeed = MathF.Max(MathF.Abs(vLong), 1f);
        float slipRatio = (omega * radius - vLong) / refSpeed;
        float slipAngle = MathF.Atan2(vLat, refSpeed);

        var fc = forwardFriction;
        var sc = sidewaysFriction;
        float nx = slipRatio / MathF.Max(1e-4f, fc.extremumSlip);
        float ny = slipAngle / MathF.Max(1e-4f, sc.extremumSlip);
        float nrm = MathF.Sqrt(nx * nx + ny * ny);
        float limX = 0f, limY = 0f;
        if (nrm > 1e-6f)
        {
            limX = fc.Evaluate(nrm * fc.extremumSlip) * MathF.Abs(nx) / nrm * load * h;
            limY = sc.Evaluate(nrm * sc.extremumSlip) * MathF.Abs(ny) / nrm * load * h;
        }

        // Nearly at rest the tyre holds like static friction: it may stop the contact dead, up to the peak grip.
        float contactSpeed = MathF.Sqrt(vLong * vLong + vLat * vLat);
        float hold = Math.Clamp(1f - contactSpeed / StaticSpeed, 0f, 1f);
        if (hold > 0f)
        {
            limX = Mathf.Lerp(limX, fc.extremumValue * fc.stiffness * load * h, hold);
            limY = Mathf.Lerp(limY, sc.extremumValue * sc.stiffness * load * h, hold);
        }

        // Sideways: never more than it takes to stop the sideways slide this sub-step.
        float mLat = EffectiveMass(body, rb.mass, cp - comWorld, sG);
        float jy = Math.Clamp(-vLat * mLat, -limY, limY);
        Apply(body, sG * jy, cp);
        if (other is not null) Apply(other, -sG * jy, cp);

        // Along the tyre: the wheel's surface and the road pull each other towards the same speed.
        float mLong = EffectiveMass(body, rb.mass, cp - comWorld, fG);
        float u = omega * radius - vLong;
        float jx;
        // Barely moving and no wheel of the car driven: the tyre sticks to the road, as a parked car's does.
        if (!pb.wheelDriven && contactSpeed < ParkSpeed && MathF.Abs(omega * radius) < ParkSpeed)
        {
            omega = 0f;
            locked = true;
            brakeLeft = MathF.Max(brakeLeft, limX * radius);
            u = -vLong;
        }
        float held = Math.Clamp(u * mLong, -limX, limX);
        float k = 1f / mLong + radius * radius / I;
        if (locked)
        {
            // A standing wheel passes on as much as its brake can hold; past that, the wheel turns.
            float brakeCap = brakeLeft / radius;
            jx = Math.Clamp(held, -brakeCap, brakeCap);
            float rest = u - jx / mLong;
            float room = MathF.Max(0f, limX - MathF.Abs(jx));
            float turn = Math.Clamp(rest / k, -room, room);
            omega -= turn * radius / I;
            jx += turn;
        }
        else
        {
            jx = Math.Clamp(u / k, -limX, limX);
            omega -= jx * radius / I;
        }
        Apply(body, fG * jx, cp);
        if (other is not null) Apply(other, -fG * jx, cp);

        lastHit = new WheelHit
        {
            point = cp,
            normal = n,
            forwardDir = fG,
            sidewaysDir = sG,
            force = load,
            forwardSlip = slipRatio,
            sidewaysSlip = slipAngle,
            collider = hit.collider,
            forwardSpeed = vLong,
            // After this sub-step's grip has worked on the wheel: a wheel the road holds reads as held.
            wheelSpeed = omega * radius,
        };
    }

    /// <summary>
    /// Steepest a ground normal may lean from the suspension's axis, as its cosine. A ray that meets the edge of a kerb
    /// or a step reports the face's normal, nearly level: taken as it is, the spring's whole force would push the car
    /// sideways or back (a tyre caught on a kerb stopped the car dead and turned it along the kerb). Leaned no further
    /// than this, an edge still pushes back a little, as a tyre climbing a kerb is.
    /// </summary>
    private const float SteepestSupport = 0.8f;

    private static Vector3 SupportNormal(Vector3 n, Vector3 up)
    {
        float c = Vector3.Dot(n, up);
        if (c >= SteepestSupport) return n;
        var across = n - up * c;
        float len = across.Length();
        if (len < 1e-5f) return up;
        return up * SteepestSupport + across / len * MathF.Sqrt(1f - SteepestSupport * SteepestSupport);
    }

    /// <summary>The damper's force at a compression speed (negative while extending), with its knee.</summary>
    private float Damping(float rate, float speed)
    {
        float s = MathF.Abs(speed);
        if (damperKnee <= 0f || s <= damperKnee) return rate * speed;
        return MathF.Sign(speed) * rate * (damperKnee + (s - damperKnee) * damperAboveKnee);
    }

    private void SpinFree(float h, float I)
    {
        omega += motorTorque / I * h;
        ApplyBrake(h, I);
    }

    /// <summary>
    /// A hard crash can leave a car's body, its wheel spin or the torque handed to the wheel without a number; one such
    /// value spreads through every wheel into the whole car and then the physics step. The wheel stops the car instead
    /// (it falls and rolls on from rest) and says so once per wheel.
    /// </summary>
    private bool StateIsFinite(RigidBody body)
        => float.IsFinite(omega) && float.IsFinite(motorTorque) && float.IsFinite(brakeTorque)
           && IsFinite(body.Velocity.ToN()) && IsFinite(body.AngularVelocity.ToN());

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool reportedRunaway;

    private void StopRunaway(RigidBody body, Rigidbody rb)
    {
        if (!reportedRunaway)
        {
            reportedRunaway = true;
            Debug.LogWarning($"wheel {name} of {rb.gameObject.name}: speed or torque was not a number; the car is stopped");
        }
        omega = 0f;
        if (!float.IsFinite(motorTorque)) motorTorque = 0f;
        if (!float.IsFinite(brakeTorque)) brakeTorque = 0f;
        if (!IsFinite(body.Velocity.ToN())) body.Velocity = JVector.Zero;
        if (!IsFinite(body.AngularVelocity.ToN())) body.AngularVelocity = JVector.Zero;
    }

    /// <summary>Slows the wheel by the brake and axle friction; returns the angular impulse left over once it stands still.</summary>
    private float ApplyBrake(float h, float I, float rollingTorque = 0f)
    {
        float capacity = (MathF.Max(0f, brakeTorque) + rollingTorque) * h;
        float slow = capacity + wheelDampingRate * MathF.Abs(omega) * h;
        float spin = MathF.Abs(omega) * I;
        if (spin <= slow)
        {
            omega = 0f;
            return MathF.Max(0f, capacity - spin);
        }
        omega -= MathF.Sign(omega) * slow / I;
        return 0f;
    }

    private static Vector3 PointVelocity(RigidBody b, Vector3 p)
        => b.Velocity.ToN() + Vector3.Cross(b.AngularVelocity.ToN(), p - b.Position.ToN());

    private static float EffectiveMass(RigidBody b, float mass, Vector3 r, Vector3 dir)
    {
        var rxd = Vector3.Cross(r, dir).ToJ();
        ref var data = ref b.Data;
        var iw = JVector.Transform(in rxd, in data.InverseInertiaWorld).ToN();
        float inv = 1f / mass + Vector3.Dot(dir, Vector3.Cross(iw, r));
        return inv > 1e-9f ? 1f / inv : 0f;
    }

    private void Apply(RigidBody b, Vector3 impulse, Vector3 at)
    {
        if (pendingCount == pending.Length) Array.Resize(ref pending, pending.Length * 2);
        pending[pendingCount++] = (b, impulse, at);
    }

    /// <summary>Hands this sub-step's impulses to the bodies, once every wheel has worked out its own.</summary>
    internal void CommitImpulses()
    {
        for (int i = 0; i < pendingCount; i++)
        {
            var (b, impulse, at) = pending[i];
            var j = impulse.ToJ();
            var p = at.ToJ();
            b.ApplyImpulse(in j, in p, false);
            pending[i] = default;
        }
        pendingCount = 0;
    }
}
