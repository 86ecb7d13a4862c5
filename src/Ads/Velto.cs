namespace Avtopark.Ads;

/// <summary>
/// The engine vendor's ad service, run inside the game: placements load for the configured delay and fill
/// by the configured rate, ready ads show as the game's promotional overlay, and listeners hear about
/// readiness, errors, starts and finishes from the frame loop. After an ad the placement loads the next one.
/// </summary>
public static class Velto
{
    /// <summary>The placements every game has: interstitials and rewarded videos.</summary>
    public const string InterstitialPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    private sealed class State
    {
        public readonly AdSimulator Ads = new();
        public readonly List<IVeltoListener> Listeners = new();
        public bool Initialized;
        public bool TestMode;
        public string GameId = "";
        public AdPlacement? Showing;
    }

    private static State S => ContextLocal<State>.Get(() => new State());

    public static bool isInitialized => S.Initialized;

    public static bool testMode => S.TestMode;

    /// <summary>The game identifier it was initialised with.</summary>
    public static string gameId => S.GameId;

    /// <summary>True while one of its ads is on screen.</summary>
    public static bool isShowing => S.Showing is not null;

    /// <summary>Sets fill, delays and ad lengths; applies from the next load on.</summary>
    public static void Configure(AdProviderOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        S.Ads.Options = options;
    }

    public static void AddListener(IVeltoListener listener)
    {
        if (!S.Listeners.Contains(listener)) S.Listeners.Add(listener);
    }

    public static void RemoveListener(IVeltoListener listener) => S.Listeners.Remove(listener);

    /// <summary>Starts the service for the game and begins loading every placement. A second call changes nothing.</summary>
    public static void Initialize(string gameId, bool testMode = false)
    {
        var s = S;
        if (s.Initialized) return;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Post(l => l.OnVeltoDidError("Initialization failed: no game id"));
            return;
        }
        s.Initialized = true;
        s.GameId = gameId;
        s.TestMode = testMode;
        AddPlacement(InterstitialPlacement, AdKind.Interstitial);
        AddPlacement(RewardedPlacement, AdKind.Rewarded);
    }

    /// <summary>Adds a placement beyond the two every game has, and starts loading it once the service runs.</summary>
    public static void AddPlacement(string placementId, AdKind kind)
    {
        var p = S.Ads.Add(placementId, kind, OnLoaded);
        if (S.Initialized) S.Ads.Load(p);
    }

    /// <summary>True when the placement has an ad ready and no ad of either provider is on screen.</summary>
    public static bool IsReady(string placementId)
        => S.Initialized && AdOverlay.current is null && S.Ads.Find(placementId) is { state: AdPlacementState.Ready };

    /// <summary>Shows the placement's ad; when it cannot, listeners hear an error and a Failed finish.</summary>
    public static void Show(string placementId)
    {
        var s = S;
        var p = s.Ads.Find(placementId);
        if (!s.Initialized || p is null || p.state != AdPlacementState.Ready || AdOverlay.current is not null)
        {
            var why = !s.Initialized ? "the service is not initialised"
                : p is null ? "no such placement"
                : AdOverlay.current is not null ? "another ad is on screen"
                : "no ad is ready";
            FailShow(placementId, $"Placement '{placementId}' cannot be shown: {why}");
            return;
        }
        if (s.Ads.RollShowError())
        {
            p.state = AdPlacementState.Idle;
            s.Ads.Load(p);
            FailShow(placementId, $"Placement '{placementId}' failed to start");
            return;
        }
        p.state = AdPlacementState.Showing;
        s.Showing = p;
        AdOverlay.Open("Velto", p.kind, s.Ads.SecondsFor(p.kind), result => OnClosed(s, p, result));
        Post(l => l.OnVeltoDidStart(placementId));
    }

    private static void OnClosed(State s, AdPlacement p, ShowResult result)
    {
        s.Showing = null;
        p.state = AdPlacementState.Idle;
        s.Ads.Load(p);
        Post(l => l.OnVeltoDidFinish(p.id, result));
    }

    private static void FailShow(string placementId, string message)
    {
        Post(l => l.OnVeltoDidError(message));
        Post(l => l.OnVeltoDidFinish(placementId, ShowResult.Failed));
    }

    private static void OnLoaded(AdPlacement p, bool filled)
    {
        if (filled) Post(l => l.OnVeltoReady(p.id));
        else S.Ads.Load(p);
    }

    private static void Post(Action<IVeltoListener> call)
    {
        var s = S;
        AdRuntime.Current.Post(() =>
        {
            foreach (var l in s.Listeners.ToArray()) call(l);
        });
    }
}
