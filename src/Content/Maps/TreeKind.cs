namespace Avtopark.Content.Maps;

/// <summary>The trees that grow on a map.</summary>
public enum TreeKind
{
    Broadleaf,
    Pine,
    Palm,
}
