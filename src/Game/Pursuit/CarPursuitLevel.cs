namespace Avtopark.Game.Pursuit;

/// <summary>The level table of one car, under the car's name as the garage spells it.</summary>
public sealed class CarPursuitLevel
{
    [DataName] public string carName = "";
    public PursuitLevel level = new();
}
