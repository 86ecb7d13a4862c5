using Avtopark.Game.Frontend;

namespace Avtopark.Game.Play;

/// <summary>
/// The desktop keys of the play scene press the same buttons a finger would: L lights, R refresh,
/// F get out or in, Tab shows or hides the side buttons, Esc pause or continue.
/// </summary>
public class PlayKeyboard : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.L)) InputManager.registerTouch(HudNames.FrontLights);
        if (Input.GetKeyDown(KeyCode.R)) InputManager.registerTouch(RefreshPress());
        if (Input.GetKeyDown(KeyCode.F)) InputManager.registerTouch(HudNames.Walk);
        if (Input.GetKeyDown(KeyCode.Tab)) InputManager.registerTouch(HudNames.OpenCustomize);
        if (Input.GetKeyDown(KeyCode.Escape)) InputManager.registerTouch(Time.timeScale == 0f ? "ContinueButton" : "Pause");
    }

    /// <summary>A refresh press carries its button, which the HUD hides for a second.</summary>
    private static InputManager.ClickInfo RefreshPress() => new() { gameObjectName = HudNames.Refresh, gameObject = GameObject.Find(HudNames.Refresh) };
}
