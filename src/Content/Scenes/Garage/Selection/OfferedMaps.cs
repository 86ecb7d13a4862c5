using Avtopark.Game.Frontend;

namespace Avtopark.Content.Scenes.Garage.Selection;

/// <summary>The maps the free ride offers, in order, with their names, pictures and descriptions.</summary>
public static class OfferedMaps
{
    private static readonly (string scene, string title, string info, Color top, Color bottom)[] Maps =
    [
        ("ModernCity", "Modern City", "Wide avenues, towers and crossings: a city on a grid.", new(0.35f, 0.55f, 0.85f), new(0.3f, 0.32f, 0.36f)),
        ("SanFrancisco", "Bay Hills", "A seaside town whose streets climb and drop.", new(0.45f, 0.7f, 0.9f), new(0.2f, 0.45f, 0.6f)),
        ("GTA", "Outskirts", "A highway past fields to a quiet village.", new(0.55f, 0.75f, 0.95f), new(0.4f, 0.55f, 0.25f)),
        ("Winterpark", "Winter Park", "Snow, pines and frozen lakes to slide on.", new(0.75f, 0.82f, 0.92f), new(0.92f, 0.95f, 0.98f)),
        ("Parkour", "Jump Park", "Ramps and jumps: every second in the air pays.", new(0.95f, 0.55f, 0.25f), new(0.25f, 0.25f, 0.28f)),
    ];

    public static ChooseSceneScript.InitScene[] All() => Maps.Select(m => new ChooseSceneScript.InitScene
    {
        sceneName = m.title,
        sceneNameInPlayerSettings = m.scene,
        infoAboutScene = m.info,
        sceneSprite = Picture(m.scene, m.top, m.bottom),
    }).ToArray();

    /// <summary>A small sky-over-ground picture in the map's colours.</summary>
    private static Sprite Picture(string name, Color sky, Color ground)
    {
        const int w = 62, h = 30;
        var tex = new Texture2D(w, h, "map:" + name);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float horizon = h * 0.45f + MathF.Sin(x * 0.21f + name.Length) * 2.5f;
            tex.SetPixel(x, y, y < horizon ? Color.Lerp(ground, Color.black, 0.25f * (1f - y / horizon)) : Color.Lerp(sky, Color.white, 0.4f * (1f - (y - horizon) / (h - horizon))));
        }
        tex.Apply();
        return new Sprite(tex, name);
    }
}
