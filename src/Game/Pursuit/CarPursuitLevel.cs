namespace Avtopark.Game.Pursuit;

/// <summary>The level table of one car, under the car's name as the garage spells it.</summary>
public sealed class CarPursuitLevel
{
    /// <summary>The car's name.</summary>
    [DataName] public string carName = "";
    /// <summary>Its level table.</summary>
    public PursuitLevel level = new();
}
