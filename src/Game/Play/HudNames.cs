namespace Avtopark.Game.Play;

/// <summary>
/// The names of the play scene's touch buttons: the HUD builds its buttons under them and the HUD, the
/// settings panel, the car and the keyboard poll or press them by the same names.
/// </summary>
public static class HudNames
{
    public const string DriftMode = "DriftMode";

    /// <summary>Cycles the head lights: low, high, off.</summary>
    public const string FrontLights = "FrontLights";

    /// <summary>Switches the input manager's front-lights flag (the light switch of the on-screen controls).</summary>
    public const string FrontLightsSwitch = "Front Lights";

    /// <summary>The three steering controls; also the stored control type.</summary>
    public const string Gyroscope = "Gyroscope";
    public const string LR = "LR";
    public const string Wheel = "Wheel";

    public const string Pause = "Pause";
    public const string ContinueButton = "ContinueButton";
    public const string RestartButton = "RestartButton";
    public const string BackToGarage = "BackToGarage";

    /// <summary>The online notice's way back (the connection lost, a race called off).</summary>
    public const string NoticeGarage = "NoticeGarage";
    public const string Refresh = "Refresh";
    public const string SwitchCamera = "Switch Camera";

    /// <summary>The hand brake, held.</summary>
    public const string Brake = "Brake";

    public const string SlowMo = "SlowMo";

    /// <summary>Shows and hides the side buttons.</summary>
    public const string OpenCustomize = "Open_Customize";

    /// <summary>Gets out of the car, or back in.</summary>
    public const string Walk = "Walk";

    /// <summary>The speed unit buttons of the settings panel.</summary>
    public const string Km = "Km";
    public const string Mile = "Mile";
}
