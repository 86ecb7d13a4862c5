namespace Avtopark.Game.Frontend;

/// <summary>Engine quality level 3, the richest level: anti-aliasing and post-processing on top.</summary>
public class HighQuality : IQualityFactory
{
    public void setQuality() => QualitySettings.SetQualityLevel(3);
}
