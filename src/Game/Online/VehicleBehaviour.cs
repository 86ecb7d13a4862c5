using Avtopark.Game.Core;
using Avtopark.Net;
using Avtopark.Net.Protocol;
using Avtopark.Vehicles;

namespace Avtopark.Game.Online;

/// <summary>
/// A networked car: the car object's controller, wheels and body, and its <see cref="state"/>: what was
/// captured from the car for sending, or what was last received for it. <see cref="Capture"/> and
/// <see cref="Apply(in CarState, bool)"/> move the state between the car and the record, the set-up likewise.
/// </summary>
public class VehicleBehaviour : AbstractBehaviourScript
{
    public CarController? carController;

    /// <summary>The car's wheels in the order they are listed under the car object.</summary>
    public VehicleWheel[] wheelColliders = [];
    public Rigidbody? rigid;

    /// <summary>The AI driver of the robot car.</summary>
    public AIDriver? aiCarController;

    /// <summary>Whether this is the arena's robot car.</summary>
    public bool isBot;

    protected override bool IsRobot => isBot;

    /// <summary>
    /// The car's state: on this client's own car what was last captured for sending, on a copy what was
    /// last received (which each physics step gives the copy's controller).
    /// </summary>
    public CarState state = CarState.Initial;

    /// <summary>Game time when the last state was read.</summary>
    public float updateTime;

    /// <summary>Once set, the state is neither written nor read.</summary>
    public bool blockSynch;

    /// <summary>Binds this behaviour to its car and returns it; the caller makes it the view's observed component.</summary>
    public virtual VehicleBehaviour Init(GameObject target, bool isBot)
    {
        synchronisableObject = target;
        initValues(isBot);
        if (IsArena)
        {
            BindPlayerScript(isBot);
            health = 100f;
        }
        else if (IsRace) BindRaceScript();
        return this;
    }

    /// <summary>The car's race damage component, set up for this behaviour in an online race.</summary>
    public PlayerScript? raceScript;

    private void BindRaceScript()
    {
        var car = synchronisableObject;
        if (car is null) return;
        var race = car.GetComponent<PlayerScript>() ?? car.AddComponent<PlayerScript>();
        // The race's component wears the arena one's effects; the arena's stays switched off.
        if (car.GetComponents<ArenaPlayerScript>().FirstOrDefault(s => s is not PlayerScript) is { } arena)
        {
            arena.enabled = false;
            // A race hit still counts where it landed on the other car.
            arena.SetHitZones(true);
            race.smoke = arena.smoke;
            race.fire = arena.fire;
            race.death = arena.death;
            race.particlePos = arena.particlePos;
        }
        race.vehicleBehaviour = this;
        race.bodyRenderer = car.transform.Find("MainBody")?.GetComponent<MeshRenderer>();
        race.enabled = true;
        raceScript = race;
    }

    /// <summary>Binds a fresh behaviour to a robot car that another client drove until now.</summary>
    public virtual VehicleBehaviour initOnNewMaster(GameObject target, bool isBot, float health)
    {
        synchronisableObject = target;
        initValues(isBot);
        BindPlayerScript(isBot);
        this.health = health;
        return this;
    }

    /// <summary>The car's arena damage component, set up for this behaviour.</summary>
    public ArenaPlayerScript? playerScript;

    private void BindPlayerScript(bool isBot)
    {
        playerScript = synchronisableObject?.GetComponents<ArenaPlayerScript>().FirstOrDefault(s => s is not PlayerScript);
        if (playerScript is null) return;
        playerScript.isBot = isBot;
        playerScript.vehicleBehaviour = this;
        playerScript.enabled = true;
        playerScript.SetHitZones(true);
    }

    /// <summary>Finds the car's parts, takes a first snapshot of it and names the car after its view.</summary>
    protected void initValues(bool isBot)
    {
        this.isBot = isBot;
        var car = synchronisableObject!;
        if (carController is null || wheelColliders.Length == 0)
        {
            carController = car.GetComponent<CarController>();
            if (isBot) aiCarController = car.GetComponent<AIDriver>();
            // Nobody refuels in a race: the tank never runs dry on any client.
            if (carController is not null) carController.useFuelConsumption = false;
            wheelColliders = car.GetComponentsInChildren<VehicleWheel>(includeInactive: true);
            rigid = car.GetComponent<Rigidbody>();
        }
        state = Capture();
        car.name = car.name + (Object.Alive(nuvexView) ? nuvexView.ViewID.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
    }

    /// <summary>The live car's state: its controller, where it is and how it moves, and the robot's driver progress.</summary>
    public CarState Capture()
    {
        var s = state with { health = health };
        if (carController is { } c)
            s = s with
            {
                gasInput = c.gasInput, brakeInput = c.brakeInput, steerInput = c.steerInput, handbrakeInput = c.handbrakeInput,
                boostInput = c.boostInput, clutchInput = c.clutchInput, idleInput = c.idleInput,
                gear = c.gear, direction = c.direction, changingGear = c.changingGear, fuelInput = c.fuelInput, engineRunning = c.engineRunning,
                lowBeamHeadLightsOn = c.lowBeamHeadLightsOn, highBeamHeadLightsOn = c.highBeamHeadLightsOn, indicatorsOn = c.indicatorsOn,
                _wheelTypeChoise = c._wheelTypeChoise, canGoReverseNow = c.canGoReverseNow, engineHeat = c.engineHeat, NGear = c.NGear, launched = c.launched,
                ABS = c.ABS, TCS = c.TCS, ESP = c.ESP, steeringHelper = c.steeringHelper, tractionHelper = c.tractionHelper, applyCounterSteering = c.applyCounterSteering,
            };
        if (Object.Alive(synchronisableObject))
        {
            var t = synchronisableObject.transform;
            s = s with { correctPlayerPos = t.position, correctPlayerRot = t.rotation, currentVelocity = rigid is not null ? rigid.velocity : Vector3.Zero };
        }
        if (isBot && aiCarController is { } ai)
            s = s with { currentWaypoint = ai.currentWaypoint, ignoreWaypointNow = ai.ignoreWaypointNow, lap = ai.lap, totalWaypointPassed = ai.totalWaypointPassed };
        return s;
    }

    /// <summary>Gives the car's controller the state's values (and the robot's driver its progress); where the car goes is the copy's own business.</summary>
    public void Apply(in CarState s, bool robot)
    {
        if (carController is not { } c) return;
        (c.gasInput, c.brakeInput, c.steerInput, c.handbrakeInput, c.boostInput, c.clutchInput, c.idleInput) =
            (s.gasInput, s.brakeInput, s.steerInput, s.handbrakeInput, s.boostInput, s.clutchInput, s.idleInput);
        (c.gear, c.direction, c.changingGear, c.fuelInput, c.engineRunning) = (s.gear, s.direction, s.changingGear, s.fuelInput, s.engineRunning);
        (c.lowBeamHeadLightsOn, c.highBeamHeadLightsOn, c.indicatorsOn) = (s.lowBeamHeadLightsOn, s.highBeamHeadLightsOn, s.indicatorsOn);
        (c._wheelTypeChoise, c.canGoReverseNow, c.engineHeat, c.NGear, c.launched) = (s._wheelTypeChoise, s.canGoReverseNow, s.engineHeat, s.NGear, s.launched);
        (c.ABS, c.TCS, c.ESP, c.steeringHelper, c.tractionHelper, c.applyCounterSteering) = (s.ABS, s.TCS, s.ESP, s.steeringHelper, s.tractionHelper, s.applyCounterSteering);
        if (robot && aiCarController is { } ai)
            (ai.currentWaypoint, ai.ignoreWaypointNow, ai.lap, ai.totalWaypointPassed) = (s.currentWaypoint, s.ignoreWaypointNow, s.lap, s.totalWaypointPassed);
    }

    /// <summary>What stays the same about the car for the whole race: its controller's set-up and each wheel's camber.</summary>
    public CarSetup CaptureSetup()
    {
        var c = carController ?? throw new InvalidOperationException("A car without a car controller has no set-up");
        var p = c.physics;
        return new CarSetup(
            c.semiAutomaticGear, wheelColliders.Select(w => w.camber).ToArray(),
            c.applyEngineTorqueToExtraRearWheelColliders, c.biasedWheelTorque,
            p.engineTorqueNm, p.brakeTorqueNm, c.minEngineRPM, p.maxEngineRpm, c.engineInertia,
            c.useRevLimiter, c.useExhaustFlame, c.useClutchMarginAtFirstGear,
            c.highspeedsteerAngle, c.highspeedsteerAngleAtspeed,
            p.antiRollFrontNPerM, p.antiRollRearNPerM, c.antiRollVertical,
            p.topSpeedKmh, c.engineHeatMultiplier, c.totalGears,
            c.gearShiftingDelay, c.gearShiftingThreshold, c.clutchInertia,
            c.useNOS, c.useTurbo);
    }

    /// <summary>
    /// Gives the car its owner's set-up. Cambers for wheels this car lacks are dropped, wheels the set-up
    /// does not name keep theirs; a set-up holding a value that is no number changes nothing.
    /// </summary>
    public void Apply(in CarSetup s)
    {
        if (carController is not { } c) return;
        if (s.NotANumber() is { } bad)
        {
            Debug.LogWarning($"Car set-up of view {(Object.Alive(nuvexView) ? nuvexView.ViewID : 0)} dropped: {bad} is not a number");
            return;
        }
        (c.semiAutomaticGear, c.applyEngineTorqueToExtraRearWheelColliders, c.biasedWheelTorque) = (s.semiAutomaticGear, s.applyEngineTorqueToExtraRearWheelColliders, s.biasedWheelTorque);
        (c.minEngineRPM, c.engineInertia) = (s.minEngineRPM, s.engineInertia);
        var p = c.physics;
        if (p.engineTorqueNm != s.engineTorque || p.brakeTorqueNm != s.brakeTorque || p.maxEngineRpm != s.maxEngineRPM || p.topSpeedKmh != s.maxspeed
            || p.antiRollFrontNPerM != s.antiRollFrontHorizontal || p.antiRollRearNPerM != s.antiRollRearHorizontal)
            c.physics = p with
            {
                engineTorqueNm = s.engineTorque, brakeTorqueNm = s.brakeTorque, maxEngineRpm = s.maxEngineRPM, topSpeedKmh = s.maxspeed,
                antiRollFrontNPerM = s.antiRollFrontHorizontal, antiRollRearNPerM = s.antiRollRearHorizontal,
            };
        (c.useRevLimiter, c.useExhaustFlame, c.useClutchMarginAtFirstGear) = (s.useRevLimiter, s.useExhaustFlame, s.useClutchMarginAtFirstGear);
        (c.highspeedsteerAngle, c.highspeedsteerAngleAtspeed) = (s.highspeedsteerAngle, s.highspeedsteerAngleAtspeed);
        c.antiRollVertical = s.antiRollVertical;
        (c.engineHeatMultiplier, c.totalGears) = (s.engineHeatMultiplier, s.totalGears);
        (c.gearShiftingDelay, c.gearShiftingThreshold, c.clutchInertia) = (s.gearShiftingDelay, s.gearShiftingThreshold, s.clutchInertia);
        (c.useNOS, c.useTurbo) = (s.useNOS, s.useTurbo);
        for (int i = 0; i < s.cambers.Count && i < wheelColliders.Length; i++) wheelColliders[i].camber = s.cambers[i];
    }

    /// <summary>
    /// Writes the captured state into the stream, or reads the received one from it, as one packed value:
    /// health only in the arena, the driver's progress only in the arena for the robot.
    /// </summary>
    // A state is packed into a kept buffer and read through a kept reader: ten states a second make nothing new.
    private readonly WireWriter packing = new(128);
    private readonly WireReader unpacking = new();

    protected void SerializeState(NuvexStream stream, bool arena, bool robot)
    {
        if (stream.IsWriting)
        {
            packing.Reset();
            state.Write(packing, arena, robot);
            stream.SendBytes(packing.WrittenSpan);
            return;
        }
        CarState received;
        try
        {
            received = CarState.Read(new WireBytes(stream.ReceiveBytes()).OpenReader(unpacking), arena, robot, state);
        }
        finally
        {
            // The received bytes are good only while their event runs.
            unpacking.Reset([], 0, 0);
        }
        // One value that is no number would spread through the copy's body into everything it touches: the
        // whole state is dropped and the copy waits for the next one.
        if (received.NotANumber() is { } bad)
        {
            if (droppedStates++ % DroppedStateReportEvery == 0)
                Debug.LogWarning($"Car state of view {(Object.Alive(nuvexView) ? nuvexView.ViewID : 0)} dropped: {bad} is not a number ({droppedStates} dropped so far)");
            return;
        }
        // A car's health is 0 to 100 in every honest game; a peer's word for more or less counts as the nearest end.
        state = received with { health = Math.Clamp(received.health, 0f, MaxHealth) };
        if (arena) health = state.health;
    }

    /// <summary>The most health a car has.</summary>
    public const float MaxHealth = 100f;

    /// <summary>Car states refused for a value that is no number; the log tells of the first and every hundredth.</summary>
    public int droppedStates;

    private const int DroppedStateReportEvery = 100;

    public override void doDeath(int strikerId, NuvexMessageInfo info)
    {
        if (!IsArena || isDestroyed) return;
        isDestroyed = true;
        destroyedAt = Time.time;
        if (carController is not null) carController.canControl = false;
        playerScript?.onDeath();
    }
}
