using Avtopark.Content.Scenes;
using Avtopark.Game.Frontend;

namespace Avtopark.Content.Maps;

/// <summary>
/// Registers every map as a scene under its name, and a look-around scene for each: "MapView/" + name
/// puts a free camera high above the start, and "MapView/" + name + "/Night" does the same by night.
/// </summary>
public sealed class MapScenes : IContentRegistrar
{
    public void Register()
    {
        foreach (var name in MapCatalog.Names)
        {
            string map = name;
            // A map is built a part a frame, so the loading screen keeps moving while it comes together.
            SceneRegistry.RegisterInSteps(map, _ => MapBuilder.Steps(MapCatalog.Get(map)));
            SceneRegistry.Register(MapNames.ViewPrefix + map, _ => BuildView(map, night: false));
            SceneRegistry.Register(MapNames.ViewPrefix + map + MapNames.NightSuffix, _ => BuildView(map, night: true));
        }
    }

    private static void BuildView(string map, bool night)
    {
        var info = MapBuilder.Build(MapCatalog.Get(map));
        // The view shows the look it was asked for, not the player's stored light mode.
        Object.DestroyImmediate(info.lighting.GetComponent<LightModeManagerScript>()!);
        if (night) info.lighting.ApplyNight();
        var start = info.startPosition;
        var cam = SceneLook.MainCamera(60f, 1200f, start.position - start.forward * 55f + Vector3.UnitY * 42f, lookAt: start.position + start.forward * 45f);
        cam.gameObject.AddComponent<MapViewCamera>().lighting = info.lighting;
    }
}
