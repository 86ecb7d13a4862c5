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
}
