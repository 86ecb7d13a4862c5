namespace Avtopark.Vehicles;

// The chassis: brakes, steering, tyres on the ground, suspension, camber, anti-roll and drag.
public sealed partial class CarController
{
    /// <summary>Share of the braking done by the front wheels.</summary>
    public float brakeBalance = 0.6f;
    /// <summary>Rear sideways grip while the hand brake is held (fraction).</summary>
    public float handbrakeGripFactor = 0.28f;

    // ---- steering
    /// <summary>Full steer at and above <see cref="highspeedsteerAngleAtspeed"/>: near the tyres' grip peak, so full lock never ploughs.</summary>
    public float highspeedsteerAngle = 8f;
    public float highspeedsteerAngleAtspeed = 100f;
    /// <summary>Degrees per second the steering wheel turns in.</summary>
    public float steeringSpeed = 160f;
    /// <summary>How many times faster the wheel comes back to straight than it turns in.</summary>
    public float steeringReturnFactor = 2.5f;
    /// <summary>Keys and buttons are all or nothing: per second, how far the steering input follows a press and a release.</summary>
    public float steerInputRise = 2f;
    public float steerInputReturn = 7f;
    /// <summary>Per second, how far the throttle follows a key press (0 to full in a quarter second) and a release (in about 0.15 s).</summary>
    public float gasInputRise = 4f;
    public float gasInputReturn = 6.67f;

    /// <summary>
    /// The body-height setting of the front axle, metres: the travel the wheels get on top of the car's own
    /// (<see cref="VehicleWheel.stockTravel"/>), which lifts the body by the share of it the spring does not take.
    /// </summary>
    public float FrontSuspensionDistance
    {
        get => Axle(true).Select(w => w.wheelCollider.suspensionDistance - w.stockTravel).DefaultIfEmpty(0f).First();
        set { foreach (var w in Axle(true)) w.SetBodyHeight(value); }
    }

    /// <summary>The body-height setting of the rear axle (see <see cref="FrontSuspensionDistance"/>).</summary>
    public float RearSuspensionDistance
    {
        get => Axle(false).Select(w => w.wheelCollider.suspensionDistance - w.stockTravel).DefaultIfEmpty(0f).First();
        set { foreach (var w in Axle(false)) w.SetBodyHeight(value); }
    }

    public float FrontCamber
    {
        get => Axle(true).Select(w => w.camber).DefaultIfEmpty(0f).First();
        set { foreach (var w in Axle(true)) w.camber = value; }
    }

    public float RearCamber
    {
        get => Axle(false).Select(w => w.camber).DefaultIfEmpty(0f).First();
        set { foreach (var w in Axle(false)) w.camber = value; }
    }

    /// <summary>Spring and damper of one axle's suspension.</summary>
    public void SetSuspension(bool front, float spring, float damper)
    {
        foreach (var w in Axle(front))
        {
            var s = w.wheelCollider.suspensionSpring;
            s.spring = spring;
            s.damper = damper;
            w.wheelCollider.suspensionSpring = s;
        }
    }

    public JointSpring GetSuspension(bool front) => Axle(front).Select(w => w.wheelCollider.suspensionSpring).DefaultIfEmpty(default).First();

    private IEnumerable<VehicleWheel> Axle(bool front) => allWheelColliders.Where(w => w.isFront == front && w.wheelCollider is not null);

    private float PresetForwardStiffness(float baseStiffness) => baseStiffness * VehicleSettings.Instance.presets.Of(appliedBehavior).forwardStiffness;

    /// <summary>
    /// The preset's grip of a tyre this step. The rear may let go under power and take its grip back when
    /// the throttle lifts, which is how a slide is caught.
    /// </summary>
    private float PresetSideStiffness(VehicleWheel w, float baseStiffness)
    {
        var preset = VehicleSettings.Instance.presets.Of(appliedBehavior);
        // Power breaks the rear loose only through the rear wheels: a front-drive car's rear rolls free under throttle.
        // With the wheel let go most of it comes back, so a slide the driver stops steering winds down.
        float steering = Math.Clamp(MathF.Abs(steerInput) * 2f, 0.3f, 1f);
        float power = Math.Clamp(Throttle, 0f, 1f) * RearTorqueShare * steering;
        return baseStiffness * (w.isFront
            ? preset.sideStiffnessFront
            : Mathf.Lerp(preset.sideStiffnessRear, preset.sideStiffnessRearUnderPower, power));
    }

    /// <summary>Share of the engine's torque that goes to the rear wheels with the current drive type.</summary>
    private float RearTorqueShare => _wheelTypeChoise switch
    {
        WheelType.RWD => 1f,
        WheelType.FWD => 0f,
        WheelType.BIASED => Math.Clamp(biasedWheelTorque, 0f, 1f),
        // A four-wheel drive breaks its tail loose under power too, if less readily than a rear-drive car.
        _ => 0.7f,
    };

    private void UpdateGround(VehicleWheel w)
    {
        if (!w.wheelCollider.GetGroundHit(out var hit) || hit.collider is null) { w.groundIndex = -1; return; }
        int layer = hit.collider.gameObject.layer;
        // Plain loops: a search with a closure would cost garbage for every wheel every step.
        int index = -1;
        for (int i = 0; i < groundMaterials.Count && index < 0; i++) if (groundMaterials[i].layer == layer) index = i;
        for (int i = 0; i < groundMaterials.Count && index < 0; i++) if (groundMaterials[i].layer < 0) index = i;
        if (index != w.groundIndex)
        {
            w.groundIndex = index;
            if (index >= 0) w.SetSmokeColor(groundMaterials[index].smokeColor);
        }
    }

    private void Steering(float dt)
    {
        // Full steer narrows quickly with speed towards the high-speed angle: tight turns when slow,
        // and at speed the front tyres stay near their grip peak instead of scrubbing past it.
        float t = Math.Clamp(speed / MathF.Max(1f, highspeedsteerAngleAtspeed), 0f, 1f);
        float narrow = 1f - (1f - t) * (1f - t) * (1f - t);
        steerLimit = Mathf.Lerp(physics.steerAngleDeg, MathF.Min(physics.steerAngleDeg, highspeedsteerAngle), narrow);
        float goal = steerInput * steerLimit;
        if (applyCounterSteering && speed > 10f)
        {
            // Steer towards where the car is going: with the tail out and the travel to the left of the nose, the
            // wheels turn left (the slip angle is negative then, and so is a left turn of the wheel). Opposite
            // lock may go past the narrowed full steer, up to the wheels' lock: a slide is caught as a driver does.
            float slide = SideSlipAngle() * Mathf.Rad2Deg;
            goal = Math.Clamp(goal + slide * counterSteeringFactor, -physics.steerAngleDeg, physics.steerAngleDeg);
        }
        bool returning = MathF.Abs(goal) < MathF.Abs(steerState) || goal * steerState < 0f;
        steerState = Mathf.MoveTowards(steerState, goal, steeringSpeed * dt * (returning ? steeringReturnFactor : 1f));
        foreach (var w in allWheelColliders)
            if (w.canSteer && w.wheelCollider is not null) w.wheelCollider.steerAngle = steerState;
    }

    /// <summary>Angle between where the car points and where it goes, radians (positive: sliding to its right).</summary>
    public float SideSlipAngle()
    {
        var v = rigid.velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        if (flat.Length() < 1f) return 0f;
        float lateral = Vector3.Dot(v, transform.right);
        float along = Vector3.Dot(v, transform.forward);
        return MathF.Atan2(lateral, MathF.Abs(along));
    }

    private void AntiRoll()
    {
        AntiRollAxle(true, physics.antiRollFrontNPerM);
        AntiRollAxle(false, physics.antiRollRearNPerM);
        if (antiRollVertical > 0f)
        {
            float front = AxleTravel(true), rear = AxleTravel(false);
            float d = front - rear;
            if (MathF.Abs(d * antiRollVertical) < 1f) return;
            rigid.AddForceAtPosition(transform.up * d * antiRollVertical, transform.TransformPoint(new Vector3(0f, 0f, 1f)));
            rigid.AddForceAtPosition(-transform.up * d * antiRollVertical, transform.TransformPoint(new Vector3(0f, 0f, -1f)));
        }
    }

    private float AxleTravel(bool front)
    {
        float sum = 0f;
        int n = 0;
        foreach (var w in allWheelColliders)
        {
            if (w.isFront != front || w.wheelCollider is null) continue;
            sum += w.wheelCollider.suspensionTravel;
            n++;
        }
        return n > 0 ? sum / n : 0f;
    }

    private void AntiRollAxle(bool front, float stiffness)
    {
        if (stiffness <= 0f) return;
        VehicleWheel? left = null, right = null;
        foreach (var w in allWheelColliders)
        {
            if (w.isFront != front || w.wheelCollider is null) continue;
            if (w.isLeft) left ??= w; else right ??= w;
        }
        if (left is null || right is null) return;
        var lw = left.wheelCollider;
        var rw = right.wheelCollider;
        if (!lw.isGrounded && !rw.isGrounded) return;
        // How far each wheel hangs below its mount, metres; a wheel in the air hangs all the way out.
        float travelL = lw.isGrounded ? lw.suspensionTravel : MathF.Max(WheelCollider.MinTravel, lw.suspensionDistance);
        float travelR = rw.isGrounded ? rw.suspensionTravel : MathF.Max(WheelCollider.MinTravel, rw.suspensionDistance);
        float force = (travelL - travelR) * stiffness;
        if (MathF.Abs(force) < 1f) return;
        var up = transform.up;
        if (lw.isGrounded) rigid.AddForceAtPosition(-up * force, lw.transform.position);
        if (rw.isGrounded) rigid.AddForceAtPosition(up * force, rw.transform.position);
    }

    private void AirDrag()
    {
        var v = rigid.velocity;
        float s = v.Length();
        if (s < 0.1f) return;
        rigid.AddForce(-v * (0.5f * 1.225f * physics.dragAreaM2 * s));
    }
}
