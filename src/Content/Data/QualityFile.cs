namespace Avtopark.Content.Data;

/// <summary>The quality data file: the graphics quality levels, lowest first (the garage picks 1, 2 and 3).</summary>
public sealed class QualityFile
{
    /// <summary>The levels, lowest first.</summary>
    [DataLength(4)] public QualityLevel[] levels = [];
}
