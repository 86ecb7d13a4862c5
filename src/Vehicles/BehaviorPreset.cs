namespace Avtopark.Vehicles;

/// <summary>
/// What a handling preset does to every car: factors on the tyres' own grip curves, and the assists it
/// switches on or off (left out: the car keeps its own setting). A new preset changes nothing.
/// </summary>
[DataOptional]
public sealed class BehaviorPreset
{
    /// <summary>Factor on the sideways grip of the front tyres, and of the rear tyres off the throttle.</summary>
    [DataRange(0.05, 5)] public float sideStiffnessFront = 1f, sideStiffnessRear = 1f;

    /// <summary>Factor on the rear tyres' sideways grip at full throttle; in between it follows the pedal.</summary>
    [DataRange(0.05, 5)] public float sideStiffnessRearUnderPower = 1f;

    /// <summary>Factor on the sideways grip the rear tyres keep once they slide.</summary>
    [DataRange(0.05, 5)] public float sideAsymptoteRear = 1f;

    /// <summary>Factor on the grip along the tyres (traction and braking).</summary>
    [DataRange(0.05, 5)] public float forwardStiffness = 1f;

    /// <summary>Switches the anti-lock brakes on (true) or off (false); left out, the car keeps its own setting.</summary>
    public bool? ABS;

    /// <summary>Switches the traction control on (true) or off (false); left out, the car keeps its own setting.</summary>
    public bool? TCS;

    /// <summary>Switches the stability control on (true) or off (false); left out, the car keeps its own setting.</summary>
    public bool? ESP;

    /// <summary>Switches the steering helper on (true) or off (false); left out, the car keeps its own setting.</summary>
    public bool? steeringHelper;

    /// <summary>Switches the traction helper on (true) or off (false); left out, the car keeps its own setting.</summary>
    public bool? tractionHelper;

    /// <summary>Switches the counter-steering on (true) or off (false); left out, the car keeps its own setting.</summary>
    public bool? applyCounterSteering;
}
