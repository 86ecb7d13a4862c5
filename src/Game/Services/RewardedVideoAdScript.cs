using Avtopark.Ads;

namespace Avtopark.Game.Services;

/// <summary>The game's calls into the mediation SDK's rewarded videos.</summary>
public static class RewardedVideoAdScript
{
    public static bool isAvailable() => Kesta.IsRewardedVideoAvailable();

    public static void ShowRewardedVideo() => Kesta.ShowRewardedVideo();
}
