/*
 * Polls the touch registry once per frame and turns each consumed press into one step: loading the
 * play scene for the arena, opening the bet screen, or hiding this choice.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Services;

namespace Avtopark.Game.Frontend;

/// <summary>The multiplayer choice: the arena at once, or the online race's bet screen.</summary>
public class ChooseMultiplierModeScript : Behaviour
{
    protected override void Update()
    {
        var hub = MainMenuManager.Instance;
        if (InputManager.getSingleTouchBool(SelectionNames.StartArena)) StartArena(hub);
        if (InputManager.getSingleTouchBool(SelectionNames.OnlineRace))
        {
            SelectionSounds.Click();
            // This canvas is not hidden here, so closing the bet screen leaves the choice as it
            // was.
            hub.chooseOnline?.SetActive(true);
        }
        if (InputManager.getSingleTouchBool(SelectionNames.Back))
        {
            SelectionSounds.Click();
            hub.chooseMultiplierModeCanvas?.SetActive(false);
        }
    }

    private static void StartArena(MainMenuManager hub)
    {
        string car = hub.currentCustomizableVehicleName;
        StatisticsUtil.trackEvent("game_start_arena");
        StatisticsUtil.trackEvent("select_car_" + car);
        SelectionSounds.Click();
        var game = GameManager.Instance;
        // AdditiveSceneManager picks the world map from the game type, so it is set before the
        // load; Arena yields "Arena" without reading the profile.
        game.gameType = Enums.GameType.Arena;
        game.blockRaycast = true;
        hub.loader?.SetActive(true);
        var profile = PlayerModel.instance;
        profile.savedPositionSceneName = "Arena";
        profile.SelectedCar = car;
        SceneManager.LoadSceneAsync("game", LoadSceneMode.Single);
    }
}
