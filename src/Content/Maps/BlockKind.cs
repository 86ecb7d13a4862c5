namespace Avtopark.Content.Maps;

/// <summary>What fills one block between the streets.</summary>
public enum BlockKind
{
    Towers,
    Houses,
    Park,
    Plaza,
    Field,
    Lake,
}
