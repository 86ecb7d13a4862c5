namespace Avtopark.Game.Garage;

/// <summary>
/// A computer-driven car of the cars data file (the pursuit's patrol car, the arena's robot): the car it is
/// built on and how it differs from that car.
/// </summary>
public sealed class ChaseCarSpec
{
    /// <summary>The car record (and body model) it is made from.</summary>
    public string model = "";

    /// <summary>Its engine's torque and its weight against the model's own.</summary>
    [DataRange(0.1, 10)] public float engineTorqueScale = 1f;
    /// <summary>Its weight against the model's own; left out, the same.</summary>
    [DataOptional, DataRange(0.1, 10)] public float massScale = 1f;

    /// <summary>Its top speed, and the speed its driver chases at.</summary>
    [DataRange(10, 600)] public float topSpeedKmh, chaseSpeedKmh;

    /// <summary>Within this many metres of its target the driver leaves the roads and rams; left out, the driver's own.</summary>
    [DataOptional, DataRange(1, 5000)] public float? ramDistanceM;
}
