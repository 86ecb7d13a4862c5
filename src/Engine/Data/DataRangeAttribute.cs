namespace Avtopark.Engine;

/// <summary>The smallest and largest value a number (or every number of a list) may take in a data file.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
