namespace Avtopark.Engine;

/// <summary>One graphics quality level: how far and how richly the world is drawn.</summary>
public sealed class QualityLevel
{
    public string name { get; set; } = "Level";

    /// <summary>Renderers farther than this from the camera are skipped (and fog ends no later).</summary>
    public float drawDistance { get; set; } = 600f;

    public ShadowQuality shadows { get; set; } = ShadowQuality.HardOnly;

    /// <summary>Multisample count: 0, 2, 4 or 8.</summary>
    public int antiAliasing { get; set; }

    /// <summary>Most particles alive at once over all particle systems.</summary>
    public int particleBudget { get; set; } = 1000;

    /// <summary>Point and spot lights drawn at once (besides the sun), at most 8.</summary>
    public int pixelLightCount { get; set; } = 8;

    /// <summary>Bloom, vignette and colour grading.</summary>
    public bool postProcessing { get; set; }

    /// <summary>A copy to hand to one running game.</summary>
    public QualityLevel Copy() => (QualityLevel)MemberwiseClone();
}
