namespace Avtopark.Engine;

/// <summary>The look a post-processing volume gives the picture: bloom, vignette and colour grading.</summary>
public sealed class PostProcessProfile
{
    public bool bloom;
    public float bloomIntensity = 1f;

    /// <summary>Brightness above which surfaces glow.</summary>
    public float bloomThreshold = 1f;

    public bool vignette;

    /// <summary>0..1: how dark the corners get.</summary>
    public float vignetteIntensity = 0.35f;
    public Color vignetteColor = Color.black;

    public bool colorGrading;

    /// <summary>Exposure in stops.</summary>
    public float postExposure;

    /// <summary>-100..100, 0 unchanged.</summary>
    public float saturation;

    /// <summary>-100..100, 0 unchanged.</summary>
    public float contrast;

    public Color colorFilter = Color.white;

    /// <summary>This profile blended towards another by <paramref name="t"/> (0 this, 1 the other).</summary>
    public PostProcessProfile Lerp(PostProcessProfile other, float t) => new()
    {
        bloom = bloom || other.bloom,
        bloomIntensity = Mathf.Lerp(bloom ? bloomIntensity : 0f, other.bloom ? other.bloomIntensity : 0f, t),
        bloomThreshold = Mathf.Lerp(bloomThreshold, other.bloomThreshold, t),
        vignette = vignette || other.vignette,
        vignetteIntensity = Mathf.Lerp(vignette ? vignetteIntensity : 0f, other.vignette ? other.vignetteIntensity : 0f, t),
        vignetteColor = Color.Lerp(vignetteColor, other.vignetteColor, t),
        colorGrading = colorGrading || other.colorGrading,
        postExposure = Mathf.Lerp(colorGrading ? postExposure : 0f, other.colorGrading ? other.postExposure : 0f, t),
        saturation = Mathf.Lerp(colorGrading ? saturation : 0f, other.colorGrading ? other.saturation : 0f, t),
        contrast = Mathf.Lerp(colorGrading ? contrast : 0f, other.colorGrading ? other.contrast : 0f, t),
        colorFilter = Color.Lerp(colorGrading ? colorFilter : Color.white, other.colorGrading ? other.colorFilter : Color.white, t),
    };
}
