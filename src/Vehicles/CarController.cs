namespace Avtopark.Vehicles;

/// <summary>The car: engine, gearbox, brakes, steering, assists, lights and fuel over four wheel colliders.</summary>
public class CarController : Behaviour
{
}
