/*
 * Polls the three mode buttons each frame and opens the matching overlay from the MainMenuManager
 * hub. The mode selection itself stays active underneath, so closing an overlay needs no step to
 * bring it back.
 */
using Avtopark.Game.Core;

namespace Avtopark.Game.Frontend;

/// <summary>The garage's mode selection: free ride, multiplayer or pursuit.</summary>
public class ChooseGameModeScript : Behaviour
{
    protected override void Update()
    {
        var hub = MainMenuManager.Instance;
        // The three tests are independent: two buttons reported in one frame open two overlays.
        if (InputManager.getSingleTouchBool(SelectionNames.MultiplierButton)) Show(hub.chooseMultiplierModeCanvas);
        if (InputManager.getSingleTouchBool(SelectionNames.PolicePursuitButton)) Show(hub.choosePolicePursuitTypeCanvas);
        if (InputManager.getSingleTouchBool(SelectionNames.FreeRideButton)) Show(hub.chooseFreeRideSceneCanvas);
    }

    /// <summary>
    /// A null overlay still gives the click sound, but nothing opens.
    /// </summary>
    private static void Show(GameObject? overlay)
    {
        SelectionSounds.Click();
        overlay?.SetActive(true);
    }

    /// <summary>Closes the mode selection and gives the garage its joystick back.</summary>
    public void backButtonAction()
    {
        SelectionSounds.Click();
        var hub = MainMenuManager.Instance;
        hub.chooseGameModeCanvas?.SetActive(false);
        hub.joystickCanvas?.SetActive(true);
    }

    public void closeFreeRideChoosingSceneCanvas()
    {
        SelectionSounds.Click();
        MainMenuManager.Instance.chooseFreeRideSceneCanvas?.SetActive(false);
    }
}
