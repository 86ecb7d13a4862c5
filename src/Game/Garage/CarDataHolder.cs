namespace Avtopark.Game.Garage;

/// <summary>One car model's record in the garage's car table and the accessor of its stored choices.</summary>
public class CarDataHolder
{
    /// <summary>The car's name, as used in its resource path and preference keys.</summary>
    public string carName = "";
}
