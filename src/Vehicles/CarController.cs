namespace Avtopark.Vehicles;

/// <summary>
/// The car: engine, gearbox, brakes, steering, assists, lights and fuel, driving the wheel colliders of
/// its <see cref="VehicleWheel"/>s. Each physics step it reads the driver's inputs (the shared controls,
/// or values written by an AI driver or the network when <see cref="externalController"/> is set), turns
/// them into wheel torques and steering, and runs the assists. Speeds are in km/h.
/// </summary>
public sealed partial class CarController : Behaviour
{
    // ---- the wheels, the body and what the car is doing
    public List<GroundMaterial> groundMaterials = [new GroundMaterial()];
    /// <summary>Smoke shows on every wheel while set (the garage's colour preview).</summary>
    public bool tyreSmokePreview;

    /// <summary>The car's wheels in the order they are listed under the car.</summary>
    public VehicleWheel[] allWheelColliders = [];

    /// <summary>Extra rear wheels of long cars; powered when <see cref="applyEngineTorqueToExtraRearWheelColliders"/>.</summary>
    public List<VehicleWheel> ExtraRearWheelsCollider = new();

    public Rigidbody rigid = null!;

    private float steerState;
    /// <summary>The throttle was last opened by a key or button, so letting go closes it over a moment.</summary>
    private bool gasByKey;
    private float shiftTimer;
    private float steerLimit;

    /// <summary>Full steer now, in degrees: the lock narrows with speed.</summary>
    public float steerLimitNow => steerLimit;
    private float stuckUpsideDownTime;
    private BehaviorType appliedBehavior = BehaviorType.Neutral;
    private Dictionary<VehicleWheel, (WheelFrictionCurve f, WheelFrictionCurve s)> baseFriction = new();

    /// <summary>Speed in km/h.</summary>
    public float speed => rigid is null ? 0f : rigid.velocity.Length() * 3.6f;

    /// <summary>Speed along the car's nose in km/h (negative when rolling backwards).</summary>
    public float forwardSpeed => rigid is null ? 0f : Vector3.Dot(rigid.velocity, transform.forward) * 3.6f;

    public bool isGrounded
    {
        get
        {
            foreach (var w in allWheelColliders)
                if (w.isGrounded) return true;
            return false;
        }
    }

    /// <summary>Upside down or on its side.</summary>
    public bool isOverturned => Vector3.Dot(transform.up, Vector3.UnitY) < 0.3f;

    protected override void Awake()
    {
        // A copied car must not share its wheel bookkeeping with the original.
        baseFriction = new();
        rigid = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        FindWheels();
        if (runEngineAtAwake) engineRunning = true;
        engineRPM = minEngineRPM;
        fuelTank = Math.Clamp(fuelTank, 0f, fuelTankCapacity);
    }

    protected override void OnEnable()
    {
        VehicleSceneManager.Instance.Register(this);
        VehicleSettings.Instance.BehaviorChanged += ApplyBehavior;
        ApplyBehavior(VehicleSettings.Instance.behaviorType);
    }

    protected override void OnDisable()
    {
        VehicleSceneManager.Instance.Unregister(this);
        VehicleSettings.Instance.BehaviorChanged -= ApplyBehavior;
    }

    /// <summary>Collects the wheels under the car again (after wheels were built or replaced).</summary>
    public void FindWheels()
    {
        allWheelColliders = GetComponentsInChildren<VehicleWheel>(true);
        foreach (var w in allWheelColliders)
        {
            if (w.wheelCollider is null) w.wheelCollider = w.GetComponent<WheelCollider>() ?? w.gameObject.AddComponent<WheelCollider>();
            baseFriction[w] = (w.wheelCollider.forwardFriction, w.wheelCollider.sidewaysFriction);
        }
        UpdateDriveWheels();
    }

    // ---- reset

    /// <summary>
    /// Puts a stuck or overturned car back on its wheels: upright on its heading, lifted, at rest, and clear of
    /// any wall beside it. A car standing on one end has no heading of its own: it faces the way with the most
    /// room.
    /// </summary>
    public void ResetCar()
    {
        var pos = transform.position;
        // The ground under the car, not the car's own body (an overturned car lies between the ray and the road).
        var above = pos + Vector3.UnitY * 3f;
        float down = FreeDistance(above, -Vector3.UnitY, 20f);
        if (down < 20f) pos = above - Vector3.UnitY * down;
        var fwd = transform.forward;
        fwd.Y = 0f;
        var heading = fwd.LengthSquared() >= 0.09f ? Vector3.Normalize(fwd) : RoomiestHeading(pos);
        pos = ClearOfWalls(pos, heading);
        transform.SetPositionAndRotation(pos + Vector3.UnitY * 1f, Quaternion.LookRotation(heading, Vector3.UnitY));
        rigid.velocity = Vector3.Zero;
        rigid.angularVelocity = Vector3.Zero;
        gear = 0;
        direction = 1;
    }

    /// <summary>Height above the ground at which a reset looks for walls: the body's, under any kerb.</summary>
    private const float WallProbeHeight = 0.8f;

    /// <summary>Of eight headings round the compass, the one with the most free road ahead at body height.</summary>
    private Vector3 RoomiestHeading(Vector3 ground)
    {
        var best = Vector3.UnitZ;
        float room = -1f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float free = FreeDistance(ground + Vector3.UnitY * WallProbeHeight, d, 8f);
            if (free > room + 0.01f) { room = free; best = d; }
        }
        return best;
    }

    /// <summary>
    /// The spot moved away from walls that the car's body, laid out along the heading, would stand in: its
    /// half length and half width (from the wheels, with the overhangs) and a hand's breadth to spare each way.
    /// </summary>
    private Vector3 ClearOfWalls(Vector3 ground, Vector3 heading)
    {
        float halfLength = 1.5f, halfWidth = 0.8f;
        foreach (var w in allWheelColliders)
        {
            var local = transform.InverseTransformPoint(w.transform.position);
            halfLength = MathF.Max(halfLength, MathF.Abs(local.Z) + 0.9f);
            halfWidth = MathF.Max(halfWidth, MathF.Abs(local.X) + 0.25f);
        }
        var side = Vector3.Cross(Vector3.UnitY, heading);
        for (int pass = 0; pass < 2; pass++)
            foreach (var (d, reach) in (ReadOnlySpan<(Vector3, float)>)[(heading, halfLength), (-heading, halfLength), (side, halfWidth), (-side, halfWidth)])
            {
                float free = FreeDistance(ground + Vector3.UnitY * WallProbeHeight, d, reach + 0.25f);
                ground -= d * (reach + 0.25f - free);
            }
        return ground;
    }

    /// <summary>How far along the direction nothing but this car is met, up to the distance given.</summary>
    private float FreeDistance(Vector3 from, Vector3 direction, float max)
    {
        float free = max;
        foreach (var hit in Engine.Physics.RaycastAll(from, direction, max))
        {
            if (hit.collider is { } c && c.attachedRigidbody == rigid) continue;
            free = MathF.Min(free, hit.distance);
        }
        return free;
    }

    // ---- presets

    private void ApplyBehavior(BehaviorType type)
    {
        if (appliedBehavior == type) return;
        appliedBehavior = type;
        var preset = VehicleSettings.Instance.presets.Of(type);
        foreach (var w in allWheelColliders)
        {
            if (!baseFriction.TryGetValue(w, out var basis)) continue;
            var f = basis.f;
            var s = basis.s;
            s.stiffness *= w.isFront ? preset.sideStiffnessFront : preset.sideStiffnessRearUnderPower;
            if (!w.isFront) s.asymptoteValue *= preset.sideAsymptoteRear;
            f.stiffness *= preset.forwardStiffness;
            w.wheelCollider.forwardFriction = f;
            w.wheelCollider.sidewaysFriction = s;
        }
        ABS = preset.ABS ?? ABS;
        TCS = preset.TCS ?? TCS;
        ESP = preset.ESP ?? ESP;
        steeringHelper = preset.steeringHelper ?? steeringHelper;
        tractionHelper = preset.tractionHelper ?? tractionHelper;
        applyCounterSteering = preset.applyCounterSteering ?? applyCounterSteering;
    }

    // ---- the physics step

    protected override void FixedUpdate()
    {
        if (rigid is null) return;
        if (!MotionIsFinite()) return;
        float dt = Time.fixedDeltaTime;
        ReadInputs(dt);
        Fuel(dt);
        RunEngine(dt);
        Gearbox(dt);
        DriveWheels(dt);
        Steering(dt);
        Assists(dt);
        CatchDrift(dt);
        AntiRoll();
        AirDrag();
        Lights();
        WatchOverturn(dt);
    }

    private bool reportedLostMotion;

    /// <summary>
    /// A car whose body has lost its numbers (a hard crash) is stopped where it is before the controller pushes
    /// it again: every force worked out from such a speed would carry the loss on into the next physics step.
    /// </summary>
    private bool MotionIsFinite()
    {
        var v = rigid!.velocity;
        var w = rigid.angularVelocity;
        bool finite = float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
            && float.IsFinite(w.X) && float.IsFinite(w.Y) && float.IsFinite(w.Z);
        if (finite) return true;
        if (!reportedLostMotion)
        {
            reportedLostMotion = true;
            Debug.LogWarning($"{name}: the car's speed was not a number; the car is stopped");
        }
        rigid.velocity = Vector3.Zero;
        rigid.angularVelocity = Vector3.Zero;
        return false;
    }

    private void WatchOverturn(float dt)
    {
        stuckUpsideDownTime = isOverturned && speed < 5f ? stuckUpsideDownTime + dt : 0f;
    }

    /// <summary>Seconds the car has lain overturned and still.</summary>
    public float overturnedTime => stuckUpsideDownTime;
}
