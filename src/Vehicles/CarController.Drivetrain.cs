namespace Avtopark.Vehicles;

// The drivetrain: engine, gearbox, drive type and fuel, turning the throttle into wheel torque.
public sealed partial class CarController
{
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
}
