/*
 * Polls the two light buttons each frame and does nothing until one is reported; the choice goes
 * to the preference store before the play scene is requested.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Services;

namespace Avtopark.Game.Frontend;

/// <summary>Day or night: stores the light mode and starts the free ride.</summary>
public class ChooseLightModeScript : Behaviour
{
    protected override void Update()
    {
        // Day is tested first, so it wins if both are reported in one frame.
        string? mode = InputManager.getSingleTouchBool(SelectionNames.DayLight) ? "DayLight"
            : InputManager.getSingleTouchBool(SelectionNames.NightLight) ? "NightLight"
            : null;
        if (mode is null) return;
        SelectionSounds.Click();
        PlayerModel.instance.GetSelectedLightMode = mode;
        AdsController.loadAndShowInterstitial("2019_start_game");
        SceneManager.LoadSceneAsync("game", LoadSceneMode.Single);
    }
}
