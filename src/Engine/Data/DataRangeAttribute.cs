namespace Avtopark.Engine;

/// <summary>The smallest and largest value a number (or every number of a list) may take in a data file.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    /// <summary>The range as the reader's messages and the data files' guide write it ("100 to 20000").</summary>
    public override string ToString() => $"{Show(Min)} to {Show(Max)}";

    internal static string Show(double v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
