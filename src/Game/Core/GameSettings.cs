namespace Avtopark.Game.Core;

/// <summary>Build-wide switches.</summary>
public static class GameSettings
{
    /// <summary>The ads switch: when false the game shows no interstitials.</summary>
    public static bool isAdsActive() => true;
}
