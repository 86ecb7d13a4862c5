namespace Avtopark.Engine;

/// <summary>One graphics quality level: how far, how sharp and how richly the world is drawn, and so what a frame costs.</summary>
public sealed class QualityLevel
{
    /// <summary>The level's name in the settings.</summary>
    public string name { get; set; } = "Level";

    /// <summary>Renderers farther than this from the camera are skipped (and fog ends no later).</summary>
    [DataRange(10, 100_000)] public float drawDistance { get; set; } = 600f;

    /// <summary>
    /// <see cref="ShadowQuality.Disable"/> draws no shadows; <see cref="ShadowQuality.HardOnly"/> the soft contact
    /// patches under cars and people; <see cref="ShadowQuality.All"/> adds the shapes they cast in the sun.
    /// </summary>
    public ShadowQuality shadows { get; set; } = ShadowQuality.HardOnly;

    /// <summary>Multisample count: 0 draws the world without anti-aliasing; 2, 4 or 8 smooth its edges.</summary>
    [DataRange(0, 8)] public int antiAliasing { get; set; }

    /// <summary>
    /// Smooths the 3D view's edges with a pass over its finished picture: on a software rasteriser a fraction of
    /// what multisampling costs. With <see cref="antiAliasing"/> as well, both apply.
    /// </summary>
    [DataOptional] public bool edgeSmoothing { get; set; }

    /// <summary>
    /// Size of the 3D view's picture against the window (0.25..1): below 1 the world is drawn smaller and
    /// scaled up to the window, the interface stays sharp.
    /// </summary>
    [DataRange(0.25, 1)] public float renderScale { get; set; } = 1f;

    /// <summary>
    /// True lights every pixel (sun, lamps and fog); false works sun, fog and far lamps out at the corners of
    /// each face and only the nearest lamps (<see cref="pixelLightCount"/>) per pixel, which suits the
    /// flat-shaded maps and costs far less.
    /// </summary>
    public bool perPixelLighting { get; set; } = true;

    /// <summary>Most particles alive at once over all particle systems.</summary>
    [DataRange(0, 1_000_000)] public int particleBudget { get; set; } = 1000;

    /// <summary>Point and spot lights lit per pixel (besides the sun), at most 8; head lights come first.</summary>
    [DataRange(0, 8)] public int pixelLightCount { get; set; } = 8;

    /// <summary>Further lamps lit at the corners of faces when <see cref="perPixelLighting"/> is off (8 lamps in all at most).</summary>
    [DataRange(0, 8)] public int vertexLightCount { get; set; }

    /// <summary>Glossy surfaces (paint, chrome, glass) pick up the sky and a highlight of the sun.</summary>
    public bool reflections { get; set; } = true;

    /// <summary>Bloom, vignette and colour grading.</summary>
    public bool postProcessing { get; set; }

    /// <summary>A copy to hand to one running game.</summary>
    public QualityLevel Copy() => (QualityLevel)MemberwiseClone();

    /// <summary>A copy of this level (every field) with another draw distance.</summary>
    public QualityLevel WithDrawDistance(float distance)
    {
        var copy = (QualityLevel)MemberwiseClone();
        copy.drawDistance = distance;
        return copy;
    }
}
