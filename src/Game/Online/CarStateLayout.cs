namespace Avtopark.Game.Online;

/// <summary>
/// The car state every serialisation of a car card carries, in this order; there is no header, count or
/// version, so both ends go through this one list. Items 2 to 17 and 19 to 52 are values of the car
/// controller, 18 the camber of each wheel, 53 to 55 where the car is and how it moves, 56 to 68 the
/// robot's AI driver. Each item is a field of <see cref="VehicleBehaviour"/> of the same name.
/// </summary>
public static class CarStateLayout
{
    private const CarStateKind F = CarStateKind.Float, I = CarStateKind.Int, B = CarStateKind.Bool, E = CarStateKind.Enum;

    public static readonly IReadOnlyList<CarStateItem> Items = Number(
    [
        ("health", F, CarStateCondition.Arena),
        ("gasInput", F, 0), ("brakeInput", F, 0), ("steerInput", F, 0), ("handbrakeInput", F, 0), ("boostInput", F, 0),
        ("clutchInput", F, 0), ("idleInput", F, 0), ("gear", I, 0), ("direction", I, 0), ("changingGear", B, 0),
        ("semiAutomaticGear", B, 0), ("fuelInput", F, 0), ("engineRunning", B, 0), ("lowBeamHeadLightsOn", B, 0),
        ("highBeamHeadLightsOn", B, 0), ("indicatorsOn", E, 0),
        ("cambers", CarStateKind.WheelFloats, 0),
        ("applyEngineTorqueToExtraRearWheelColliders", B, 0), ("_wheelTypeChoise", E, 0), ("biasedWheelTorque", F, 0),
        ("canGoReverseNow", B, 0), ("engineTorque", F, 0), ("brakeTorque", F, 0), ("minEngineRPM", F, 0), ("maxEngineRPM", F, 0),
        ("engineInertia", F, 0), ("useRevLimiter", B, 0), ("useExhaustFlame", B, 0), ("useClutchMarginAtFirstGear", B, 0),
        ("highspeedsteerAngle", F, 0), ("highspeedsteerAngleAtspeed", F, 0), ("antiRollFrontHorizontal", F, 0),
        ("antiRollRearHorizontal", F, 0), ("antiRollVertical", F, 0), ("maxspeed", F, 0), ("engineHeat", F, 0),
        ("engineHeatMultiplier", F, 0), ("totalGears", I, 0), ("gearShiftingDelay", F, 0), ("gearShiftingThreshold", F, 0),
        ("clutchInertia", F, 0), ("NGear", B, 0), ("launched", F, 0), ("ABS", B, 0), ("TCS", B, 0), ("ESP", B, 0),
        ("steeringHelper", B, 0), ("tractionHelper", B, 0), ("applyCounterSteering", B, 0), ("useNOS", B, 0), ("useTurbo", B, 0),
        ("correctPlayerPos", CarStateKind.Vector3, 0), ("correctPlayerRot", CarStateKind.Quaternion, 0), ("currentVelocity", CarStateKind.Vector3, 0),
        ("currentWaypoint", I, CarStateCondition.ArenaRobot), ("detectorRadius", F, CarStateCondition.ArenaRobot),
        ("ignoreWaypointNow", B, CarStateCondition.ArenaRobot), ("lap", I, CarStateCondition.ArenaRobot),
        ("limitSpeed", B, CarStateCondition.ArenaRobot), ("maximumSpeed", F, CarStateCondition.ArenaRobot),
        ("nextWaypointPassRadius", I, CarStateCondition.ArenaRobot), ("sideRayLength", I, CarStateCondition.ArenaRobot),
        ("smoothedSteer", B, CarStateCondition.ArenaRobot), ("targetTag", CarStateKind.String, CarStateCondition.ArenaRobot),
        ("tightRayLength", I, CarStateCondition.ArenaRobot), ("totalWaypointPassed", I, CarStateCondition.ArenaRobot),
        ("wideRayLength", I, CarStateCondition.ArenaRobot),
    ]);

    /// <summary>The items that are values of the car controller (2 to 17 and 19 to 52).</summary>
    public static readonly IReadOnlyList<CarStateItem> ControllerItems =
        Items.Where(i => i.Condition == CarStateCondition.Always && i.Kind is not (CarStateKind.WheelFloats or CarStateKind.Vector3 or CarStateKind.Quaternion)).ToList();

    /// <summary>The robot's AI driver values (56 to 68).</summary>
    public static readonly IReadOnlyList<CarStateItem> DriverItems = Items.Where(i => i.Condition == CarStateCondition.ArenaRobot).ToList();

    /// <summary>Whether <paramref name="item"/> travels for a car in this game (arena or not) and of this kind (robot or not).</summary>
    public static bool Applies(CarStateItem item, bool arena, bool robot) => item.Condition switch
    {
        CarStateCondition.Arena => arena,
        CarStateCondition.ArenaRobot => arena && robot,
        _ => true,
    };

    /// <summary>How many values one serialisation holds.</summary>
    public static int ValueCount(bool arena, bool robot, int wheels) =>
        Items.Where(i => Applies(i, arena, robot)).Sum(i => i.Kind == CarStateKind.WheelFloats ? wheels : 1);

    private static List<CarStateItem> Number((string Field, CarStateKind Kind, CarStateCondition Condition)[] items) =>
        items.Select((item, i) => new CarStateItem(i + 1, item.Field, item.Kind, item.Condition)).ToList();
}
