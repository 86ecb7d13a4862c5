/*
 * Keeps the lamp switches and the smoke colour of each ground. The toggles and SetIndicators only
 * store state, which Lights copies onto the lamps in each physics step, so a lamp's enabled flag
 * set elsewhere is overwritten.
 */
namespace Avtopark.Vehicles;

// Lights and tyre smoke.
public sealed partial class CarController
{
    public bool lowBeamHeadLightsOn;
    public bool highBeamHeadLightsOn;
    public IndicatorsOn indicatorsOn;
    public List<Light> lowBeamLights = new();
    public List<Light> highBeamLights = new();
    public List<Light> indicatorLightsLeft = new();
    public List<Light> indicatorLightsRight = new();

    public void ToggleLowBeams() => lowBeamHeadLightsOn = !lowBeamHeadLightsOn;

    public void ToggleHighBeams() => highBeamHeadLightsOn = !highBeamHeadLightsOn;

    public void SetIndicators(IndicatorsOn state) => indicatorsOn = state;

    // ---- tyre smoke

    /// <summary>Colours the tyre smoke shown on one kind of ground.</summary>
    public void SetSmokeColor(int groundMaterialIndex, Color color)
    {
        while (groundMaterials.Count <= groundMaterialIndex) groundMaterials.Add(new GroundMaterial());
        groundMaterials[groundMaterialIndex].smokeColor = color;
        // UpdateGround recolours a wheel only when its ground index changes, so wheels already on
        // this ground need the colour now; wheels with no ground (-1) take it too, until they
        // touch a known one.
        foreach (var w in allWheelColliders)
            if (w.groundIndex == groundMaterialIndex || w.groundIndex < 0) w.SetSmokeColor(color);
    }

    public Color GetSmokeColor(int groundMaterialIndex)
        => groundMaterialIndex >= 0 && groundMaterialIndex < groundMaterials.Count ? groundMaterials[groundMaterialIndex].smokeColor : Color.white;

    private void Lights()
    {
        foreach (var l in lowBeamLights) if (l is not null) l.enabled = lowBeamHeadLightsOn;
        foreach (var l in highBeamLights) if (l is not null) l.enabled = highBeamHeadLightsOn;
        // Half a second on, half off by the shared clock: 12.3 s is lit, 12.7 s dark.
        bool blink = (Time.time % 1f) < 0.5f;
        // The "or" joins the two patterns, so blink gates All as well as Left.
        foreach (var l in indicatorLightsLeft) if (l is not null) l.enabled = blink && indicatorsOn is IndicatorsOn.Left or IndicatorsOn.All;
        foreach (var l in indicatorLightsRight) if (l is not null) l.enabled = blink && indicatorsOn is IndicatorsOn.Right or IndicatorsOn.All;
    }
}
