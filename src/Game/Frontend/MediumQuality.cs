namespace Avtopark.Game.Frontend;

/// <summary>Engine quality level 2, the middle level: farther draw distance and hard shadows.</summary>
public class MediumQuality : IQualityFactory
{
    public void setQuality() => QualitySettings.SetQualityLevel(2);
}
