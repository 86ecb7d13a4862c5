namespace Avtopark.Engine;

/// <summary>How many entries a list in a data file must have.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataLengthAttribute(int min, int max = int.MaxValue) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;
}
