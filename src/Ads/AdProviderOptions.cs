namespace Avtopark.Ads;

/// <summary>
/// How an ad provider stand-in fills and shows its ads. The game fills it from its settings file; tests
/// set a fill rate of 0 or 1, or a seed, to get the same answers every run.
/// </summary>
public sealed class AdProviderOptions
{
    /// <summary>Chance (0-1) that a load finds an ad.</summary>
    public float fillRate { get; set; } = 0.9f;

    /// <summary>Real seconds a load takes before it reports ready or no fill.</summary>
    public float loadDelaySeconds { get; set; } = 1f;

    /// <summary>Chance (0-1) that a ready ad fails as it starts to show.</summary>
    public float showErrorRate { get; set; }

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float interstitialSeconds { get; set; } = 5f;

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public float rewardedSeconds { get; set; } = 15f;

    /// <summary>Seed of the fill and error draws; null draws differently every run.</summary>
    public int? seed { get; set; }
}
