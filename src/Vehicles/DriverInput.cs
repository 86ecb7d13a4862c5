namespace Avtopark.Vehicles;

/// <summary>
/// The driver's controls in one frame, each 0..1 (steer -1 left .. 1 right). <paramref name="analogueGas"/> and
/// <paramref name="analogueSteer"/> tell that the pedal or the steering came from a control that stands anywhere
/// between off and full (a gamepad's trigger or stick, tilt, the on-screen wheel) rather than from a key or button.
/// </summary>
public readonly record struct DriverInput(float gas, float brake, float steer, float handbrake, float boost, bool analogueGas = false, bool analogueSteer = false);
