namespace Avtopark.Game.Pursuit;

/// <summary>The police car of the pursuit, in the cars data file: the car it is built on and how it differs.</summary>
public sealed class PoliceCarSpec
{
    /// <summary>The car record (and body model) the patrol car is made from.</summary>
    public string model = "";

    /// <summary>The engine's torque against the model's own.</summary>
    [DataRange(0.1, 10)] public float engineTorqueScale = 1f;

    /// <summary>The patrol car's top speed, and the speed its driver chases at.</summary>
    [DataRange(10, 600)] public float topSpeedKmh, chaseSpeedKmh;
}
