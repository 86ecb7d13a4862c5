namespace Avtopark.Content.UI;

/// <summary>
/// The one visual language of every screen: dark translucent panels with slightly rounded corners, white
/// text, signal orange for primary actions and highlights, steel blue for secondary actions and the
/// choosers' highlight, red only for warnings and losses, green only for wins. Sizes are in units of the
/// 1920x1080 reference layout.
/// </summary>
public static class Theme
{
    /// <summary>Panels: near-black at 80% opacity.</summary>
    public static Color Panel => new(0.06f, 0.07f, 0.08f, 0.8f);

    /// <summary>A darker, more opaque panel for pop-ups over other panels.</summary>
    public static Color PanelStrong => new(0.04f, 0.045f, 0.05f, 0.92f);

    /// <summary>A modal screen's panel: nothing under it shows through, an overlay opened below it included.</summary>
    public static Color PanelSolid => new(0.05f, 0.055f, 0.065f, 1f);

    /// <summary>Signal orange: primary buttons and highlights.</summary>
    public static Color Accent => Color.FromHex("#FF6A13");

    /// <summary>Steel blue: secondary buttons and the choosers' highlight.</summary>
    public static Color Secondary => Color.FromHex("#4682B4");

    public static Color Text => Color.white;

    /// <summary>Hints, placeholders and captions.</summary>
    public static Color TextMuted => new(1f, 1f, 1f, 0.6f);

    /// <summary>Warnings and losses only.</summary>
    public static Color Warning => Color.FromHex("#E53935");

    /// <summary>Wins only.</summary>
    public static Color Win => Color.FromHex("#43A047");

    /// <summary>Slider and toggle tracks, input field wells.</summary>
    public static Color Track => new(1f, 1f, 1f, 0.14f);

    public const float PanelCornerRadius = 18f;
    public const float ButtonCornerRadius = 12f;
    public const float ButtonHeight = 96f;
    public const float ButtonWidth = 360f;

    /// <summary>Inner margin of panels.</summary>
    public const float Padding = 32f;

    /// <summary>Space between stacked controls.</summary>
    public const float Spacing = 20f;
}
