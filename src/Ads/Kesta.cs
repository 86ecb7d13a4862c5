/*
 * Runs a simulated ad provider behind static methods and events that share one State object. Init
 * has to come first: it registers both placements and starts the rewarded load, while an
 * interstitial waits for LoadInterstitial. AdSimulator reports a finished load to
 * OnInterstitialLoaded or OnRewardedLoaded. The show methods demand a Ready placement, open
 * AdOverlay, and put the placement back to Idle when the overlay closes. Events go through Post,
 * so a caller hears the outcome after its call and not inside it.
 */
namespace Avtopark.Ads;

/// <summary>
/// The ad mediation SDK, run inside the game. Interstitials load when the game asks and must be loaded
/// again after each one; rewarded videos load on their own and say when their availability changes.
/// Ads show as the game's promotional overlay; every event is raised from the frame loop on the main thread.
/// </summary>
public static class Kesta
{
    public const string InterstitialPlacement = "DefaultInterstitial";
    public const string RewardedPlacement = "DefaultRewardedVideo";

    /// <summary>
    /// Handlers live here beside the load state, so subscriptions made in one context stay out of
    /// another, which plain static events would not give.
    /// </summary>
    private sealed class State
    {
        public readonly AdSimulator Ads = new();
        public bool Initialized;
        public string AppKey = "";
        public AdPlacement? Interstitial;
        public AdPlacement? Rewarded;
        /// <summary>
        /// Set just before AdOverlay.Open and cleared by its close callback. It covers this
        /// provider's ads alone, whereas the readiness checks look at AdOverlay.current, which
        /// Velto's ads occupy too.
        /// </summary>
        public bool Showing;
        public Action? InterstitialAdReady, InterstitialAdShowSucceeded, InterstitialAdClicked, InterstitialAdOpened, InterstitialAdClosed;
        public Action<KestaError>? InterstitialAdLoadFailed, InterstitialAdShowFailed, RewardedVideoAdShowFailed;
        public Action<bool>? RewardedVideoAvailabilityChanged;
        public Action? RewardedVideoAdOpened, RewardedVideoAdStarted, RewardedVideoAdEnded, RewardedVideoAdClosed, RewardedVideoAdClicked;
        public Action<string>? RewardedVideoAdRewarded;
    }

    /// <summary>
    /// Created on first use, so handlers and options can be set before Init. Methods copy it to a
    /// local that their lambdas capture, and a posted call then works on the State the method
    /// started with.
    /// </summary>
    private static State S => ContextLocal<State>.Get(() => new State());

    public static bool isInitialized => S.Initialized;

    public static string appKey => S.AppKey;

    /// <summary>True while one of its ads is on screen.</summary>
    public static bool isShowing => S.Showing;

    public static event Action? InterstitialAdReady { add => S.InterstitialAdReady += value; remove => S.InterstitialAdReady -= value; }
    public static event Action<KestaError>? InterstitialAdLoadFailed { add => S.InterstitialAdLoadFailed += value; remove => S.InterstitialAdLoadFailed -= value; }
    public static event Action? InterstitialAdShowSucceeded { add => S.InterstitialAdShowSucceeded += value; remove => S.InterstitialAdShowSucceeded -= value; }
    public static event Action<KestaError>? InterstitialAdShowFailed { add => S.InterstitialAdShowFailed += value; remove => S.InterstitialAdShowFailed -= value; }
    public static event Action? InterstitialAdClicked { add => S.InterstitialAdClicked += value; remove => S.InterstitialAdClicked -= value; }
    public static event Action? InterstitialAdOpened { add => S.InterstitialAdOpened += value; remove => S.InterstitialAdOpened -= value; }
    public static event Action? InterstitialAdClosed { add => S.InterstitialAdClosed += value; remove => S.InterstitialAdClosed -= value; }

    public static event Action<bool>? RewardedVideoAvailabilityChanged { add => S.RewardedVideoAvailabilityChanged += value; remove => S.RewardedVideoAvailabilityChanged -= value; }
    public static event Action? RewardedVideoAdOpened { add => S.RewardedVideoAdOpened += value; remove => S.RewardedVideoAdOpened -= value; }
    public static event Action? RewardedVideoAdStarted { add => S.RewardedVideoAdStarted += value; remove => S.RewardedVideoAdStarted -= value; }
    public static event Action? RewardedVideoAdEnded { add => S.RewardedVideoAdEnded += value; remove => S.RewardedVideoAdEnded -= value; }
    public static event Action? RewardedVideoAdClicked { add => S.RewardedVideoAdClicked += value; remove => S.RewardedVideoAdClicked -= value; }
    public static event Action<KestaError>? RewardedVideoAdShowFailed { add => S.RewardedVideoAdShowFailed += value; remove => S.RewardedVideoAdShowFailed -= value; }
    public static event Action? RewardedVideoAdClosed { add => S.RewardedVideoAdClosed += value; remove => S.RewardedVideoAdClosed -= value; }

    /// <summary>The player watched a rewarded video to its end; carries the placement name.</summary>
    public static event Action<string>? RewardedVideoAdRewarded { add => S.RewardedVideoAdRewarded += value; remove => S.RewardedVideoAdRewarded -= value; }

    /// <summary>Sets fill, delays and ad lengths; applies from the next load on.</summary>
    public static void Configure(AdProviderOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        S.Ads.Options = options;
    }

    /// <summary>Writes to the log what the SDK finds of its set-up, as a developer would check it.</summary>
    public static void ValidateIntegration()
    {
        var s = S;
        var o = s.Ads.Options;
        Debug.Log($"Kesta integration: {(s.Initialized ? "initialised" : "not initialised yet")}, "
            + $"placements {InterstitialPlacement} and {RewardedPlacement}, fill {o.fillRate:0.##}, load delay {o.loadDelaySeconds:0.##} s");
    }

    /// <summary>Starts the SDK with the game's application key; rewarded videos begin loading. A second call changes nothing.</summary>
    public static void Init(string appKey)
    {
        var s = S;
        if (s.Initialized) return;
        // A blank key leaves Initialized false, so a later call with a usable key still goes
        // through.
        if (string.IsNullOrWhiteSpace(appKey))
        {
            Debug.LogError("Kesta: init needs an application key");
            return;
        }
        s.Initialized = true;
        s.AppKey = appKey;
        s.Interstitial = s.Ads.Add(InterstitialPlacement, AdKind.Interstitial, OnInterstitialLoaded);
        s.Rewarded = s.Ads.Add(RewardedPlacement, AdKind.Rewarded, OnRewardedLoaded);
        s.Ads.Load(s.Rewarded);
    }

    /// <summary>Asks for the next interstitial; ready or load-failed follows.</summary>
    public static void LoadInterstitial()
    {
        var s = S;
        if (s.Interstitial is null)
        {
            // The handler field is read when the posted call runs, so a handler added right after
            // this method returns can still hear the failure.
            Post(() => s.InterstitialAdLoadFailed?.Invoke(new KestaError(KestaError.NotInitialized, "Kesta is not initialised")));
            return;
        }
        s.Ads.Load(s.Interstitial);
    }

    /// <summary>
    /// A loaded interstitial reads as not ready while an overlay of either provider is open, and as
    /// ready again once that closes, without a new load.
    /// </summary>
    public static bool IsInterstitialReady() => AdOverlay.current is null && S.Interstitial is { state: AdPlacementState.Ready };

    public static void ShowInterstitial()
    {
        var s = S;
        // Binds p only in the Ready state, so a null placement (before Init), any other state and
        // an open overlay all end in the same NotReady error.
        if (s.Interstitial is not { state: AdPlacementState.Ready } p || AdOverlay.current is not null)
        {
            Post(() => s.InterstitialAdShowFailed?.Invoke(new KestaError(KestaError.NotReady, "No interstitial is ready")));
            return;
        }
        if (s.Ads.RollShowError())
        {
            // A failed start uses up the loaded ad. No reload follows, so the game has to call
            // LoadInterstitial before it can show again.
            p.state = AdPlacementState.Idle;
            Post(() => s.InterstitialAdShowFailed?.Invoke(new KestaError(KestaError.ShowFailed, "The interstitial failed to start")));
            return;
        }
        p.state = AdPlacementState.Showing;
        s.Showing = true;
        AdOverlay.Open("Kesta", AdKind.Interstitial, s.Ads.SecondsFor(AdKind.Interstitial), _ =>
        {
            // The overlay's result is ignored, because no interstitial event depends on how the ad
            // ended. Idle leaves the next load to the game.
            s.Showing = false;
            p.state = AdPlacementState.Idle;
            Post(() => s.InterstitialAdClosed?.Invoke());
        }, () => Post(() => s.InterstitialAdClicked?.Invoke()));
        // Opened comes before ShowSucceeded within one posted call, so no other posted event can
        // fall between them.
        Post(() =>
        {
            s.InterstitialAdOpened?.Invoke();
            s.InterstitialAdShowSucceeded?.Invoke();
        });
    }

    public static bool IsRewardedVideoAvailable() => AdOverlay.current is null && S.Rewarded is { state: AdPlacementState.Ready };

    public static void ShowRewardedVideo()
    {
        var s = S;
        if (s.Rewarded is not { state: AdPlacementState.Ready } p || AdOverlay.current is not null)
        {
            Post(() => s.RewardedVideoAdShowFailed?.Invoke(new KestaError(KestaError.NotReady, "No rewarded video is available")));
            return;
        }
        p.state = AdPlacementState.Showing;
        // Posted before the start is rolled, so listeners are told false even when the show then
        // fails; true follows once a reload fills.
        Post(() => s.RewardedVideoAvailabilityChanged?.Invoke(false));
        if (s.Ads.RollShowError())
        {
            p.state = AdPlacementState.Idle;
            // Unlike an interstitial, a rewarded video is reloaded here and after closing, without
            // the game asking.
            s.Ads.Load(p);
            Post(() => s.RewardedVideoAdShowFailed?.Invoke(new KestaError(KestaError.ShowFailed, "The rewarded video failed to start")));
            return;
        }
        s.Showing = true;
        AdOverlay.Open("Kesta", AdKind.Rewarded, s.Ads.SecondsFor(AdKind.Rewarded), result =>
        {
            s.Showing = false;
            p.state = AdPlacementState.Idle;
            s.Ads.Load(p);
            Post(() =>
            {
                // Only Finished pays out: it raises Ended, Rewarded, then Closed, while any other
                // result raises Closed alone. A prize therefore belongs in a Rewarded handler, not
                // a Closed one.
                if (result == ShowResult.Finished)
                {
                    s.RewardedVideoAdEnded?.Invoke();
                    s.RewardedVideoAdRewarded?.Invoke(RewardedPlacement);
                }
                s.RewardedVideoAdClosed?.Invoke();
            });
        }, () => Post(() => s.RewardedVideoAdClicked?.Invoke()));
        Post(() =>
        {
            s.RewardedVideoAdOpened?.Invoke();
            s.RewardedVideoAdStarted?.Invoke();
        });
    }

    private static void OnInterstitialLoaded(AdPlacement p, bool filled)
    {
        var s = S;
        if (filled) Post(() => s.InterstitialAdReady?.Invoke());
        else Post(() => s.InterstitialAdLoadFailed?.Invoke(new KestaError(KestaError.NoFill, "No fill")));
    }

    private static void OnRewardedLoaded(AdPlacement p, bool filled)
    {
        var s = S;
        // A load without fill raises no event and just asks again, so listeners hear nothing until
        // an ad arrives.
        if (filled) Post(() => s.RewardedVideoAvailabilityChanged?.Invoke(true));
        else s.Ads.Load(p);
    }

    /// <summary>
    /// Raising events directly would run game handlers in the middle of a show or load method,
    /// before its remaining steps are done.
    /// </summary>
    private static void Post(Action call) => AdRuntime.Current.Post(call);
}
