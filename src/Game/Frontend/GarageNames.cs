namespace Avtopark.Game.Frontend;

/// <summary>
/// The names of the garage's own touch buttons: the garage scene builds them and the hub, the garage
/// driver and the settings panel poll them.
/// </summary>
public static class GarageNames
{
    public const string PlayButton = "Play_Button";
    public const string PersonIcon = "PersonIcon";

    /// <summary>The player's name on the top bar (opens the name entry) and the entry's backdrop.</summary>
    public const string PlayerName = "PlayerName";
    public const string CloseTypeNameBg = "CloseTypeNameBg";

    public const string BuyButton = "Buy_Button";
    public const string CustomizeButton = "Customize_Button";
    public const string LeftArrow = "Left_Arrow";
    public const string RightArrow = "Right_Arrow";
    public const string OnlineButton = "Online_Button";
    public const string StartButton = "Start_Button";

    public const string LowQuality = "LowQuality";
    public const string MediumQuality = "MediumQuality";
    public const string HighQuality = "HighQuality";
}
