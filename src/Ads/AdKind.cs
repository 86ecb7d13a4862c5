namespace Avtopark.Ads;

/// <summary>What a placement shows: an interstitial the player closes, or a rewarded video the player watches or skips.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
}
