using System.Globalization;
using Avtopark.Net.Protocol;

namespace Avtopark.Game.Online;

/// <summary>
/// The car state every serialisation of a car card carries, in this order. Both ends know the order and
/// the kinds, so the state travels packed (<see cref="Pack"/>, <c>Unpack</c>): one format byte,
/// then each value bare, without the tag the stream puts before a value; the wheel cambers lead with
/// their count. Items 2 to 17 and 19 to 52 are values of the car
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

    /// <summary>How a read error names each item, made once rather than for every state.</summary>
    private static readonly string[] Labels = Items.Select(i => $"car state item {i.Number} ({i.Field})").ToArray();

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

    /// <summary>The first byte of a packed car state; a copy that meets another refuses the state whole.</summary>
    public const byte Format = 1;

    /// <summary>
    /// The state of a car as one payload: every item that applies, in the layout's order, with
    /// <paramref name="value"/> giving each item's value and <paramref name="cambers"/> one per wheel.
    /// </summary>
    public static byte[] Pack(bool arena, bool robot, IReadOnlyList<float> cambers, Func<CarStateItem, object?> value)
    {
        if (cambers.Count > byte.MaxValue)
            throw new ArgumentException($"A car state holds at most {byte.MaxValue} wheels, not {cambers.Count}", nameof(cambers));
        var w = new WireWriter();
        w.WriteByte(Format);
        foreach (var item in Items)
        {
            if (!Applies(item, arena, robot)) continue;
            switch (item.Kind)
            {
                case CarStateKind.WheelFloats:
                    w.WriteByte((byte)cambers.Count);
                    foreach (float camber in cambers) w.WriteSingle(camber);
                    break;
                case CarStateKind.Float: w.WriteSingle((float)value(item)!); break;
                case CarStateKind.Int: w.WriteInt32((int)value(item)!); break;
                case CarStateKind.Bool: w.WriteBool((bool)value(item)!); break;
                case CarStateKind.Enum: w.WriteInt32(Convert.ToInt32(value(item), CultureInfo.InvariantCulture)); break;
                case CarStateKind.Vector3: w.WriteVector3((System.Numerics.Vector3)value(item)!); break;
                case CarStateKind.Quaternion: w.WriteQuaternion((System.Numerics.Quaternion)value(item)!); break;
                default: w.WriteString((string?)value(item) ?? ""); break;
            }
        }
        return w.ToArray();
    }

    /// <summary>
    /// Reads a payload of <see cref="Pack"/> for a car of this game and kind. Nothing is handed to
    /// <paramref name="set"/> (an enum as its int value) or written into <paramref name="cambers"/> unless
    /// the whole payload reads; cambers for wheels this car lacks are dropped, missing ones keep their value.
    /// </summary>
    /// <exception cref="ProtocolException">The payload is of another format, too short or too long.</exception>
    public static void Unpack(byte[] packed, bool arena, bool robot, float[] cambers, Action<CarStateItem, object> set) =>
        Unpack(new ReadOnlyMemory<byte>(packed), arena, robot, cambers, set);

    /// <inheritdoc cref="Unpack(byte[], bool, bool, float[], Action{CarStateItem, object})"/>
    public static void Unpack(ReadOnlyMemory<byte> packed, bool arena, bool robot, float[] cambers, Action<CarStateItem, object> set)
    {
        var r = new WireBytes(packed).OpenReader();
        byte format = r.ReadByte("car state format");
        if (format != Format)
            throw new ProtocolException($"The car state is of format {format}; this game reads format {Format}");
        var values = new List<(CarStateItem Item, object Value)>(Items.Count);
        float[] received = [];
        foreach (var item in Items)
        {
            if (!Applies(item, arena, robot)) continue;
            string what = Labels[item.Number - 1];
            switch (item.Kind)
            {
                case CarStateKind.WheelFloats:
                    received = new float[r.ReadByte("wheel count")];
                    for (int i = 0; i < received.Length; i++) received[i] = r.ReadSingle(what);
                    break;
                case CarStateKind.Float: values.Add((item, r.ReadSingle(what))); break;
                case CarStateKind.Int or CarStateKind.Enum: values.Add((item, r.ReadInt32(what))); break;
                case CarStateKind.Bool: values.Add((item, r.ReadBool(what))); break;
                // Read as sent, numbers or not: the car behaviour drops a state that holds one that is not (see IsFinite).
                case CarStateKind.Vector3: values.Add((item, new System.Numerics.Vector3(r.ReadSingle(what), r.ReadSingle(what), r.ReadSingle(what)))); break;
                case CarStateKind.Quaternion: values.Add((item, new System.Numerics.Quaternion(r.ReadSingle(what), r.ReadSingle(what), r.ReadSingle(what), r.ReadSingle(what)))); break;
                default: values.Add((item, r.ReadString(what))); break;
            }
        }
        r.ExpectEnd($"The car state holds more than the {(arena ? robot ? "arena robot" : "arena car" : "race car")} sends");
        foreach (var (item, value) in values) set(item, value);
        Array.Copy(received, cambers, Math.Min(received.Length, cambers.Length));
    }

    /// <summary>Whether an unpacked value is a usable number (values that are not numbers at all always are).</summary>
    public static bool IsFinite(object value) => value switch
    {
        float f => float.IsFinite(f),
        System.Numerics.Vector3 v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z),
        System.Numerics.Quaternion q => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W),
        _ => true,
    };

    private static List<CarStateItem> Number((string Field, CarStateKind Kind, CarStateCondition Condition)[] items) =>
        items.Select((item, i) => new CarStateItem(i + 1, item.Field, item.Kind, item.Condition)).ToList();
}
