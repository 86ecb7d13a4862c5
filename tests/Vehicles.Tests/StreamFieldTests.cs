/*
 * Checks by reflection that the car controller, its physics record, the AI driver and the wheels
 * still have the members named in the tables below, with exactly the listed types. Each table row
 * becomes a test case of its own, so a failure points to one name. Fields go through AssertField,
 * while the physics values are looked up as properties. The tables are kept by hand, so a newly
 * streamed value is covered only once its row is added.
 */
using System.Reflection;

namespace Avtopark.Vehicles.Tests;

/// <summary>
/// The networked car state names and types the controller's and AI driver's fields: both ends of a
/// race read and write them by these names, so a rename or a type change breaks the wire format.
/// </summary>
public class StreamFieldTests
{
    /// <summary>
    /// The names are matched letter for letter, including case and odd spellings such as
    /// _wheelTypeChoise, so they must not be tidied here alone.
    /// </summary>
    public static TheoryData<string, Type> ControllerFields => new()
    {
        { "gasInput", typeof(float) }, { "brakeInput", typeof(float) }, { "steerInput", typeof(float) },
        { "handbrakeInput", typeof(float) }, { "boostInput", typeof(float) }, { "clutchInput", typeof(float) },
        { "idleInput", typeof(float) }, { "gear", typeof(int) }, { "direction", typeof(int) },
        { "changingGear", typeof(bool) }, { "semiAutomaticGear", typeof(bool) }, { "fuelInput", typeof(float) },
        { "engineRunning", typeof(bool) }, { "lowBeamHeadLightsOn", typeof(bool) }, { "highBeamHeadLightsOn", typeof(bool) },
        { "indicatorsOn", typeof(IndicatorsOn) }, { "applyEngineTorqueToExtraRearWheelColliders", typeof(bool) },
        { "_wheelTypeChoise", typeof(WheelType) }, { "biasedWheelTorque", typeof(float) }, { "canGoReverseNow", typeof(bool) },
        { "minEngineRPM", typeof(float) },
        { "engineInertia", typeof(float) }, { "useRevLimiter", typeof(bool) },
        { "useExhaustFlame", typeof(bool) }, { "useClutchMarginAtFirstGear", typeof(bool) }, { "highspeedsteerAngle", typeof(float) },
        { "highspeedsteerAngleAtspeed", typeof(float) }, 
        { "antiRollVertical", typeof(float) }, { "engineHeat", typeof(float) },
        { "engineHeatMultiplier", typeof(float) }, { "totalGears", typeof(int) }, { "gearShiftingDelay", typeof(float) },
        { "gearShiftingThreshold", typeof(float) }, { "clutchInertia", typeof(float) }, { "NGear", typeof(bool) },
        { "launched", typeof(float) }, { "ABS", typeof(bool) }, { "TCS", typeof(bool) }, { "ESP", typeof(bool) },
        { "steeringHelper", typeof(bool) }, { "tractionHelper", typeof(bool) }, { "applyCounterSteering", typeof(bool) },
        { "useNOS", typeof(bool) }, { "useTurbo", typeof(bool) },
    };

    /// <summary>
    /// Whole-number and fractional types are told apart: nextWaypointPassRadius must be an int,
    /// while detectorRadius must be a float.
    /// </summary>
    public static TheoryData<string, Type> DriverFields => new()
    {
        { "currentWaypoint", typeof(int) }, { "detectorRadius", typeof(float) }, { "ignoreWaypointNow", typeof(bool) },
        { "lap", typeof(int) }, { "limitSpeed", typeof(bool) }, { "maximumSpeed", typeof(float) },
        { "nextWaypointPassRadius", typeof(int) }, { "sideRayLength", typeof(int) }, { "smoothedSteer", typeof(bool) },
        { "targetTag", typeof(string) }, { "tightRayLength", typeof(int) }, { "totalWaypointPassed", typeof(int) },
        { "wideRayLength", typeof(int) },
    };

    [Theory]
    [MemberData(nameof(ControllerFields))]
    public void CarControllerCarriesTheStreamedValue(string name, Type type) => AssertField(typeof(CarController), name, type);

    /// <summary>The streamed values the controller reads from its physics record (the stream keeps the controller's old names).</summary>
    public static TheoryData<string> PhysicsFields => new()
    {
        "engineTorqueNm", "brakeTorqueNm", "maxEngineRpm", "antiRollFrontNPerM", "antiRollRearNPerM", "topSpeedKmh",
    };

    /// <summary>
    /// A missing property makes the lookup yield null, which differs from float, so the case fails
    /// by assertion and not by a null reference.
    /// </summary>
    [Theory]
    [MemberData(nameof(PhysicsFields))]
    public void ThePhysicsRecordCarriesTheStreamedValue(string name)
        => Assert.Equal(typeof(float), typeof(CarPhysics).GetProperty(name, BindingFlags.Public | BindingFlags.Instance)?.PropertyType);

    [Theory]
    [MemberData(nameof(DriverFields))]
    public void AIDriverCarriesTheStreamedValue(string name, Type type) => AssertField(typeof(AIDriver), name, type);

    [Fact]
    public void EachWheelCarriesItsCamber() => AssertField(typeof(VehicleWheel), "camber", typeof(float));

    private static void AssertField(Type owner, string name, Type type)
    {
        // Only public instance fields are found. Turning a field into a property, or making it
        // private or static, gives null here and is reported as missing even though the name is
        // still in the class.
        var field = owner.GetField(name, BindingFlags.Public | BindingFlags.Instance);
        // This comes before the type check so that a lost field is reported by class and name. The
        // type must then match exactly: an int widened to a float fails.
        Assert.True(field is not null, $"{owner.Name}.{name} is missing");
        Assert.Equal(type, field!.FieldType);
    }
}
