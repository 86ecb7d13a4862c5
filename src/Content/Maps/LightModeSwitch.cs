namespace Avtopark.Content.Maps;

/// <summary>On a map's "DayLight" and "NightLight" objects: becoming active applies that look to the map.</summary>
public sealed class LightModeSwitch : Behaviour
{
    public bool night;

    protected override void OnEnable()
    {
        var lighting = GetComponentInParent<MapLighting>();
        if (lighting is null) return;
        if (night) lighting.ApplyNight();
        else lighting.ApplyDay();
    }
}
