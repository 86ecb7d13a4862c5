namespace Avtopark.Engine;

/// <summary>How many entries a list in a data file must have.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataLengthAttribute(int min, int max = int.MaxValue) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;

    /// <summary>The count as the reader's messages and the data files' guide write it ("at least 1", "3", "2 to 6").</summary>
    public override string ToString() => Max == int.MaxValue ? $"at least {Show(Min)}" : Min == Max ? Show(Min) : $"{Show(Min)} to {Show(Max)}";

    private static string Show(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
