using Avtopark.Content.Data;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;

namespace Avtopark.Content.Scenes.Garage.Selection;

/// <summary>
/// The maps the free ride offers (the maps data file), in order, with their names, descriptions and
/// pictures: each shows the map itself (<see cref="MapPictures"/>) in the light the player chose last.
/// </summary>
public static class OfferedMaps
{
    public static ChooseSceneScript.InitScene[] All()
    {
        bool night = PlayerModel.instance.GetSelectedLightMode == "NightLight";
        return ContentData.Current.maps.freeRide.Select(m =>
        {
            // Both pictures exist from the start; the light overlay shows the two side by side.
            MapPictures.SpriteFor(m.scene, !night, m.sky, m.ground);
            return new ChooseSceneScript.InitScene
            {
                sceneName = m.title,
                sceneNameInPlayerSettings = m.scene,
                infoAboutScene = m.info,
                sceneSprite = MapPictures.SpriteFor(m.scene, night, m.sky, m.ground),
            };
        }).ToArray();
    }

    /// <summary>The scene names of the offered maps, in order.</summary>
    public static string[] Scenes() => ContentData.Current.maps.freeRide.Select(m => m.scene).ToArray();
}
