namespace Avtopark.Vehicles;

/// <summary>
/// One wheel of a car: the engine's wheel collider it drives, its camber, the model it moves, spins and
/// steers, and the particle systems (tyre smoke) that show it slipping.
/// </summary>
public sealed class VehicleWheel : Behaviour
{
    /// <summary>The engine wheel collider on this object.</summary>
    public WheelCollider wheelCollider = null!;

    /// <summary>The visible wheel; placed on the suspension every frame.</summary>
    public Transform? wheelModel;

    /// <summary>
    /// The brake assembly beside the wheel, if any: it rides up and down and steers with the wheel, tilts
    /// with its camber, but does not spin.
    /// </summary>
    public Transform? brakeModel;

    private Quaternion brakeRest;
    private bool brakeRestTaken;

    /// <summary>Camber in degrees (negative tilts the top of the wheel inwards).</summary>
    public float camber;

    /// <summary>
    /// The car's own suspension travel, metres. The body-height setting adds to it (see
    /// <see cref="SetBodyHeight"/>); 0 on a hand-built car, whose setting is then the travel itself.
    /// </summary>
    public float stockTravel;

    /// <summary>The car's own spring (N/m) and damper (N·s/m) at the firmest suspension setting.</summary>
    public float stockSpring, stockDamper;

    /// <summary>Gives the wheel the body-height setting: its travel becomes the car's own plus <paramref name="height"/> metres.</summary>
    public void SetBodyHeight(float height)
    {
        if (wheelCollider is null) return;
        wheelCollider.suspensionDistance = stockTravel > 0f ? stockTravel + MathF.Max(0f, height) : MathF.Max(0.01f, height);
    }

    public bool isFront;
    public bool canSteer;
    public bool canPower;
    public bool canBrake = true;
    public bool canHandbrake;

    /// <summary>Tyre smoke and dust emitted while the tyre slips.</summary>
    public List<ParticleSystem> allWheelParticles = new();

    /// <summary>Slip above which the tyre smokes.</summary>
    public float smokeSlip = 0.6f;

    private CarController? car;

    public bool isGrounded => wheelCollider is not null && wheelCollider.isGrounded;

    /// <summary>Left of the car's centre line.</summary>
    public bool isLeft => transform.localPosition.X < 0f;

    /// <summary>The ground kind under the tyre (index into the car's ground materials), -1 in the air.</summary>
    public int groundIndex { get; internal set; } = -1;

    /// <summary>How much the tyre slips now (the larger of the two slips), for smoke, sound and assists.</summary>
    public float totalSlip
    {
        get
        {
            if (wheelCollider is null || !wheelCollider.GetGroundHit(out var hit)) return 0f;
            return MathF.Max(MathF.Abs(hit.forwardSlip), MathF.Abs(hit.sidewaysSlip) * 2f);
        }
    }

    protected override void Awake()
    {
        wheelCollider ??= GetComponent<WheelCollider>() ?? gameObject.AddComponent<WheelCollider>();
    }

    protected override void OnEnable()
    {
        if (wheelCollider is not null) wheelCollider.enabled = true;
    }

    protected override void OnDisable()
    {
        if (wheelCollider is not null && Object.Alive(wheelCollider)) wheelCollider.enabled = false;
    }

    protected override void LateUpdate()
    {
        if (wheelCollider is null) return;
        wheelCollider.GetWorldPose(out var pos, out var rot);
        // A turn about the car's forward axis by +a takes a wheel's top toward -x: out on the left, in on the right.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (isLeft ? camber : -camber) * Mathf.Deg2Rad);
        if (wheelModel is not null && Object.Alive(wheelModel)) wheelModel.SetPositionAndRotation(pos, rot * tilt);
        if (brakeModel is not null && Object.Alive(brakeModel))
        {
            var mount = wheelCollider.transform.rotation;
            if (!brakeRestTaken)
            {
                brakeRest = Quaternion.Inverse(mount) * brakeModel.rotation;
                brakeRestTaken = true;
            }
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wheelCollider.steerAngle * Mathf.Deg2Rad);
            brakeModel.SetPositionAndRotation(pos, mount * steer * tilt * brakeRest);
        }
        car ??= GetComponentInParent<CarController>();
        bool smoking = (isGrounded && totalSlip > smokeSlip) || (car is not null && car.tyreSmokePreview);
        foreach (var p in allWheelParticles)
        {
            if (p is null || !Object.Alive(p)) continue;
            if (wheelCollider.GetGroundHit(out var hit)) p.transform.position = hit.point;
            if (smoking && !p.isEmitting) p.Play();
            else if (!smoking && p.isEmitting) p.Stop();
        }
    }

    /// <summary>Colours the tyre smoke.</summary>
    public void SetSmokeColor(Color color)
    {
        foreach (var p in allWheelParticles)
        {
            if (p is null) continue;
            p.startColor = color;
            p.endColor = new Color(color.r, color.g, color.b, 0f);
        }
    }
}
