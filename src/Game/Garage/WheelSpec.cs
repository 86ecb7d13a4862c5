namespace Avtopark.Game.Garage;

/// <summary>One disk or tyre of the wheels data file.</summary>
public sealed class WheelSpec
{
    /// <summary>The entry's name: the catalogue key and the prefix of its stored bought key.</summary>
    [DataName] public string name = "";

    /// <summary>What the chooser shows a player (a disk's style and number); the name when left out.</summary>
    [DataOptional] public string title = "";

    /// <summary>Price in money.</summary>
    [DataRange(0, 100_000_000)] public int price;

    /// <summary>Suspension figures of the entry (shown, not applied to the car).</summary>
    [DataRange(0, 1_000_000)] public int spring, damper;

    /// <summary>Every garage owns this entry from the start.</summary>
    public bool freeAtStart;
}
