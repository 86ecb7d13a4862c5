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

    public bool? ABS, TCS, ESP, steeringHelper, tractionHelper, applyCounterSteering;
}
