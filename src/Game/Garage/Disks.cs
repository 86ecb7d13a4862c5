namespace Avtopark.Game.Garage;

/// <summary>A wheel disk of the catalogue.</summary>
public class Disks : Wheel
{
}
