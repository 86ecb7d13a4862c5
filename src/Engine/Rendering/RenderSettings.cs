namespace Avtopark.Engine;

/// <summary>The ambient light, fog and sky of the active scene (each scene keeps its own).</summary>
public static class RenderSettings
{
    private static RenderSettingsData Data => SceneManager.GetActiveScene().renderSettings;

    public static Color ambientLight { get => Data.ambientLight; set => Data.ambientLight = value; }
    public static float ambientIntensity { get => Data.ambientIntensity; set => Data.ambientIntensity = value; }
    public static bool fog { get => Data.fog; set => Data.fog = value; }
    public static Color fogColor { get => Data.fogColor; set => Data.fogColor = value; }
    public static float fogStartDistance { get => Data.fogStartDistance; set => Data.fogStartDistance = value; }
    public static float fogEndDistance { get => Data.fogEndDistance; set => Data.fogEndDistance = value; }
    public static Material? skybox { get => Data.skybox; set => Data.skybox = value; }
    public static Light? sun { get => Data.sun; set => Data.sun = value; }
    public static float reflectionIntensity { get => Data.reflectionIntensity; set => Data.reflectionIntensity = value; }
    public static Texture2D? customReflection { get => Data.customReflection; set => Data.customReflection = value; }

    /// <summary>The light that acts as the sun: the scene's own when set and enabled, else the brightest enabled directional light.</summary>
    public static Light? ActiveSun
    {
        get
        {
            var s = Data.sun;
            if (s is not null && s.IsAlive && s.isActiveAndEnabled) return s;
            Light? best = null;
            foreach (var l in RenderRegistry.Current.Lights)
                if (l.type == LightType.Directional && (best is null || l.intensity > best.intensity)) best = l;
            return best;
        }
    }
}
