namespace Avtopark.Vehicles;

/// <summary>
/// The car: engine, gearbox, brakes, steering, assists, lights and fuel, driving the wheel colliders of
/// its <see cref="VehicleWheel"/>s. Each physics step it reads the driver's inputs (the shared controls,
/// or values written by an AI driver or the network when <see cref="externalController"/> is set), turns
/// them into wheel torques and steering, and runs the assists. Speeds are in km/h.
/// </summary>
public sealed class CarController : Behaviour
{
    // ---- inputs (written by the car itself, or from outside when externalController is set)
    public float gasInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;
    public float boostInput;
    public float clutchInput;
    public float idleInput;
    public float fuelInput = 1f;

    /// <summary>Inputs come from an AI driver or the network instead of the player's controls.</summary>
    public bool externalController;

    /// <summary>The player may drive this car; without it (and without external input) the car holds still.</summary>
    public bool canControl = true;

    /// <summary>
    /// How this model drives, as its cars data file gives it: engine, gearing, top speed, drag, steering lock,
    /// brakes and anti-roll bars are read from it where they act. Swap the whole record to change a figure.
    /// </summary>
    public CarPhysics physics = new();

    // ---- engine
    public bool engineRunning;
    public bool runEngineAtAwake = true;
    public float minEngineRPM = 900f;
    /// <summary>How slowly the engine revs up and down (0.05 quick, 0.5 heavy).</summary>
    public float engineInertia = 0.15f;
    public bool useRevLimiter = true;
    public bool useExhaustFlame;
    public float engineRPM;
    public float engineHeat = 15f;
    public float engineHeatMultiplier = 1f;
    public float drivetrainEfficiency = 0.85f;
    public bool useNOS;
    public float NoS = 100f;
    public float NoSConsumption = 25f;
    public float NoSRegenerateTime = 10f;
    public bool useTurbo;
    public float turboBoost;

    // ---- gearbox
    public bool automaticGear = true;
    public bool semiAutomaticGear;
    public int totalGears = 5;
    public int gear;
    /// <summary>1 forward, -1 reverse.</summary>
    public int direction = 1;
    public bool changingGear;
    public bool NGear;
    public float gearShiftingDelay = 0.3f;
    /// <summary>Fraction of the rev range at which the automatic box shifts up.</summary>
    public float gearShiftingThreshold = 0.85f;
    public float clutchInertia = 0.25f;
    public bool useClutchMarginAtFirstGear = true;
    public float launched;
    public float[] gearRatios = [3.67f, 2.10f, 1.36f, 1.00f, 0.82f];
    public float reverseRatio = 3.5f;
    public bool canGoReverseNow;
    /// <summary>Speed limit in reverse, km/h.</summary>
    public float maxReverseSpeed = 35f;

    // ---- drive type
    public WheelType _wheelTypeChoise = WheelType.RWD;
    /// <summary>Share of the torque sent to the rear with the biased drive type (0..1).</summary>
    public float biasedWheelTorque = 0.6f;
    public bool applyEngineTorqueToExtraRearWheelColliders = true;

    // ---- brakes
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

    // ---- assists
    public bool ABS = true;
    public float ABSThreshold = 0.35f;
    public bool ABSAct;
    public bool TCS = true;
    public float TCSThreshold = 0.5f;
    public float TCSStrength = 0.7f;
    public bool TCSAct;

    /// <summary>Road speed (m/s) below which the traction control judges a spin against this speed instead: at a standstill the tread must run 1.5 m/s ahead of the road.</summary>
    public const float TcsReferenceSpeed = 3f;
    public bool ESP = true;
    public float ESPThreshold = 0.25f;
    public float ESPStrength = 0.5f;
    public bool ESPAct;
    public bool steeringHelper = true;
    public float steerHelperLinearVelStrength = 0.1f;
    public float steerHelperAngularVelStrength = 0.1f;
    public bool tractionHelper = true;
    public float tractionHelperStrength = 0.1f;
    public bool applyCounterSteering;
    public float counterSteeringFactor = 0.5f;
    /// <summary>In the drift preset, the slide angle (degrees) the car holds at most: past half of it the spin is caught.</summary>
    public float driftAngleLimit = 38f;
    /// <summary>In the drift preset with the wheel let go, the share of the yaw taken off per second.</summary>
    public float driftStraighten = 1.5f;
    /// <summary>In the drift preset with the wheel let go, degrees a second the travel swings round towards the nose.</summary>
    public float driftRealign = 12f;
    public float antiRollVertical;

    // ---- lights
    public bool lowBeamHeadLightsOn;
    public bool highBeamHeadLightsOn;
    public IndicatorsOn indicatorsOn;
    public List<Light> lowBeamLights = new();
    public List<Light> highBeamLights = new();
    public List<Light> indicatorLightsLeft = new();
    public List<Light> indicatorLightsRight = new();

    // ---- fuel
    public bool useFuelConsumption;
    public float fuelTankCapacity = 62f;
    public float fuelTank = 62f;
    /// <summary>
    /// How thirsty the engine is: at full throttle with the engine at its maximum speed it burns this many
    /// decilitres a second. Use falls with engine speed and throttle (it follows the fuel pumped through
    /// the engine per turn); an idling engine burns a trickle, and a stopped one nothing.
    /// </summary>
    public float fuelConsumptionRate = 2.8f;

    /// <summary>Share of the full-throttle use per engine turn that an engine burns with the throttle closed.</summary>
    public const float IdleFuelShare = 0.1f;

    /// <summary>Litres a second the engine burns now (0 when it is off or fuel use is off).</summary>
    public float fuelFlow
    {
        get
        {
            if (!useFuelConsumption || !engineRunning) return 0f;
            float turns = Math.Clamp(engineRPM / MathF.Max(1f, physics.maxEngineRpm), 0f, 1.05f);
            float throttle = fuelInput > 0f ? Math.Clamp(Throttle, 0f, 1f) : 0f;
            return MathF.Max(0f, fuelConsumptionRate) * 0.1f * turns * (IdleFuelShare + (1f - IdleFuelShare) * throttle);
        }
    }

    // ---- tyres and ground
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

    /// <summary>Marks which wheels take engine torque after a change of drive type.</summary>
    public void UpdateDriveWheels()
    {
        foreach (var w in allWheelColliders)
        {
            bool extra = ExtraRearWheelsCollider.Contains(w);
            w.canPower = _wheelTypeChoise switch
            {
                WheelType.FWD => w.isFront,
                WheelType.RWD => !w.isFront && (!extra || applyEngineTorqueToExtraRearWheelColliders),
                _ => !extra || applyEngineTorqueToExtraRearWheelColliders || w.isFront,
            };
        }
    }

    /// <summary>Switches the drive type (the settings slider's 0 rear, 1 all, 2 front).</summary>
    public void SetDriveType(WheelType type)
    {
        _wheelTypeChoise = type;
        UpdateDriveWheels();
    }

    // ---- suspension and camber per axle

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

    // ---- engine control

    public void StartEngine()
    {
        if (useFuelConsumption && fuelTank <= 0f) { InfoLabel.Show("No fuel"); return; }
        engineRunning = true;
        fuelInput = 1f;
        if (engineRPM < minEngineRPM) engineRPM = minEngineRPM;
    }

    public void KillEngine()
    {
        engineRunning = false;
        fuelInput = 0f;
    }

    // ---- lights

    public void ToggleLowBeams() => lowBeamHeadLightsOn = !lowBeamHeadLightsOn;

    public void ToggleHighBeams() => highBeamHeadLightsOn = !highBeamHeadLightsOn;

    public void SetIndicators(IndicatorsOn state) => indicatorsOn = state;

    // ---- tyre smoke

    /// <summary>Colours the tyre smoke shown on one kind of ground.</summary>
    public void SetSmokeColor(int groundMaterialIndex, Color color)
    {
        while (groundMaterials.Count <= groundMaterialIndex) groundMaterials.Add(new GroundMaterial());
        groundMaterials[groundMaterialIndex].smokeColor = color;
        foreach (var w in allWheelColliders)
            if (w.groundIndex == groundMaterialIndex || w.groundIndex < 0) w.SetSmokeColor(color);
    }

    public Color GetSmokeColor(int groundMaterialIndex)
        => groundMaterialIndex >= 0 && groundMaterialIndex < groundMaterials.Count ? groundMaterials[groundMaterialIndex].smokeColor : Color.white;

    // ---- reset

    /// <summary>Puts a stuck or overturned car back on its wheels: upright on its heading, lifted, at rest.</summary>
    public void ResetCar()
    {
        var fwd = transform.forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-4f) fwd = Vector3.UnitZ;
        var pos = transform.position;
        // The ground under the car, not the car's own body (an overturned car lies between the ray and the road).
        float nearest = float.PositiveInfinity;
        foreach (var hit in Engine.Physics.RaycastAll(pos + Vector3.UnitY * 3f, -Vector3.UnitY, 20f))
        {
            if (hit.collider is { } c && c.attachedRigidbody == rigid) continue;
            if (hit.distance < nearest) { nearest = hit.distance; pos = hit.point; }
        }
        transform.SetPositionAndRotation(pos + Vector3.UnitY * 1f, Quaternion.LookRotation(Vector3.Normalize(fwd), Vector3.UnitY));
        rigid.velocity = Vector3.Zero;
        rigid.angularVelocity = Vector3.Zero;
        gear = 0;
        direction = 1;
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

    private void ReadInputs(float dt)
    {
        if (!externalController)
        {
            if (canControl)
            {
                var i = MobileControls.Read();
                // A key's throttle opens over a quarter of a second and closes over less, so tapping W feathers it;
                // a trigger stands where the driver holds it.
                if (i.analogueGas || (i.gas <= 0f && !gasByKey)) gasInput = i.gas;
                else gasInput = Mathf.MoveTowards(gasInput, i.gas, dt * (i.gas > gasInput ? gasInputRise : gasInputReturn));
                if (i.analogueGas) gasByKey = false;
                else if (i.gas > 0f) gasByKey = true;
                else if (gasInput <= 0f) gasByKey = false;
                brakeInput = i.brake;
                handbrakeInput = i.handbrake;
                boostInput = i.boost;
                // Gentle in, quick back: a short tap is a small correction and every tap ends straight. A stick is followed as it is held.
                bool back = MathF.Abs(i.steer) < MathF.Abs(steerInput) || i.steer * steerInput < 0f;
                steerInput = i.analogueSteer ? i.steer : Mathf.MoveTowards(steerInput, i.steer, dt * (back ? steerInputReturn : steerInputRise));
            }
            else
            {
                gasInput = 0f;
                brakeInput = 0f;
                steerInput = 0f;
                boostInput = 0f;
                handbrakeInput = 0f;
            }
        }
        gasInput = Math.Clamp(gasInput, 0f, 1f);
        brakeInput = Math.Clamp(brakeInput, 0f, 1f);
        steerInput = Math.Clamp(steerInput, -1f, 1f);
        handbrakeInput = Math.Clamp(handbrakeInput, 0f, 1f);
    }

    private void Fuel(float dt)
    {
        if (!useFuelConsumption || !engineRunning) return;
        fuelTank = MathF.Max(0f, fuelTank - fuelFlow * dt);
        if (fuelTank <= 0f)
        {
            fuelInput = 0f;
            KillEngine();
        }
    }

    private float DrivenWheelRpm()
    {
        float sum = 0f;
        int n = 0;
        foreach (var w in allWheelColliders)
        {
            if (!w.canPower || !w.isActiveAndEnabled) continue;
            sum += w.wheelCollider.rpm;
            n++;
        }
        return n > 0 ? sum / n : 0f;
    }

    private float CurrentRatio => gear <= 0 ? (direction < 0 ? reverseRatio : 0f) : gearRatios[Math.Min(gear, gearRatios.Length) - 1];

    /// <summary>Throttle that drives the car in its current direction (the brake pedal drives it in reverse).</summary>
    private float Throttle => direction > 0 ? gasInput : brakeInput;

    /// <summary>Pedal that slows the car in its current direction.</summary>
    private float BrakePedal => direction > 0 ? brakeInput : gasInput;

    private void RunEngine(float dt)
    {
        float wheelRpm = MathF.Abs(DrivenWheelRpm());
        float ratio = CurrentRatio * physics.finalRatio;
        float coupled = wheelRpm * ratio;
        float throttle = engineRunning && fuelInput > 0f ? Throttle : 0f;
        float free = minEngineRPM + throttle * (physics.maxEngineRpm - minEngineRPM) * 0.6f;
        float target;
        if (NGear || changingGear || ratio <= 0f) target = free;
        else if (gear <= 1 && useClutchMarginAtFirstGear) target = MathF.Max(coupled, minEngineRPM + throttle * (physics.peakTorqueRpm - minEngineRPM) * 0.8f);
        else target = MathF.Max(coupled, minEngineRPM);
        if (!engineRunning) target = 0f;
        float k = Math.Clamp(dt / MathF.Max(0.01f, engineInertia), 0f, 1f);
        engineRPM = Mathf.Lerp(engineRPM, target, k);
        engineRPM = Math.Clamp(engineRPM, 0f, physics.maxEngineRpm * 1.05f);
        launched = gear <= 1 && throttle > 0.5f && speed < 20f ? throttle : Mathf.MoveTowards(launched, 0f, dt);
        clutchInput = gear <= 1 && speed < 15f ? 1f - Math.Clamp(speed / 15f, 0f, 1f) : 0f;
        idleInput = engineRunning && throttle <= 0.01f ? 1f : 0f;
        float heatTarget = 15f + 90f * (engineRPM / physics.maxEngineRpm);
        engineHeat = Mathf.MoveTowards(engineHeat, heatTarget, dt * engineHeatMultiplier * 2f);
    }

    /// <summary>Engine torque at an RPM and full throttle: a rise to the peak, a fall towards the red line.</summary>
    public float TorqueAt(float rpm)
    {
        if (rpm <= 0f) return 0f;
        float x = rpm / MathF.Max(1f, physics.peakTorqueRpm);
        float shape = x < 1f ? 0.65f + 0.35f * (1f - (1f - x) * (1f - x)) : MathF.Max(0.3f, 1f - 0.6f * (x - 1f) * (x - 1f) / MathF.Max(0.1f, (physics.maxEngineRpm / physics.peakTorqueRpm - 1f) * (physics.maxEngineRpm / physics.peakTorqueRpm - 1f)) * 0.8f);
        return physics.engineTorqueNm * shape;
    }

    private void Gearbox(float dt)
    {
        totalGears = Math.Clamp(totalGears, 1, gearRatios.Length);
        float fwd = forwardSpeed;
        canGoReverseNow = MathF.Abs(fwd) < 5f;

        // Direction: brake at a standstill selects reverse, gas at a standstill selects drive.
        if (direction > 0 && brakeInput > 0.1f && gasInput < 0.1f && fwd < 2f) { direction = -1; gear = 0; }
        else if (direction < 0 && gasInput > 0.1f && brakeInput < 0.1f && fwd > -2f) { direction = 1; gear = 1; }

        if (changingGear)
        {
            shiftTimer -= dt;
            if (shiftTimer <= 0f) changingGear = false;
            return;
        }
        if (direction < 0) { gear = 0; return; }
        if (gear < 1) { gear = 1; return; }
        if (semiAutomaticGear || !automaticGear) return;

        float upRpm = physics.maxEngineRpm * gearShiftingThreshold;
        float downRpm = MathF.Max(minEngineRPM * 1.6f, physics.peakTorqueRpm * 0.55f);
        float wheelRpm = MathF.Abs(DrivenWheelRpm());
        if (gear < totalGears && engineRPM >= upRpm && gasInput > 0.1f && wheelRpm * gearRatios[gear] * physics.finalRatio > downRpm) Shift(gear + 1);
        else if (gear > 1 && wheelRpm * gearRatios[gear - 1] * physics.finalRatio < downRpm) Shift(gear - 1);
    }

    /// <summary>Shifts up one gear (the semi-automatic box's paddle; the automatic box shifts by itself).</summary>
    public void GearShiftUp()
    {
        if (changingGear || direction < 0) return;
        if (gear < Math.Min(totalGears, gearRatios.Length)) Shift(gear + 1);
    }

    /// <summary>Shifts down one gear; from first it selects reverse while the car is nearly still.</summary>
    public void GearShiftDown()
    {
        if (changingGear) return;
        if (gear > 1) Shift(gear - 1);
        else if (canGoReverseNow) { direction = -1; gear = 0; }
    }

    private void Shift(int newGear)
    {
        gear = newGear;
        changingGear = gearShiftingDelay > 0f;
        shiftTimer = gearShiftingDelay;
    }

    private void DriveWheels(float dt)
    {
        float throttle = engineRunning && fuelInput > 0f ? Throttle : 0f;
        float ratio = CurrentRatio * physics.finalRatio;
        float torque = 0f;
        if (!changingGear && !NGear && ratio > 0f && throttle > 0f)
        {
            float boost = 1f;
            if (useNOS && boostInput > 0.1f && NoS > 0f) { boost += 0.5f; NoS = MathF.Max(0f, NoS - NoSConsumption * dt); }
            else if (useNOS) NoS = MathF.Min(100f, NoS + 100f / MathF.Max(0.1f, NoSRegenerateTime) * dt);
            if (useTurbo) { turboBoost = Mathf.MoveTowards(turboBoost, throttle * 30f, dt * 40f); boost += turboBoost / 300f; }
            torque = TorqueAt(engineRPM) * throttle * ratio * drivetrainEfficiency * boost;
            if (useRevLimiter && engineRPM >= physics.maxEngineRpm * 0.98f) torque = 0f;
            float limit = direction > 0 ? physics.topSpeedKmh : maxReverseSpeed;
            if (speed > limit) torque = 0f;
        }

        int front = 0, rear = 0;
        foreach (var w in allWheelColliders)
        {
            if (!w.canPower || !w.isActiveAndEnabled) continue;
            if (w.isFront) front++; else rear++;
        }
        int poweredCount = front + rear;
        ABSAct = false;
        float brakePedal = BrakePedal;
        bool rolling = MathF.Abs(forwardSpeed) > 1f;
        // Coasting to a halt with no pedals, the car holds itself like a parked car.
        bool hold = throttle <= 0.01f && MathF.Abs(forwardSpeed) < 0.5f && brakePedal <= 0.01f;

        // The traction control eases an axle with a spinning wheel, both its wheels alike, so a car launching hard
        // stays straight and a four-wheel drive whose light front axle spins on a hill keeps pushing with the rear.
        // Only a wheel whose tread runs faster than the road under it is spinning: one the road holds, or one
        // barely turning on a hill start, reads as gripping however its slip ratio reads.
        bool spinningFront = false, spinningRear = false;
        if (TCS && torque != 0f)
            foreach (var w in allWheelColliders)
                if (w.canPower && w.wheelCollider is { } pc && pc.GetGroundHit(out var h)
                    && (h.wheelSpeed - h.forwardSpeed) * direction > TCSThreshold * MathF.Max(MathF.Abs(h.forwardSpeed), TcsReferenceSpeed))
                {
                    if (w.isFront) spinningFront = true; else spinningRear = true;
                }
        TCSAct = spinningFront || spinningRear;

        foreach (var w in allWheelColliders)
        {
            var wc = w.wheelCollider;
            if (wc is null) continue;
            float wheelTorque = 0f;
            if (w.canPower && torque != 0f)
            {
                float share = _wheelTypeChoise == WheelType.BIASED && front > 0 && rear > 0
                    ? (w.isFront ? (1f - biasedWheelTorque) / front : biasedWheelTorque / rear)
                    : 1f / MathF.Max(1, poweredCount);
                wheelTorque = torque * share * direction;
                if (w.isFront ? spinningFront : spinningRear) wheelTorque *= 1f - TCSStrength;
            }
            wc.motorTorque = wheelTorque;

            float brake = 0f;
            if (w.canBrake && brakePedal > 0f)
            {
                brake = physics.brakeTorqueNm * brakePedal * (w.isFront ? brakeBalance : 1f - brakeBalance) * 2f;
                if (ABS && rolling && wc.GetGroundHit(out var bh) && bh.forwardSlip < -ABSThreshold)
                {
                    brake = 0f;
                    ABSAct = true;
                }
            }
            if (hold) brake = MathF.Max(brake, physics.brakeTorqueNm * 0.2f);
            if (!w.isFront && handbrakeInput > 0.1f) brake = MathF.Max(brake, physics.handbrakeTorqueNm * handbrakeInput);
            wc.brakeTorque = brake;

            if (baseFriction.TryGetValue(w, out var basis))
            {
                // The ground under the tyre scales its grip: a locked or sliding wheel goes further on a slippery one.
                var ground = w.groundIndex >= 0 && w.groundIndex < groundMaterials.Count ? groundMaterials[w.groundIndex] : null;
                var f = wc.forwardFriction;
                f.stiffness = PresetForwardStiffness(basis.f.stiffness) * (ground?.forwardStiffness ?? 1f);
                wc.forwardFriction = f;
                var s = wc.sidewaysFriction;
                float wanted = PresetSideStiffness(w, basis.s.stiffness) * (ground?.sidewaysStiffness ?? 1f);
                if (w.isFront) s.stiffness = wanted;
                else s.stiffness = Mathf.MoveTowards(s.stiffness, wanted * (handbrakeInput > 0.1f ? handbrakeGripFactor : 1f), dt * 4f);
                wc.sidewaysFriction = s;
            }
            UpdateGround(w);
        }
    }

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

    private void Assists(float dt)
    {
        ESPAct = false;
        if (!isGrounded || speed < 15f) return;
        float slip = SideSlipAngle();
        if (steeringHelper)
        {
            // Bend the velocity a little towards where the car points, and calm the yaw.
            var v = rigid.velocity;
            var fwd = transform.forward;
            var wanted = fwd * Vector3.Dot(v, fwd) + Vector3.UnitY * v.Y;
            rigid.velocity = Vector3.Lerp(v, wanted + (v - wanted) * (1f - steerHelperLinearVelStrength), 0.5f * dt * 10f * steerHelperLinearVelStrength);
            var w = rigid.angularVelocity;
            rigid.angularVelocity = new Vector3(w.X, w.Y * (1f - steerHelperAngularVelStrength * dt), w.Z);
        }
        if (tractionHelper && MathF.Abs(slip) > 0.2f)
        {
            var w = rigid.angularVelocity;
            rigid.angularVelocity = new Vector3(w.X, w.Y * (1f - tractionHelperStrength * dt * 5f), w.Z);
        }
        // A pulled hand brake asks for the slide: the stability control stands aside while it is held.
        if (ESP && MathF.Abs(slip) > ESPThreshold && handbrakeInput <= 0.1f)
        {
            ESPAct = true;
            // Brake the front wheel on the outside of the way the body turns, which turns it back, and ease
            // the engine. The slide's own direction would pick the inside wheel in a fishtail and add yaw.
            // It comes in gently past the threshold and fully at half as much slide again, so a car on the
            // edge of grip is eased back rather than stopped turning.
            bool yawingRight = Vector3.Dot(rigid.angularVelocity, transform.up) > 0f;
            float strength = ESPStrength * Math.Clamp((MathF.Abs(slip) - ESPThreshold) / (0.5f * ESPThreshold), 0f, 1f);
            foreach (var wheel in allWheelColliders)
            {
                if (!wheel.isFront) continue;
                bool outer = yawingRight ? wheel.isLeft : !wheel.isLeft;
                if (outer) wheel.wheelCollider.brakeTorque = MathF.Max(wheel.wheelCollider.brakeTorque, physics.brakeTorqueNm * strength);
                if (wheel.canPower) wheel.wheelCollider.motorTorque *= 1f - strength;
            }
            foreach (var wheel in allWheelColliders)
                if (!wheel.isFront && wheel.canPower) wheel.wheelCollider.motorTorque *= 1f - strength;
        }
    }

    /// <summary>
    /// The drift preset lets the rear go but holds the slide at an angle a player can catch: past half of
    /// <see cref="driftAngleLimit"/> the yaw that would open the slide further is taken off, harder the
    /// further the slide goes.
    /// </summary>
    private void CatchDrift(float dt)
    {
        if (appliedBehavior != BehaviorType.Drift || !isGrounded || speed < 10f) return;
        float slip = SideSlipAngle() * Mathf.Rad2Deg;
        var w = rigid.angularVelocity;
        // Wheel let go: the slide winds down instead of carrying on as a donut. The yaw is eased off and the travel
        // swung round towards the nose, a little each step, so the car comes out of it pointing where it goes.
        if (MathF.Abs(steerInput) < 0.1f)
        {
            w = new Vector3(w.X, w.Y * (1f - MathF.Min(0.5f, driftStraighten * dt)), w.Z);
            rigid.angularVelocity = w;
            var v = rigid.velocity;
            var flat = new Vector3(v.X, 0f, v.Z);
            var nose = new Vector3(transform.forward.X, 0f, transform.forward.Z);
            if (flat.LengthSquared() > 1f && nose.LengthSquared() > 1e-4f)
            {
                nose = Vector3.Normalize(nose) * (Vector3.Dot(flat, nose) >= 0f ? 1f : -1f);
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(flat), nose), -1f, 1f));
                float turn = MathF.Min(angle, driftRealign * Mathf.Deg2Rad * dt);
                if (angle > 1e-4f)
                {
                    var swung = Vector3.Normalize(Vector3.Lerp(Vector3.Normalize(flat), nose, turn / angle)) * flat.Length();
                    rigid.velocity = new Vector3(swung.X, v.Y, swung.Z);
                }
            }
        }
        // Turning to the right (positive yaw) closes a slide to the right (positive slip); the other way opens it.
        if (slip * w.Y >= 0f) return;
        float half = driftAngleLimit * 0.5f;
        float excess = Math.Clamp((MathF.Abs(slip) - half) / half, 0f, 1.5f);
        if (excess <= 0f) return;
        rigid.angularVelocity = new Vector3(w.X, w.Y * (1f - MathF.Min(0.9f, 8f * dt * excess)), w.Z);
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

    private void Lights()
    {
        foreach (var l in lowBeamLights) if (l is not null) l.enabled = lowBeamHeadLightsOn;
        foreach (var l in highBeamLights) if (l is not null) l.enabled = highBeamHeadLightsOn;
        bool blink = (Time.time % 1f) < 0.5f;
        foreach (var l in indicatorLightsLeft) if (l is not null) l.enabled = blink && indicatorsOn is IndicatorsOn.Left or IndicatorsOn.All;
        foreach (var l in indicatorLightsRight) if (l is not null) l.enabled = blink && indicatorsOn is IndicatorsOn.Right or IndicatorsOn.All;
    }

    private void WatchOverturn(float dt)
    {
        stuckUpsideDownTime = isOverturned && speed < 5f ? stuckUpsideDownTime + dt : 0f;
    }

    /// <summary>Seconds the car has lain overturned and still.</summary>
    public float overturnedTime => stuckUpsideDownTime;
}
