using Avtopark.Content.Data;
using Avtopark.Game.Frontend;

namespace Avtopark.Content.Scenes.Garage.Selection;

/// <summary>The maps the free ride offers (the maps data file), in order, with their names, pictures and descriptions.</summary>
public static class OfferedMaps
{
    public static ChooseSceneScript.InitScene[] All() => ContentData.Current.maps.freeRide.Select(m => new ChooseSceneScript.InitScene
    {
        sceneName = m.title,
        sceneNameInPlayerSettings = m.scene,
        infoAboutScene = m.info,
        sceneSprite = Picture(m.scene, m.sky, m.ground),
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
