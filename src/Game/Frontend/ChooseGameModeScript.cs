using Avtopark.Game.Core;

namespace Avtopark.Game.Frontend;

/// <summary>The garage's mode selection: free ride, multiplayer or pursuit.</summary>
public class ChooseGameModeScript : Behaviour
{
    protected override void Update()
    {
        var hub = MainMenuManager.Instance;
        if (InputManager.getSingleTouchBool("Multiplier_Button")) Show(hub.chooseMultiplierModeCanvas);
        if (InputManager.getSingleTouchBool("PolicePursuit_Button")) Show(hub.choosePolicePursuitTypeCanvas);
        if (InputManager.getSingleTouchBool("FreeRide_Button")) Show(hub.chooseFreeRideSceneCanvas);
    }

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
