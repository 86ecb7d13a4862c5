namespace Avtopark.Ads;

/// <summary>
/// A full-screen ad: the game's promotional card with a countdown. An interstitial gets its close button
/// when the countdown ends; a rewarded video can be skipped while it runs and closed once it has run to
/// its end. It covers and blocks every screen under it, and runs on real time, so a paused game still sees it end.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>Sorting order of the ad canvas: above every game screen, below the native dialog.</summary>
    public const int SortingOrder = 30000;

    private Action<ShowResult>? closed;
    private Action? clicked;
    private Text? countdownText;
    private Button? closeButton;
    private Button? skipButton;
    private bool done;

    /// <summary>The ad on screen in this game, or null.</summary>
    public static AdOverlay? current
    {
        get
        {
            var holder = ContextLocal<Holder>.Peek();
            return holder?.Overlay is { IsAlive: true, done: false } o ? o : null;
        }
    }

    private sealed class Holder
    {
        public AdOverlay? Overlay;
    }

    public AdKind kind { get; private set; }

    /// <summary>Which provider shows it ("Kesta" or "Velto").</summary>
    public string provider { get; private set; } = "";

    /// <summary>Seconds left of the countdown.</summary>
    public float remainingSeconds { get; private set; }

    /// <summary>True once the countdown has run out and the close button shows.</summary>
    public bool canClose => remainingSeconds <= 0f;

    /// <summary>Puts an ad on screen; <paramref name="onClosed"/> hears once how it ended.</summary>
    internal static AdOverlay Open(string provider, AdKind kind, float seconds, Action<ShowResult> onClosed, Action? onClicked = null)
    {
        var canvas = AdUi.Root("AdOverlay", SortingOrder);
        var overlay = canvas.gameObject.AddComponent<AdOverlay>();
        overlay.provider = provider;
        overlay.kind = kind;
        overlay.remainingSeconds = seconds;
        overlay.closed = onClosed;
        overlay.clicked = onClicked;
        overlay.Build(canvas);
        ContextLocal<Holder>.Get(() => new Holder()).Overlay = overlay;
        overlay.Refresh();
        return overlay;
    }

    private void Build(Canvas canvas)
    {
        // The blocker takes every press that would otherwise reach the screens underneath.
        AdUi.Image(AdUi.Fill("AdBlocker", canvas), new Color(0f, 0f, 0f, 1f));
        var art = AdUi.Image(AdUi.Fill("AdArt", canvas), Color.white);
        art.sprite = PromoArt.Sprite;
        art.preserveAspect = true;
        art.gameObject.AddComponent<Button>().onClick.AddListener(() => clicked?.Invoke());

        var badge = AdUi.Rect("AdBadge", canvas, new Vector2(0f, 1f), new Vector2(110f, -60f), new Vector2(140f, 64f));
        AdUi.Image(badge, AdUi.Panel, 12f).raycastTarget = false;
        AdUi.Label("AdBadgeLabel", badge, "AD", 32, TextAnchor.MiddleCenter, bold: true);

        var timer = AdUi.Rect("AdCountdown", canvas, new Vector2(1f, 1f), new Vector2(-330f, -60f), new Vector2(420f, 72f));
        AdUi.Image(timer, AdUi.Panel, 12f).raycastTarget = false;
        countdownText = AdUi.Label("AdCountdownLabel", timer, "", 32, TextAnchor.MiddleCenter);

        closeButton = AdUi.Button("AdClose", canvas, new Vector2(1f, 1f), new Vector2(-70f, -60f), new Vector2(96f, 96f), "X", AdUi.Accent, Close);
        if (kind == AdKind.Rewarded)
            skipButton = AdUi.Button("AdSkip", canvas, new Vector2(1f, 0f), new Vector2(-190f, 80f), new Vector2(300f, 96f), "Skip", AdUi.Steel, Skip);
    }

    protected override void Update()
    {
        if (done || remainingSeconds <= 0f) return;
        remainingSeconds = MathF.Max(0f, remainingSeconds - Time.unscaledDeltaTime);
        Refresh();
    }

    private void Refresh()
    {
        int seconds = (int)MathF.Ceiling(remainingSeconds);
        if (countdownText is not null)
        {
            countdownText.text = kind == AdKind.Rewarded
                ? (canClose ? "Reward earned" : $"Reward in {seconds} s")
                : (canClose ? "You can close the ad" : $"Close in {seconds} s");
        }
        closeButton?.gameObject.SetActive(canClose);
        skipButton?.gameObject.SetActive(!canClose);
    }

    /// <summary>Closes the ad once its countdown has run out; it counts as watched.</summary>
    public void Close()
    {
        if (canClose) End(ShowResult.Finished);
    }

    /// <summary>Skips a rewarded video before its end.</summary>
    public void Skip()
    {
        if (kind == AdKind.Rewarded && !canClose) End(ShowResult.Skipped);
    }

    internal void End(ShowResult result)
    {
        if (done) return;
        done = true;
        var callback = closed;
        closed = null;
        Destroy(gameObject);
        callback?.Invoke(result);
    }

    protected override void OnDestroy()
    {
        // Torn down from outside (the game shut down): the provider still hears that the ad ended.
        if (!done) End(ShowResult.Failed);
    }
}
