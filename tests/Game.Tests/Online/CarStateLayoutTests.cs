/*
 * Checks byte by byte how CarState and CarSetup are packed, with two tables that decide both what
 * is written and where it is looked for. A test first compares its table with the record's
 * constructor, then Marked fills the record with one value per row, Pack turns it into bytes and
 * AssertMarked walks them. Marker links the two sides: it derives a row's value from its number
 * and kind alone, so writing and checking agree without shared state. The order of the rows is
 * therefore the order of the bytes, and the walk has to end exactly at the last one.
 */
using System.Buffers.Binary;
using Avtopark.Game.Online;

namespace Avtopark.Game.Tests.Online;

/// <summary>
/// The car state's and the car set-up's layouts, pinned. Values travel by position, so both ends of a race
/// must agree on this order exactly; a change here is a new format: bump <see cref="CarState.Format"/> or
/// <see cref="CarSetup.Format"/> (and the protocol version) with it, and change these tables and the format
/// numbers below together.
/// </summary>
public class CarStateLayoutTests
{
    /// <summary>
    /// How a value is laid out: Float, Int and Enum take four bytes, Bool one, Vector3 three
    /// floats, Quaternion four, and WheelFloats a count byte followed by one float per wheel.
    /// </summary>
    private enum K { Float, Int, Bool, Enum, Vector3, Quaternion, WheelFloats }

    /// <summary>
    /// When a row is part of the packet. ArenaRobot needs both flags: a robot outside the arena
    /// adds nothing.
    /// </summary>
    private enum C { Always, Arena, ArenaRobot }

    /// <summary>The state of every update, in order, with when each value travels.</summary>
    private static readonly (int Number, string Field, K Kind, C Condition)[] State =
    [
        (1, "health", K.Float, C.Arena),
        (2, "gasInput", K.Float, C.Always),
        (3, "brakeInput", K.Float, C.Always),
        (4, "steerInput", K.Float, C.Always),
        (5, "handbrakeInput", K.Float, C.Always),
        (6, "boostInput", K.Float, C.Always),
        (7, "clutchInput", K.Float, C.Always),
        (8, "idleInput", K.Float, C.Always),
        (9, "gear", K.Int, C.Always),
        (10, "direction", K.Int, C.Always),
        (11, "changingGear", K.Bool, C.Always),
        (12, "fuelInput", K.Float, C.Always),
        (13, "engineRunning", K.Bool, C.Always),
        (14, "lowBeamHeadLightsOn", K.Bool, C.Always),
        (15, "highBeamHeadLightsOn", K.Bool, C.Always),
        (16, "indicatorsOn", K.Enum, C.Always),
        (17, "_wheelTypeChoise", K.Enum, C.Always),
        (18, "canGoReverseNow", K.Bool, C.Always),
        (19, "engineHeat", K.Float, C.Always),
        (20, "NGear", K.Bool, C.Always),
        (21, "launched", K.Float, C.Always),
        (22, "ABS", K.Bool, C.Always),
        (23, "TCS", K.Bool, C.Always),
        (24, "ESP", K.Bool, C.Always),
        (25, "steeringHelper", K.Bool, C.Always),
        (26, "tractionHelper", K.Bool, C.Always),
        (27, "applyCounterSteering", K.Bool, C.Always),
        (28, "correctPlayerPos", K.Vector3, C.Always),
        (29, "correctPlayerRot", K.Quaternion, C.Always),
        (30, "currentVelocity", K.Vector3, C.Always),
        (31, "currentWaypoint", K.Int, C.ArenaRobot),
        (32, "ignoreWaypointNow", K.Bool, C.ArenaRobot),
        (33, "lap", K.Int, C.ArenaRobot),
        (34, "totalWaypointPassed", K.Int, C.ArenaRobot),
    ];

    /// <summary>The set-up a player's car publishes once, in order.</summary>
    private static readonly (int Number, string Field, K Kind, C Condition)[] Setup =
    [
        (1, "semiAutomaticGear", K.Bool, C.Always),
        (2, "cambers", K.WheelFloats, C.Always),
        (3, "applyEngineTorqueToExtraRearWheelColliders", K.Bool, C.Always),
        (4, "biasedWheelTorque", K.Float, C.Always),
        (5, "engineTorque", K.Float, C.Always),
        (6, "brakeTorque", K.Float, C.Always),
        (7, "minEngineRPM", K.Float, C.Always),
        (8, "maxEngineRPM", K.Float, C.Always),
        (9, "engineInertia", K.Float, C.Always),
        (10, "useRevLimiter", K.Bool, C.Always),
        (11, "useExhaustFlame", K.Bool, C.Always),
        (12, "useClutchMarginAtFirstGear", K.Bool, C.Always),
        (13, "highspeedsteerAngle", K.Float, C.Always),
        (14, "highspeedsteerAngleAtspeed", K.Float, C.Always),
        (15, "antiRollFrontHorizontal", K.Float, C.Always),
        (16, "antiRollRearHorizontal", K.Float, C.Always),
        (17, "antiRollVertical", K.Float, C.Always),
        (18, "maxspeed", K.Float, C.Always),
        (19, "engineHeatMultiplier", K.Float, C.Always),
        (20, "totalGears", K.Int, C.Always),
        (21, "gearShiftingDelay", K.Float, C.Always),
        (22, "gearShiftingThreshold", K.Float, C.Always),
        (23, "clutchInertia", K.Float, C.Always),
        (24, "useNOS", K.Bool, C.Always),
        (25, "useTurbo", K.Bool, C.Always),
    ];

    /// <summary>
    /// The sizes follow from the table. Always: 10 floats (40), 2 ints and 2 enums (16), 12 bools
    /// (12), two vectors and a quaternion (40), plus the format byte, makes 109. The arena adds
    /// health (4) for 113, and a robot there adds three ints and a bool (13) for 126.
    /// </summary>
    [Theory]
    [InlineData(false, false, 109)]
    [InlineData(true, false, 113)]
    [InlineData(true, true, 126)]
    public void The_car_state_keeps_its_numbering_and_format(bool arena, bool robot, int bytes)
    {
        // Written as a literal, so that raising the constant fails here until this table has been
        // looked at again.
        Assert.Equal(2, CarState.Format);
        // The constructor's parameter names in order must match the table. This runs before
        // Marked, which finds properties by these same names.
        Assert.Equal(State.Select(r => r.Field), typeof(CarState).GetConstructors().Single(c => c.GetParameters().Length > 1).GetParameters().Select(p => p.Name));
        // Rows left out here keep their value from CarState.Initial and must not appear in the
        // bytes.
        var rows = State.Where(r => r.Condition switch { C.Arena => arena, C.ArenaRobot => arena && robot, _ => true }).ToArray();
        byte[] packed = Marked(CarState.Initial, rows).Pack(arena, robot);
        Assert.Equal(CarState.Format, packed[0]);
        Assert.Equal(bytes, packed.Length);
        AssertMarked(packed, rows, wheels: 0);
    }

    [Fact]
    public void The_car_set_up_keeps_its_numbering_and_format()
    {
        Assert.Equal(1, CarSetup.Format);
        Assert.Equal("car_setup", CarSetup.Key);
        Assert.Equal(Setup.Select(r => r.Field), typeof(CarSetup).GetConstructors().Single(c => c.GetParameters().Length > 1).GetParameters().Select(p => p.Name));
        // Only a carrier: the table has a row for each parameter, so Marked replaces every value,
        // the empty cambers included.
        var blank = new CarSetup(false, [], false, 0f, 0f, 0f, 0f, 0f, 0f, false, false, false, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0, 0f, 0f, 0f, false, false);
        byte[] packed = Marked(blank, Setup).Pack();
        Assert.Equal(CarSetup.Format, packed[0]);
        // The format, 7 bools, 4 wheels (a count byte and four floats), 16 floats and an int.
        Assert.Equal(1 + 7 + 1 + 16 + 16 * 4 + 4, packed.Length);
        AssertMarked(packed, Setup, wheels: 4);
        // Comparing packed bytes checks the cambers by content and shows that reading back loses
        // nothing.
        Assert.Equal(packed, CarSetup.Unpack(packed).Pack());
    }

    /// <summary>A value of its kind that no other row holds.</summary>
    private static object Marker(int number, K kind) => kind switch
    {
        K.Float => number + 0.5f,
        K.Int or K.Enum => number * 1000 + 7,
        K.Bool => number % 2 == 1,
        K.Vector3 => new Vector3(number, number + 0.25f, number + 0.5f),
        K.Quaternion => new Quaternion(number, number + 0.1f, number + 0.2f, number + 0.3f),
        _ => new float[] { number + 0.1f, number + 0.2f, number + 0.3f, number + 0.4f },
    };

    /// <summary>The record with each row's value set to its marker (by name, as the tests may look inside).</summary>
    private static T Marked<T>(T record, IEnumerable<(int Number, string Field, K Kind, C Condition)> rows) where T : struct
    {
        // The record is a struct, so the setters must work on one boxed copy; passing the struct
        // itself would box it anew each time and lose the values.
        object boxed = record;
        foreach (var row in rows)
        {
            var property = typeof(T).GetProperty(row.Field)!;
            object value = Marker(row.Number, row.Kind);
            // Row 16 gives 16007, which need not be a named member: Enum.ToObject accepts it, and
            // an odd number shows a misplaced value better than a small one.
            if (property.PropertyType.IsEnum) value = Enum.ToObject(property.PropertyType, value);
            property.SetValue(boxed, value);
        }
        return (T)boxed;
    }

    /// <summary>Each row's marker sits where the table puts it, one after the other from the format byte on.</summary>
    private static void AssertMarked(byte[] packed, IEnumerable<(int Number, string Field, K Kind, C Condition)> rows, int wheels)
    {
        // Byte 0 is the format, which the callers check themselves.
        int at = 1;
        foreach (var row in rows)
        {
            var marker = Marker(row.Number, row.Kind);
            // Bools and ints yield no floats here and are read by their own branches below.
            float[] floats = marker switch
            {
                float f => [f],
                Vector3 v => [v.X, v.Y, v.Z],
                Quaternion q => [q.X, q.Y, q.Z, q.W],
                float[] list => list,
                _ => [],
            };
            // The wheel count comes before the floats and is the only length stored in the packet.
            if (row.Kind == K.WheelFloats) Assert.Equal(wheels, packed[at++]);
            // The index has already moved on when the message is built, hence the minus one.
            if (marker is bool b) Assert.True(packed[at++] == (b ? 1 : 0), $"{row.Field} is not at byte {at - 1}");
            else if (marker is int n)
            {
                Assert.True(BinaryPrimitives.ReadInt32LittleEndian(packed.AsSpan(at)) == n, $"{row.Field} is not at byte {at}");
                at += 4;
            }
            foreach (float f in floats)
            {
                Assert.True(BinaryPrimitives.ReadSingleLittleEndian(packed.AsSpan(at)) == f, $"{row.Field} is not at byte {at}");
                at += 4;
            }
        }
        // Nothing may follow the last row, so a value added to Pack but not to the table fails
        // here.
        Assert.Equal(packed.Length, at);
    }
}
