using Avtopark.Ads;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Services;

/// <summary>
/// The game's one front to its two ad providers. Interstitials follow the day rule: none on the day of
/// installation, every request on days 3, 6, 9..., every other request on days 2, 5, 8..., none on days
/// 1, 4, 7...; the mediation SDK is asked first, then the ad service. Rewarded videos report their outcome
/// to the requester's callback. Every step goes out as an analytics event. The first copy lives for the
/// whole game; copies that come with later scenes remove themselves.
/// </summary>
public class AdsController : Behaviour, IVeltoListener
{
    /// <summary>Hears a rewarded video's outcome: "Finished", "Skipped" or "Failed", or "failed" when none could be shown.</summary>
    public delegate void RewardedDelegate(string result);

    private sealed class Shared
    {
        public bool firstObject = true;
        public string gameId = "";
        public string adPlacementId = Velto.InterstitialPlacement;
        public string rewardedPlacementId = Velto.RewardedPlacement;
        public int currentDay;
        public int loadCount;
        public RewardedDelegate? rewardedCallback;
        public bool mediationRewarded;
    }

    private static Shared S => ContextLocal<Shared>.Get(() => new Shared());

    /// <summary>The mediation SDK's application key; the settings file's when the scene sets none.</summary>
    public string appKey = "";

    public static bool firstObject { get => S.firstObject; set => S.firstObject = value; }

    /// <summary>The ad service's game identifier; the settings file's unless set before the first copy wakes.</summary>
    public static string gameId { get => S.gameId; set => S.gameId = value; }

    public static string adPlacementId { get => S.adPlacementId; set => S.adPlacementId = value; }

    public static string rewardedPlacementId { get => S.rewardedPlacementId; set => S.rewardedPlacementId = value; }

    /// <summary>Whole 24-hour periods since the game was installed.</summary>
    public static int currentDay { get => S.currentDay; set => S.currentDay = value; }

    /// <summary>Interstitial requests counted since the game started (not those of the install day).</summary>
    public static int loadCount { get => S.loadCount; set => S.loadCount = value; }

    /// <summary>The callback of the latest rewarded request; its outcome goes there.</summary>
    public static RewardedDelegate? rewardedCallback { get => S.rewardedCallback; set => S.rewardedCallback = value; }

    protected override void Awake()
    {
        currentDay = (int)(DateTime.Now - PlayerModel.instance.getInstallDate()).TotalDays;
        if (!firstObject)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        firstObject = false;

        var ads = SettingsFile.Current.ads;
        if (string.IsNullOrEmpty(appKey)) appKey = ads.appKey;
        if (string.IsNullOrEmpty(gameId)) gameId = ads.gameId;
        Velto.Configure(Options(ads.velto, ads.seed));
        Kesta.Configure(Options(ads.kesta, ads.seed + 1));
        Velto.AddListener(this);
        Velto.Initialize(gameId, false);
        Kesta.ValidateIntegration();
        Kesta.Init(appKey);
        InterstitialAdScript.init();
        ListenToMediationRewards();
    }

    protected override void OnDestroy() => Velto.RemoveListener(this);

    private static AdProviderOptions Options(AdProviderSettings p, int? seed) => new()
    {
        fillRate = p.fillRate,
        loadDelaySeconds = p.loadDelaySeconds,
        showErrorRate = p.showErrorRate,
        interstitialSeconds = p.interstitialSeconds,
        rewardedSeconds = p.rewardedSeconds,
        seed = seed,
    };

    /// <summary>Asks for an interstitial at the named point of the game; the caller goes on at once.</summary>
    public static void loadAndShowInterstitial(string gamePlacement)
    {
        StatisticsUtil.trackEvent("velto_ad_placement_" + gamePlacement);
        if (currentDay < 1) return;
        switch (currentDay % 3)
        {
            case 0:
                showInterstitial();
                break;
            case 2 when loadCount % 2 == 0:
                showInterstitial();
                break;
        }
        loadCount++;
    }

    private static void showInterstitial()
    {
        StatisticsUtil.trackEvent("velto_ad_show_try");
        if (!GameSettings.isAdsActive()) return;
        if (InterstitialAdScript.IsReady())
        {
            StatisticsUtil.trackEvent("kesta_ad_show_ready");
            InterstitialAdScript.ShowInterstitial();
            return;
        }
        if (!Velto.IsReady(adPlacementId))
        {
            StatisticsUtil.trackEvent("velto_ad_show_not_ready");
            return;
        }
        Velto.Show(adPlacementId);
        StatisticsUtil.trackEvent("velto_ad_show_ready");
    }

    /// <summary>True when either provider has a rewarded video to show now.</summary>
    public static bool isRewardedInterstitialReady()
    {
        if (Velto.IsReady(rewardedPlacementId) || RewardedVideoAdScript.isAvailable()) return true;
        StatisticsUtil.trackEvent("velto_ad_rewarded_not_ready");
        return false;
    }

    /// <summary>Shows a rewarded video and reports its outcome to <paramref name="callback"/>; "failed" at once when none is ready.</summary>
    public static void showRewardedInterstitial(RewardedDelegate callback, string gamePlacement)
    {
        StatisticsUtil.trackEvent("velto_ad_placement_" + gamePlacement);
        StatisticsUtil.trackEvent("velto_ad_rewarded_try_show");
        rewardedCallback = callback;
        S.mediationRewarded = false;
        if (Velto.IsReady(rewardedPlacementId))
        {
            Velto.Show(rewardedPlacementId);
            return;
        }
        if (RewardedVideoAdScript.isAvailable())
        {
            RewardedVideoAdScript.ShowRewardedVideo();
            return;
        }
        callback?.Invoke("failed");
        SoundEffects.playSound(SoundEffects.instance?.buttonClickFail);
        NativeFunctions.showAlert("Failed to load video", "Try again later...");
        StatisticsUtil.trackEvent("velto_ad_rewarded_not_ready");
    }

    public void OnVeltoReady(string placementId)
    {
    }

    public void OnVeltoDidError(string message) => StatisticsUtil.trackEvent("velto_ad_error");

    public void OnVeltoDidStart(string placementId)
    {
        StatisticsUtil.trackEvent("velto_ad_show_done");
        StatisticsUtil.trackEvent("velto_ad_show_done_" + placementId);
    }

    public void OnVeltoDidFinish(string placementId, ShowResult result)
    {
        if (placementId != rewardedPlacementId) return;
        switch (result)
        {
            case ShowResult.Failed:
                StatisticsUtil.trackEvent("velto_ad_rewarded_failed");
                rewardedCallback?.Invoke("Failed");
                break;
            case ShowResult.Skipped:
                StatisticsUtil.trackEvent("velto_ad_rewarded_skipped");
                rewardedCallback?.Invoke("Skipped");
                break;
            case ShowResult.Finished:
                StatisticsUtil.trackEvent("velto_ad_rewarded_finished");
                rewardedCallback?.Invoke("Finished");
                break;
        }
    }

    // A rewarded video from the mediation SDK reports the same outcomes as one from the ad service, so a
    // requester such as the fuel offer never waits for an answer that does not come.
    private static void ListenToMediationRewards()
    {
        Kesta.RewardedVideoAdRewarded += _ => S.mediationRewarded = true;
        Kesta.RewardedVideoAdClosed += () =>
        {
            bool rewarded = S.mediationRewarded;
            S.mediationRewarded = false;
            StatisticsUtil.trackEvent(rewarded ? "kesta_ad_rewarded_finished" : "kesta_ad_rewarded_skipped");
            rewardedCallback?.Invoke(rewarded ? "Finished" : "Skipped");
        };
        Kesta.RewardedVideoAdShowFailed += _ =>
        {
            StatisticsUtil.trackEvent("kesta_ad_rewarded_failed");
            rewardedCallback?.Invoke("Failed");
        };
    }
}
