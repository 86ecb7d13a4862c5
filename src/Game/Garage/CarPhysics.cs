using Avtopark.Vehicles;

namespace Avtopark.Game.Garage;

/// <summary>How one car model drives: what its car controller and body are set to. Units are in the names.</summary>
public sealed class CarPhysics
{
    [DataRange(100, 20_000)] public float massKg;

    /// <summary>Peak engine torque and the revs it comes at; the revs the engine is limited to.</summary>
    [DataRange(10, 5_000)] public float engineTorqueNm;
    [DataRange(500, 20_000)] public float peakTorqueRpm, maxEngineRpm;

    [DataRange(10, 600)] public float topSpeedKmh;

    /// <summary>Final drive ratio.</summary>
    [DataRange(0.5, 20)] public float finalRatio;

    public WheelType wheelDrive;

    /// <summary>Air drag coefficient times frontal area, in square metres.</summary>
    [DataRange(0.05, 10)] public float dragAreaM2;

    /// <summary>Front wheel lock at low speed, in degrees.</summary>
    [DataRange(5, 60)] public float steerAngleDeg;

    /// <summary>Brake and hand-brake torque per wheel at full pedal.</summary>
    [DataRange(100, 50_000)] public float brakeTorqueNm, handbrakeTorqueNm;

    /// <summary>What a locked tyre holds on dry asphalt against its load (the tyre's sliding grip, 0..2).</summary>
    [DataRange(0.05, 2)] public float lockedTyreGrip;

    /// <summary>The most sideways grip a tyre gives against its load, at its best slip angle (0.2..2); sets the car's cornering limit.</summary>
    [DataRange(0.2, 2)] public float corneringGrip;

    /// <summary>Height of the centre of mass above the road at rest: the higher, the more the body rolls and pitches.</summary>
    [DataRange(0.1, 1.5)] public float centreOfMassHeightM;

    /// <summary>Suspension travel of each wheel, from hanging free to fully compressed.</summary>
    [DataRange(0.05, 1)] public float suspensionTravelM;

    /// <summary>
    /// Spring rate and damper rate of each wheel at the garage's firmest suspension setting (its softest is a tenth
    /// of both). The damper gives way past a compression speed of 0.3 m/s, so a landing is caught by the travel.
    /// </summary>
    [DataRange(2_000, 1_000_000)] public float springNPerM;
    [DataRange(200, 200_000)] public float damperNsPerM;

    /// <summary>Anti-roll bars: newtons per metre of difference between the travel of an axle's two wheels.</summary>
    [DataRange(0, 1_000_000)] public float antiRollFrontNPerM, antiRollRearNPerM;
}
