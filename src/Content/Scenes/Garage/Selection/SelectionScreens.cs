using Avtopark.Game.Frontend;

namespace Avtopark.Content.Scenes.Garage.Selection;

/// <summary>
/// Puts the selection screens' components on the garage's overlays: mode, map (with the offered maps),
/// day or night, multiplayer and the online bet. The garage calls <see cref="Attach"/> once its overlays
/// are built; each overlay is found by its object name under the overlay canvas.
/// </summary>
public static class SelectionScreens
{
    public static void Attach(Transform overlayCanvas)
    {
        Overlay(overlayCanvas, "ChooseGameModeCanvas")?.AddComponent<ChooseGameModeScript>();
        Overlay(overlayCanvas, "ChooseMultiplierModeCanvas")?.AddComponent<ChooseMultiplierModeScript>();
        var light = Overlay(overlayCanvas, "ChooseLightModeCanvas");
        light?.AddComponent<ChooseLightModeScript>();

        var map = Overlay(overlayCanvas, "ChooseFreeRideSceneCanvas");
        if (map is not null)
        {
            var chooser = map.AddComponent<ChooseSceneScript>();
            var t = map.transform;
            chooser.sceneName = t.FindDeep("SceneName")?.GetComponent<Text>();
            chooser.sceneImage = t.FindDeep("SceneImage")?.GetComponent<Image>();
            chooser.infoAboutScene = t.FindDeep("InfoAboutScene")?.GetComponent<Text>();
            chooser.initScenes = OfferedMaps.All();
            chooser.chooseLightModeCanvas = light;
            if (chooser.sceneImage is not null) chooser.sceneImage.color = Color.white;
        }

        var online = Overlay(overlayCanvas, "ChooseOnline");
        if (online is not null)
        {
            var bet = online.AddComponent<ChooseOnlineScript>();
            var t = online.transform;
            bet.situationText = t.FindDeep("SituationText")?.GetComponent<Text>();
            if (bet.situationText is not null)
            {
                // The bet texts come in very large sizes; they shrink to fit their box.
                bet.situationText.resizeTextForBestFit = true;
                bet.situationText.resizeTextMinSize = 24;
                bet.situationText.resizeTextMaxSize = 72;
            }
            bet.payMoney = t.FindDeep("PayMoney")?.GetComponent<Button>();
            bet.watchAdd = t.FindDeep("WatchAdd")?.GetComponent<Button>();
        }
    }

    private static GameObject? Overlay(Transform canvas, string name) => canvas.FindDeep(name)?.gameObject;
}
