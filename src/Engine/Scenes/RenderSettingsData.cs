namespace Avtopark.Engine;

/// <summary>Lighting, fog and sky of one scene. Rendering reads the active scene's copy.</summary>
public sealed class RenderSettingsData
{
    public Color ambientLight = new(0.45f, 0.47f, 0.52f);
    public float ambientIntensity = 1f;
    public bool fog = true;
    public Color fogColor = new(0.72f, 0.8f, 0.9f);
    public float fogStartDistance = 120f;
    public float fogEndDistance = 600f;

    /// <summary>The sky drawn behind everything (null: the camera's background colour).</summary>
    public Material? skybox;

    /// <summary>The main directional light (sun or moon); null: the brightest enabled directional light.</summary>
    public Light? sun;

    /// <summary>Strength of reflections on smooth materials.</summary>
    public float reflectionIntensity = 1f;

    /// <summary>A scene-wide reflection image used where no reflection probe applies.</summary>
    public Texture2D? customReflection;
}
