namespace Avtopark.Game.Frontend;

/// <summary>One graphics quality level the player can pick in the garage.</summary>
public interface IQualityFactory
{
    /// <summary>Selects this level's engine quality settings.</summary>
    void setQuality();
}
