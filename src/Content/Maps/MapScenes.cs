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
        foreach (var name in MapNames.All)
        {
            string map = name;
            SceneRegistry.Register(map, _ => MapBuilder.Build(MapCatalog.Get(map)));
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
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 1200f;
        go.transform.position = start.position - start.forward * 55f + Vector3.UnitY * 42f;
        go.transform.LookAt(start.position + start.forward * 45f);
        go.AddComponent<MapViewCamera>().lighting = info.lighting;
    }
}
