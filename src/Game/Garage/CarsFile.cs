namespace Avtopark.Game.Garage;

/// <summary>The cars data file: every car model of the game and the order the garage shows them in.</summary>
public sealed class CarsFile
{
    /// <summary>Car names in the garage's order; the first one is always owned (it is free).</summary>
    [DataLength(1)] public string[] garageOrder = [];

    /// <summary>One record per car model, in the car table's order.</summary>
    [DataLength(1)] public CarSpec[] cars = [];

    /// <summary>The pursuit's patrol car.</summary>
    public ChaseCarSpec police = new();

    /// <summary>The arena's robot.</summary>
    public ChaseCarSpec robot = new();
}
