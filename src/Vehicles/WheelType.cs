namespace Avtopark.Vehicles;

/// <summary>Which wheels the engine drives.</summary>
public enum WheelType
{
    FWD,
    RWD,
    AWD,
    /// <summary>All wheels, with <see cref="CarController.biasedWheelTorque"/> of the torque going to the rear.</summary>
    BIASED,
}
