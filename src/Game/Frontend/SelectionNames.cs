namespace Avtopark.Game.Frontend;

/// <summary>The names of the buttons of the garage's mode, map, light and multiplayer selection overlays.</summary>
public static class SelectionNames
{
    public const string FreeRideButton = "FreeRide_Button";
    public const string MultiplierButton = "Multiplier_Button";
    public const string PolicePursuitButton = "PolicePursuit_Button";

    public const string LeftScene = "LeftScene";
    public const string RightScene = "RightScene";
    public const string StartGame = "StartGame";

    /// <summary>Back from the map selection and from the online bet.</summary>
    public const string BackScene = "BackScene";

    public const string DayLight = "DayLight";
    public const string NightLight = "NightLight";

    public const string StartArena = "Start_Arena";
    public const string OnlineRace = "Online_Race";

    /// <summary>The pursuit difficulties, and the pursuit start (held).</summary>
    public const string EasyMode = "EasyMode";
    public const string NormalMode = "NormalMode";
    public const string HardMode = "HardMode";
    public const string StartPursuit = "StartPursuit";

    /// <summary>Back from the multiplayer mode selection.</summary>
    public const string Back = "Back";
}
