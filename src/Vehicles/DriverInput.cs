namespace Avtopark.Vehicles;

/// <summary>The driver's controls in one frame, each 0..1 (steer -1 left .. 1 right).</summary>
public readonly record struct DriverInput(float gas, float brake, float steer, float handbrake, float boost);
