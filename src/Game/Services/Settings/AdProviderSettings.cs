namespace Avtopark.Game.Services;

/// <summary>How one ad provider stand-in fills its placements and how long its ads run.</summary>
public sealed class AdProviderSettings
{
    /// <summary>Chance (0-1) that a load finds an ad.</summary>
    public float fillRate { get; set; } = 0.9f;

    /// <summary>Seconds (0-60) a load takes before it reports ready or no fill.</summary>
    public float loadDelaySeconds { get; set; } = 1f;

    /// <summary>Chance (0-1) that a ready ad fails as it starts to show.</summary>
    public float showErrorRate { get; set; }

    /// <summary>Seconds (1-60) before an interstitial can be closed.</summary>
    public float interstitialSeconds { get; set; } = 5f;

    /// <summary>Seconds (1-120) a rewarded video runs before it counts as watched.</summary>
    public float rewardedSeconds { get; set; } = 15f;
}
