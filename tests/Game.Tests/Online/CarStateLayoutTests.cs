using Avtopark.Game.Online;
using C = Avtopark.Game.Online.CarStateCondition;
using K = Avtopark.Game.Online.CarStateKind;

namespace Avtopark.Game.Tests.Online;

/// <summary>
/// The car state's numbering, pinned. Values travel by position, so both ends of a race must agree on this
/// order exactly; a change here is a new format: bump <see cref="CarStateLayout.Format"/> (and the protocol
/// version) with it, and change this table and the format below together.
/// </summary>
public class CarStateLayoutTests
{
    private static readonly (int Number, string Field, K Kind, C Condition)[] Layout =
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
        (12, "semiAutomaticGear", K.Bool, C.Always),
        (13, "fuelInput", K.Float, C.Always),
        (14, "engineRunning", K.Bool, C.Always),
        (15, "lowBeamHeadLightsOn", K.Bool, C.Always),
        (16, "highBeamHeadLightsOn", K.Bool, C.Always),
        (17, "indicatorsOn", K.Enum, C.Always),
        (18, "cambers", K.WheelFloats, C.Always),
        (19, "applyEngineTorqueToExtraRearWheelColliders", K.Bool, C.Always),
        (20, "_wheelTypeChoise", K.Enum, C.Always),
        (21, "biasedWheelTorque", K.Float, C.Always),
        (22, "canGoReverseNow", K.Bool, C.Always),
        (23, "engineTorque", K.Float, C.Always),
        (24, "brakeTorque", K.Float, C.Always),
        (25, "minEngineRPM", K.Float, C.Always),
        (26, "maxEngineRPM", K.Float, C.Always),
        (27, "engineInertia", K.Float, C.Always),
        (28, "useRevLimiter", K.Bool, C.Always),
        (29, "useExhaustFlame", K.Bool, C.Always),
        (30, "useClutchMarginAtFirstGear", K.Bool, C.Always),
        (31, "highspeedsteerAngle", K.Float, C.Always),
        (32, "highspeedsteerAngleAtspeed", K.Float, C.Always),
        (33, "antiRollFrontHorizontal", K.Float, C.Always),
        (34, "antiRollRearHorizontal", K.Float, C.Always),
        (35, "antiRollVertical", K.Float, C.Always),
        (36, "maxspeed", K.Float, C.Always),
        (37, "engineHeat", K.Float, C.Always),
        (38, "engineHeatMultiplier", K.Float, C.Always),
        (39, "totalGears", K.Int, C.Always),
        (40, "gearShiftingDelay", K.Float, C.Always),
        (41, "gearShiftingThreshold", K.Float, C.Always),
        (42, "clutchInertia", K.Float, C.Always),
        (43, "NGear", K.Bool, C.Always),
        (44, "launched", K.Float, C.Always),
        (45, "ABS", K.Bool, C.Always),
        (46, "TCS", K.Bool, C.Always),
        (47, "ESP", K.Bool, C.Always),
        (48, "steeringHelper", K.Bool, C.Always),
        (49, "tractionHelper", K.Bool, C.Always),
        (50, "applyCounterSteering", K.Bool, C.Always),
        (51, "useNOS", K.Bool, C.Always),
        (52, "useTurbo", K.Bool, C.Always),
        (53, "correctPlayerPos", K.Vector3, C.Always),
        (54, "correctPlayerRot", K.Quaternion, C.Always),
        (55, "currentVelocity", K.Vector3, C.Always),
        (56, "currentWaypoint", K.Int, C.ArenaRobot),
        (57, "detectorRadius", K.Float, C.ArenaRobot),
        (58, "ignoreWaypointNow", K.Bool, C.ArenaRobot),
        (59, "lap", K.Int, C.ArenaRobot),
        (60, "limitSpeed", K.Bool, C.ArenaRobot),
        (61, "maximumSpeed", K.Float, C.ArenaRobot),
        (62, "nextWaypointPassRadius", K.Int, C.ArenaRobot),
        (63, "sideRayLength", K.Int, C.ArenaRobot),
        (64, "smoothedSteer", K.Bool, C.ArenaRobot),
        (65, "targetTag", K.String, C.ArenaRobot),
        (66, "tightRayLength", K.Int, C.ArenaRobot),
        (67, "totalWaypointPassed", K.Int, C.ArenaRobot),
        (68, "wideRayLength", K.Int, C.ArenaRobot),
    ];

    [Fact]
    public void The_car_state_keeps_its_numbering_and_format()
    {
        var expected = Layout.Select(row => new CarStateItem(row.Number, row.Field, row.Kind, row.Condition)).ToList();
        Assert.Equal(expected, CarStateLayout.Items);
        Assert.Equal(1, CarStateLayout.Format);
        // 53 values and a camber per wheel in a race, health too in the arena, and the robot's 13 driver values.
        Assert.Equal((57, 58, 71), (CarStateLayout.ValueCount(false, false, 4), CarStateLayout.ValueCount(true, false, 4), CarStateLayout.ValueCount(true, true, 4)));
    }
}
