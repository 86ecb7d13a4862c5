using Avtopark.Game.Core;

namespace Avtopark.Game.Frontend;

/// <summary>On a map: wakes its day lighting for "DayLight" and its night lighting for anything else.</summary>
public class LightModeManagerScript : Behaviour
{
    public GameObject? dayLight;
    public GameObject? nightLight;

    protected override void Start()
    {
        if (PlayerModel.instance.GetSelectedLightMode == "DayLight") dayLight?.SetActive(true);
        else nightLight?.SetActive(true);
    }
}
