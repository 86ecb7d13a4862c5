namespace Avtopark.Game.Garage;

/// <summary>The names of the customisation overlay's buttons: its page entries, the back button and the wheel lists' steps.</summary>
public static class CustomizationNames
{
    public const string Wheels = "Wheels";
    public const string Paint = "Paint";
    public const string CarAndGlass = "CarAndGlass";
    public const string TyreAndDisk = "TyreAndDisk";
    public const string Technical = "Technical";
    public const string Suspension = "Suspension";
    public const string Systems = "Systems";

    /// <summary>One page back (the overlay's own back button).</summary>
    public const string Back = "Back";

    public const string DiskMoveUp = "DiskMoveUp";
    public const string DiskMoveDown = "DiskMoveDown";
    public const string TyreMoveUp = "TyreMoveUp";
    public const string TyreMoveDown = "TyreMoveDown";
}
