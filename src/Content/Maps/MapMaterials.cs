namespace Avtopark.Content.Maps;

/// <summary>
/// The few materials one map is drawn with. Colour comes from the vertices, so almost everything shares
/// <see cref="solid"/>; the night look switches the glow of <see cref="litWindows"/> and <see cref="lamps"/>.
/// Each map gets its own set, so one map's night does not light another's windows.
/// </summary>
internal sealed class MapMaterials
{
    public readonly Material solid = new(Color.white, "solid");
    public readonly Material litWindows = new(Color.white, "windows") { smoothness = 0.5f };
    public readonly Material darkWindows = new(Color.white, "dark windows") { smoothness = 0.5f };
    public readonly Material lamps = new(Color.white, "lamps");
    public readonly Material water = new(new Color(1f, 1f, 1f, 0.85f), "water") { transparent = true, smoothness = 0.8f };
    public readonly Material ice = new(Color.white, "ice") { smoothness = 0.7f };
    public readonly Material coin = new(new Color(1f, 0.8f, 0.2f), "coin") { emissionColor = new Color(0.25f, 0.18f, 0.02f), metallic = 1f, smoothness = 0.8f };
    public readonly Material sign = new(Color.white, "sign") { unlit = true };
}
