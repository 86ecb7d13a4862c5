namespace Avtopark.Content.Scenes;

/// <summary>
/// The light of a single-look scene: its sky gradient, ambient light, fog range and one directional sun.
/// The maps have their own day and night looks; this is for the showrooms, proving grounds and yards.
/// </summary>
public sealed record SceneLook(
    string SkyName,
    Color SkyTop,
    Color SkyHorizon,
    Color SkyBottom,
    Color Ambient,
    Color FogColor,
    float FogStart,
    float FogEnd,
    Color SunColor,
    float SunIntensity,
    Vector3 SunAngles,
    LightShadows SunShadows = LightShadows.None)
{
    /// <summary>A warm low sun under a blue-violet sky, with thick pinkish fog.</summary>
    public static SceneLook Dusk { get; } = new(
        "dusk sky", new Color(0.16f, 0.22f, 0.45f), new Color(0.98f, 0.62f, 0.38f), new Color(0.22f, 0.2f, 0.22f),
        Ambient: new Color(0.32f, 0.32f, 0.42f),
        FogColor: new Color(0.72f, 0.55f, 0.5f), FogStart: 30f, FogEnd: 160f,
        SunColor: new Color(1f, 0.75f, 0.55f), SunIntensity: 0.8f, SunAngles: new Vector3(25f, 60f, 0f));

    /// <summary>A bright day on an open square, soft shadows, the fog far enough to show a row of cars.</summary>
    public static SceneLook Showroom { get; } = new(
        "day sky", new Color(0.3f, 0.5f, 0.85f), new Color(0.82f, 0.88f, 0.95f), new Color(0.4f, 0.4f, 0.42f),
        Ambient: new Color(0.5f, 0.52f, 0.58f),
        FogColor: new Color(0.8f, 0.86f, 0.93f), FogStart: 40f, FogEnd: 220f,
        SunColor: new Color(1f, 0.94f, 0.84f), SunIntensity: 1.05f, SunAngles: new Vector3(48f, 35f, 0f),
        SunShadows: LightShadows.Soft);

    /// <summary>A clear day with the fog pushed far out, so a long straight reads to its end.</summary>
    public static SceneLook OpenDay { get; } = new(
        "day sky", new Color(0.35f, 0.55f, 0.85f), new Color(0.8f, 0.85f, 0.9f), new Color(0.4f, 0.42f, 0.38f),
        Ambient: new Color(0.5f, 0.52f, 0.56f),
        FogColor: new Color(0.75f, 0.8f, 0.86f), FogStart: 120f, FogEnd: 450f,
        SunColor: new Color(1f, 0.95f, 0.85f), SunIntensity: 1.1f, SunAngles: new Vector3(50f, 30f, 0f));

    /// <summary>A clear day for a small walled yard: close fog, the sun from the other side.</summary>
    public static SceneLook Yard { get; } = new(
        "day sky", new Color(0.36f, 0.56f, 0.86f), new Color(0.82f, 0.88f, 0.95f), new Color(0.4f, 0.42f, 0.38f),
        Ambient: new Color(0.5f, 0.52f, 0.56f),
        FogColor: new Color(0.78f, 0.84f, 0.9f), FogStart: 40f, FogEnd: 180f,
        SunColor: new Color(1f, 0.95f, 0.85f), SunIntensity: 1f, SunAngles: new Vector3(50f, -30f, 0f));

    /// <summary>
    /// Gives <paramref name="scene"/> this sky, ambient and fog, and adds the "Sun" object as the scene's sun.
    /// Each call makes its own sky material, so a scene that tints its sky leaves other scenes alone.
    /// </summary>
    public Light Apply(Scene scene)
    {
        var rs = scene.renderSettings;
        rs.skybox = new SkyMaterial(SkyTop, SkyHorizon, SkyBottom, SkyName);
        rs.ambientLight = Ambient;
        rs.fog = true;
        rs.fogColor = FogColor;
        rs.fogStartDistance = FogStart;
        rs.fogEndDistance = FogEnd;

        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = SunColor;
        sun.intensity = SunIntensity;
        sun.shadows = SunShadows;
        sunObject.transform.rotation = Quaternion.Euler(SunAngles);
        rs.sun = sun;
        return sun;
    }

    /// <summary>
    /// The scene's main camera, tagged so <see cref="Camera.main"/> finds it, at <paramref name="position"/>
    /// and, when <paramref name="lookAt"/> is given, turned towards that point. A camera that a follow
    /// script places can leave both out.
    /// </summary>
    public static Camera MainCamera(float fieldOfView, float farClipPlane, Vector3 position = default, Vector3? lookAt = null)
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = cameraObject.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.farClipPlane = farClipPlane;
        cameraObject.transform.position = position;
        if (lookAt is { } target) cameraObject.transform.LookAt(target);
        return cam;
    }
}
