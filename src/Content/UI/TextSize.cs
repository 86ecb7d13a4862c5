namespace Avtopark.Content.UI;

/// <summary>The text size scale of the screens, in units of the 1920x1080 reference layout.</summary>
public enum TextSize
{
    /// <summary>Captions, hints, small print.</summary>
    Small = 24,

    /// <summary>Body text, button labels.</summary>
    Body = 32,

    /// <summary>Panel titles, HUD values.</summary>
    Title = 48,

    /// <summary>Big announcements: count-downs, "YOU WIN".</summary>
    Headline = 72,
}
