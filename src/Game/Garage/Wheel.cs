using Avtopark.Game.Core;

namespace Avtopark.Game.Garage;

/// <summary>One entry of the wheel catalogue: a disk or a tyre the garage offers for every car.</summary>
public class Wheel
{
    /// <summary>Entry name; the catalogue key and the prefix of the bought key.</summary>
    public string Name = "";

    /// <summary>What the chooser shows: a readable name ("Turbine 8 No. 5"), or <see cref="Name"/> when none is given.</summary>
    public string Title = "";

    public string DisplayName => Title.Length > 0 ? Title : Name;
    public Enums.Currency currencyType;
    public int Price;
    public string iconPath = "";
    public int Spring, Damper;
    public string wheelObjectPath = "";

    /// <summary>Whether the player owns the entry; stored globally (not per car) under Name + "buyed".</summary>
    public bool IsBuyed
    {
        get => PlayerPrefs.GetInt(Name + "buyed", 0) != 0;
        set => PlayerPrefs.SetInt(Name + "buyed", value ? 1 : 0);
    }
}
