using Avtopark.Content.UI;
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
        AttachPictures(overlayCanvas, map, light);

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

    /// <summary>
    /// The map pictures: painted from each map while the selection is open, the map selection showing the
    /// light chosen last, the day-or-night selection both, each above its button.
    /// </summary>
    private static void AttachPictures(Transform overlayCanvas, GameObject? map, GameObject? light)
    {
        var pictures = overlayCanvas.gameObject.AddComponent<MapPictures>();
        pictures.mapOverlay = map;
        pictures.lightOverlay = light;
        pictures.maps = OfferedMaps.Scenes();
        if (light?.transform.FindDeep("Panel") is not RectTransform panel) return;
        Image Picture(string name, float x)
        {
            // Between the title and the buttons, one over each button.
            var frame = Ui.Image(panel, name + "Frame", Theme.Track, 428f, 212f).Place(UiAnchor.Center, x, 140f, 428f, 212f);
            frame.cornerRadius = Theme.ButtonCornerRadius;
            var image = Ui.Image(frame, name, Color.white, 416f, 200f).Stretch(6f, 6f, 6f, 6f);
            return image;
        }
        pictures.dayImage = Picture("DayPicture", -280f);
        pictures.nightImage = Picture("NightPicture", 280f);
    }

    private static GameObject? Overlay(Transform canvas, string name) => canvas.FindDeep(name)?.gameObject;
}
