using System.Reflection;
using Avtopark.Game.Core;
using Avtopark.Net;
using Avtopark.Vehicles;

namespace Avtopark.Game.Online;

/// <summary>
/// A networked car: the car object's controller, wheels and body, and the car state of
/// <see cref="CarStateLayout"/> as fields of the same names: what was captured from the car for sending,
/// or what was last received for it.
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

    public Vector3 correctPlayerPos;
    public Quaternion correctPlayerRot = Quaternion.Identity;
    public Vector3 currentVelocity;

    /// <summary>Game time when the last state was read.</summary>
    public float updateTime;

    /// <summary>Once set, the state is neither written nor read.</summary>
    public bool blockSynch;

    // The controller's values, named as the car controller names them.
    public float gasInput, brakeInput, steerInput, handbrakeInput, boostInput, clutchInput, idleInput;
    public int gear;
    public int direction = 1;
    public bool changingGear, semiAutomaticGear;
    public float fuelInput = 1f;
    public bool engineRunning, lowBeamHeadLightsOn, highBeamHeadLightsOn;
    public IndicatorsOn indicatorsOn;
    public float[] cambers = [];
    public bool applyEngineTorqueToExtraRearWheelColliders;
    public WheelType _wheelTypeChoise;
    public float biasedWheelTorque;
    public bool canGoReverseNow;
    public float engineTorque, brakeTorque, minEngineRPM, maxEngineRPM, engineInertia;
    public bool useRevLimiter, useExhaustFlame, useClutchMarginAtFirstGear;
    public float highspeedsteerAngle, highspeedsteerAngleAtspeed, antiRollFrontHorizontal, antiRollRearHorizontal, antiRollVertical;
    public float maxspeed, engineHeat, engineHeatMultiplier;
    public int totalGears;
    public float gearShiftingDelay, gearShiftingThreshold, clutchInertia;
    public bool NGear;
    public float launched;
    public bool ABS, TCS, ESP, steeringHelper, tractionHelper, applyCounterSteering, useNOS, useTurbo;

    // The robot's AI driver values.
    public int currentWaypoint;
    public float detectorRadius;
    public bool ignoreWaypointNow;
    public int lap;
    public bool limitSpeed;
    public float maximumSpeed;
    public int nextWaypointPassRadius, sideRayLength;
    public bool smoothedSteer;
    public string targetTag = "";
    public int tightRayLength, totalWaypointPassed, wideRayLength;

    private static readonly Dictionary<string, FieldInfo> Own = Fields(typeof(VehicleBehaviour), CarStateLayout.Items.Where(i => i.Kind != CarStateKind.WheelFloats));
    private static readonly Dictionary<string, FieldInfo> Controller = Fields(typeof(CarController), CarStateLayout.ControllerItems);
    private static readonly Dictionary<string, FieldInfo> Driver = Fields(typeof(AIDriver), CarStateLayout.DriverItems);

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
            cambers = new float[wheelColliders.Length];
        }
        CaptureFromCar();
        car.name = car.name + (Object.Alive(nuvexView) ? nuvexView.ViewID.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
    }

    /// <summary>Copies the live car (controller, wheels, position and motion, and the robot's driver) into the fields.</summary>
    protected void CaptureFromCar()
    {
        var car = synchronisableObject;
        if (car is null) return;
        if (carController is not null)
            foreach (var item in CarStateLayout.ControllerItems) Own[item.Field].SetValue(this, Controller[item.Field].GetValue(carController));
        for (int i = 0; i < cambers.Length && i < wheelColliders.Length; i++) cambers[i] = wheelColliders[i].camber;
        correctPlayerPos = car.transform.position;
        correctPlayerRot = car.transform.rotation;
        currentVelocity = rigid is not null ? rigid.velocity : Vector3.Zero;
        if (isBot && aiCarController is not null)
            foreach (var item in CarStateLayout.DriverItems) Own[item.Field].SetValue(this, Driver[item.Field].GetValue(aiCarController));
    }

    /// <summary>Copies the received controller values and cambers into the car (and the driver values into the robot's driver).</summary>
    protected void ApplyToCar(bool robot)
    {
        if (carController is null) return;
        foreach (var item in CarStateLayout.ControllerItems) Controller[item.Field].SetValue(carController, Own[item.Field].GetValue(this));
        for (int i = 0; i < cambers.Length && i < wheelColliders.Length; i++) wheelColliders[i].camber = cambers[i];
        if (robot && aiCarController is not null)
            foreach (var item in CarStateLayout.DriverItems) Driver[item.Field].SetValue(aiCarController, Own[item.Field].GetValue(this));
    }

    /// <summary>
    /// Writes the fields into the stream, or reads them from it, as one packed car state in the layout's
    /// order: health only in the arena, the driver's values only in the arena for the robot, one camber
    /// per wheel of this car.
    /// </summary>
    protected void SerializeState(NuvexStream stream, bool arena, bool robot)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(CarStateLayout.Pack(arena, robot, cambers, item => Own[item.Field].GetValue(this)));
            return;
        }
        var received = new List<(CarStateItem item, object value)>(CarStateLayout.Items.Count);
        var receivedCambers = (float[])cambers.Clone();
        CarStateLayout.Unpack(stream.ReceiveBytes(), arena, robot, receivedCambers, (item, value) => received.Add((item, value)));
        // One value that is no number would spread through the copy's body into everything it touches: the
        // whole state is dropped and the copy waits for the next one.
        var bad = received.FirstOrDefault(r => !CarStateLayout.IsFinite(r.value)).item;
        if (bad is not null || !receivedCambers.All(float.IsFinite))
        {
            if (droppedStates++ % DroppedStateReportEvery == 0)
                Debug.LogWarning($"Car state of view {(Object.Alive(nuvexView) ? nuvexView.ViewID : 0)} dropped: {bad?.Field ?? "cambers"} is not a number ({droppedStates} dropped so far)");
            return;
        }
        foreach (var (item, value) in received)
        {
            var field = Own[item.Field];
            field.SetValue(this, item.Kind == CarStateKind.Enum ? Enum.ToObject(field.FieldType, value) : value);
        }
        Array.Copy(receivedCambers, cambers, cambers.Length);
        // A car's health is 0 to 100 in every honest game; a peer's word for more or less counts as the nearest end.
        health = Math.Clamp(health, 0f, MaxHealth);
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

    private static Dictionary<string, FieldInfo> Fields(Type owner, IEnumerable<CarStateItem> items) => items.ToDictionary(
        i => i.Field,
        i => owner.GetField(i.Field, BindingFlags.Public | BindingFlags.Instance) ?? throw new MissingFieldException(owner.Name, i.Field));
}
