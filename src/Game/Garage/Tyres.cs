namespace Avtopark.Game.Garage;

/// <summary>A tyre of the catalogue.</summary>
public class Tyres : Wheel
{
    /// <summary>The tyre index that picks the car's wheel radius and scale entries.</summary>
    public int wheelIndex;
}
