namespace Avtopark.Vehicles;

/// <summary>The turn indicators: off, one side, or all four (hazard).</summary>
public enum IndicatorsOn
{
    Off,
    Right,
    Left,
    All,
}
