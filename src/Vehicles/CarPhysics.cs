namespace Avtopark.Vehicles;

/// <summary>
/// How one car model drives: the "physics" record of the cars data file, which the car's controller, body and
/// wheels run on as it is. Read-only: a chaser that drives stronger than its garage car gets a changed copy
/// (<c>with</c>). Units are in the names. The figures the controller runs on start at
/// the controller's stock car, for a car built without data; the body's and wheels' figures come only from the file.
/// </summary>
public sealed record CarPhysics
{
    /// <summary>Mass of the car's body.</summary>
    [DataRange(100, 20_000)] public float massKg { get; init; }

    /// <summary>Peak engine torque.</summary>
    [DataRange(10, 5_000)] public float engineTorqueNm { get; init; } = 150f;

    /// <summary>Engine speed at which the engine gives its peak torque (at most <see cref="maxEngineRpm"/>).</summary>
    [DataRange(500, 20_000)] public float peakTorqueRpm { get; init; } = 3600f;

    /// <summary>Engine speed the rev limiter holds the engine to.</summary>
    [DataRange(500, 20_000)] public float maxEngineRpm { get; init; } = 6500f;

    /// <summary>Top speed: the engine gives no more torque above it.</summary>
    [DataRange(10, 600)] public float topSpeedKmh { get; init; } = 160f;

    /// <summary>Final drive ratio.</summary>
    [DataRange(0.5, 20)] public float finalRatio { get; init; } = 3.9f;

    /// <summary>The wheels the engine drives as the car leaves the factory (the in-game settings can change it).</summary>
    public WheelType wheelDrive { get; init; } = WheelType.RWD;

    /// <summary>Air drag coefficient times frontal area.</summary>
    [DataRange(0.05, 10)] public float dragAreaM2 { get; init; } = 0.75f;

    /// <summary>Front wheel lock at low speed.</summary>
    [DataRange(5, 60)] public float steerAngleDeg { get; init; } = 38f;

    /// <summary>Brake torque per wheel at full pedal.</summary>
    [DataRange(100, 50_000)] public float brakeTorqueNm { get; init; } = 2200f;

    /// <summary>Hand-brake torque per rear wheel at full lever.</summary>
    [DataRange(100, 50_000)] public float handbrakeTorqueNm { get; init; } = 6000f;

    /// <summary>What a locked tyre holds on dry asphalt against its load (the tyre's sliding grip, 0..2).</summary>
    [DataRange(0.05, 2)] public float lockedTyreGrip { get; init; }

    /// <summary>The most sideways grip a tyre gives against its load, at its best slip angle (0.2..2); sets the car's cornering limit.</summary>
    [DataRange(0.2, 2)] public float corneringGrip { get; init; }

    /// <summary>Height of the centre of mass above the road at rest: the higher, the more the body rolls and pitches.</summary>
    [DataRange(0.1, 1.5)] public float centreOfMassHeightM { get; init; }

    /// <summary>Suspension travel of each wheel, from hanging free to fully compressed.</summary>
    [DataRange(0.05, 1)] public float suspensionTravelM { get; init; }

    /// <summary>
    /// Spring rate of each wheel at the garage's firmest suspension setting (its softest is a tenth).
    /// </summary>
    [DataRange(2_000, 1_000_000)] public float springNPerM { get; init; }

    /// <summary>
    /// Damper rate of each wheel at the garage's firmest suspension setting (its softest is a tenth). The damper
    /// gives way past a compression speed of 0.3 m/s, so a landing is caught by the travel.
    /// </summary>
    [DataRange(200, 200_000)] public float damperNsPerM { get; init; }

    /// <summary>Front anti-roll bar: newtons per metre of difference between the travel of the axle's two wheels.</summary>
    [DataRange(0, 1_000_000)] public float antiRollFrontNPerM { get; init; } = 40_000f;

    /// <summary>Rear anti-roll bar: newtons per metre of difference between the travel of the axle's two wheels.</summary>
    [DataRange(0, 1_000_000)] public float antiRollRearNPerM { get; init; } = 30_000f;
}
