namespace Avtopark.Content.Maps;

/// <summary>
/// The day and night looks of a map. The map starts by day; <see cref="ApplyNight"/> gives it a deep blue
/// ambient, a dark sky, the moon instead of the sun, lit street lamps and lit windows. Activating the
/// map's "DayLight" or "NightLight" object (what the game's light-mode choice does) applies that look;
/// when neither has been activated by the time the map starts, the day look is applied.
/// </summary>
public sealed class MapLighting : Behaviour
{
    /// <summary>The object holding the sun; activating it applies the day look.</summary>
    public GameObject? dayLight;

    /// <summary>The object holding the moon; activating it applies the night look.</summary>
    public GameObject? nightLight;

    public Light? sun;
    public Light? moon;

    public SkyMaterial daySky = new("day sky");
    public SkyMaterial nightSky = new("night sky");
    public Color dayAmbient;
    public Color nightAmbient;
    public Color dayFog;
    public Color nightFog;
    public float dayFogStart = 140f, dayFogEnd = 520f;
    public float nightFogStart = 60f, nightFogEnd = 380f;

    /// <summary>The street lamps' lights; on only at night (the renderer lights with the nearest few).</summary>
    public List<Light> streetLights = new();

    /// <summary>Materials that glow at night (lit windows, lamp heads) and the glow each gets.</summary>
    public List<(Material material, Color glow)> nightGlow = new();

    private bool applying;

    /// <summary>True while the night look is applied.</summary>
    public bool isNight { get; private set; }

    protected override void Start()
    {
        bool dayOn = dayLight is not null && dayLight.activeSelf, nightOn = nightLight is not null && nightLight.activeSelf;
        if (!dayOn && !nightOn) ApplyDay();
    }

    public void ApplyDay() => Apply(false);

    public void ApplyNight() => Apply(true);

    private void Apply(bool night)
    {
        if (applying) return;
        applying = true;
        try
        {
            isNight = night;
            var rs = gameObject.scene.renderSettings;
            rs.skybox = night ? nightSky : daySky;
            rs.ambientLight = night ? nightAmbient : dayAmbient;
            rs.fog = true;
            rs.fogColor = night ? nightFog : dayFog;
            rs.fogStartDistance = night ? nightFogStart : dayFogStart;
            rs.fogEndDistance = night ? nightFogEnd : dayFogEnd;
            rs.sun = night ? moon : sun;
            rs.reflectionIntensity = night ? 0.35f : 1f;
            // The other look's object is switched off, so its sun or moon does not light the map too.
            (night ? dayLight : nightLight)?.SetActive(false);
            (night ? nightLight : dayLight)?.SetActive(true);
            foreach (var l in streetLights)
                if (l.IsAlive) l.enabled = night;
            foreach (var (material, glow) in nightGlow) material.emissionColor = night ? glow : Color.black;
        }
        finally
        {
            applying = false;
        }
    }
}
