namespace Avtopark.Game.Services;

/// <summary>
/// Sends the game's named analytics events. Every name carries the year tag and the platform of the
/// mobile release, kept as they are on the desktop so event names stay comparable across releases.
/// </summary>
public static class StatisticsUtil
{
    public const string prefix = "2020_";

    public static string platform { get; set; } = "android";

    /// <summary>Prepares the analytics front; the engine's analytics needs nothing more.</summary>
    public static void init()
    {
    }

    /// <summary>Sends one event without parameters under "2020_" + platform + "_" + <paramref name="name"/>, exactly as built.</summary>
    public static void trackEvent(string name) => Analytics.CustomEvent(prefix + platform + "_" + name);
}
