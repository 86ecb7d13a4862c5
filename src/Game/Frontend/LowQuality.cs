namespace Avtopark.Game.Frontend;

/// <summary>Engine quality level 1, the lowest level: short draw distance, no shadows, no anti-aliasing or post-processing.</summary>
public class LowQuality : IQualityFactory
{
    public void setQuality() => QualitySettings.SetQualityLevel(1);
}
