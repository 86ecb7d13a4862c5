/*
 * Drives the Velto and Kesta ad providers and the native alert through a headless game, with no
 * controller in between. Game statics are reached through host.Invoke, and time moves only when a
 * test steps or runs the host, so each test decides which frame a callback may arrive in. Velto
 * reports to a listener object that records its calls as text, while Kesta raises static events
 * that the tests subscribe to. xUnit builds a new instance for each test, so the host and the
 * recorder start fresh.
 */
using Avtopark.Ads;

namespace Avtopark.Game.Tests.Services;

public sealed class AdProviderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly VeltoRecorder velto = new();

    /// <summary>
    /// Keeps calls as plain strings in arrival order, so one list comparison checks both content
    /// and sequence. The error text is dropped, which leaves tests free of its wording.
    /// </summary>
    private sealed class VeltoRecorder : IVeltoListener
    {
        public readonly List<string> Calls = new();
        public void OnVeltoReady(string placementId) => Calls.Add("ready " + placementId);
        public void OnVeltoDidError(string message) => Calls.Add("error");
        public void OnVeltoDidStart(string placementId) => Calls.Add("start " + placementId);
        public void OnVeltoDidFinish(string placementId, ShowResult result) => Calls.Add($"finish {placementId} {result}");
    }

    /// <summary>
    /// The listener is added before Initialize so that it is in place for the first ready calls. By
    /// default each load fills after one second; the 3 s rewarded length is what the waits below
    /// are measured against.
    /// </summary>
    private void StartVelto(float fillRate = 1f, float delay = 1f, int? seed = null)
    {
        host.Invoke(() =>
        {
            Velto.Configure(new AdProviderOptions { fillRate = fillRate, loadDelaySeconds = delay, interstitialSeconds = 2f, rewardedSeconds = 3f, seed = seed });
            Velto.AddListener(velto);
            Velto.Initialize("4127305");
        });
    }

    /// <summary>
    /// Leaves out the ready and start calls that the automatic reload mixes in between two shows.
    /// </summary>
    private List<string> Finishes() => velto.Calls.Where(c => c.StartsWith("finish", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Placements_become_ready_after_their_delay_and_say_it()
    {
        StartVelto(delay: 1f);
        host.RunSeconds(0.5f);
        Assert.False(host.Invoke(() => Velto.IsReady(Velto.RewardedPlacement)));
        Assert.Empty(velto.Calls);

        // 0.5 s plus 0.6 s makes 1.1 s, just past the one-second delay.
        host.RunSeconds(0.6f);
        Assert.True(host.Invoke(() => Velto.IsReady(Velto.RewardedPlacement) && Velto.IsReady(Velto.InterstitialPlacement)));
        Assert.Equal(["ready video", "ready rewardedVideo"], velto.Calls);
    }

    [Fact]
    public void Rewarded_video_skipped_or_watched_to_the_end_reports_its_outcome_from_the_frame_loop()
    {
        StartVelto(delay: 0f);
        // With no delay, two frames are enough for the first loads; clearing afterwards makes the
        // list begin at Show.
        host.Step(2);
        velto.Calls.Clear();

        host.Invoke(() => Velto.Show(Velto.RewardedPlacement));
        // Show itself calls no listener. The start call comes with the next frame, so callers
        // can't expect it on return.
        Assert.Empty(velto.Calls);
        host.Step();
        Assert.Equal(["start rewardedVideo"], velto.Calls);
        Assert.False(host.Invoke(() => Velto.IsReady(Velto.RewardedPlacement)));
        // While the video runs only the skip button exists; the close button takes its place once
        // the time is up.
        Assert.Null(host.Invoke(() => UIScreen.FindActive("AdClose")));
        Assert.True(host.Tap("AdSkip"));
        Assert.Equal(["finish rewardedVideo Skipped"], Finishes());
        Assert.Null(host.Invoke(() => AdOverlay.current));

        // The placement loads its next ad; watching that one to its end counts as finished.
        host.Step(2);
        host.Invoke(() => Velto.Show(Velto.RewardedPlacement));
        host.Step();
        // Close has no effect before the video has run its time, so the overlay must still be
        // there on the next line.
        host.Invoke(() => AdOverlay.current!.Close());
        Assert.NotNull(host.Invoke(() => AdOverlay.current));
        host.RunSeconds(3.1f);
        Assert.Null(host.Invoke(() => UIScreen.FindActive("AdSkip")));
        Assert.True(host.Tap("AdClose"));
        Assert.Equal(["finish rewardedVideo Skipped", "finish rewardedVideo Finished"], Finishes());
    }

    [Fact]
    public void Showing_what_is_not_ready_reports_an_error_and_a_failed_finish()
    {
        // A zero fill rate leaves the placements empty however many frames pass, and the exact
        // list below shows that no ready call is made either.
        StartVelto(fillRate: 0f, delay: 0f);
        host.Step(5);
        host.Invoke(() => Velto.Show(Velto.RewardedPlacement));
        host.Invoke(() => Velto.Show("nowhere"));
        host.Step();

        // Each refused show yields an error followed by a Failed finish, in the order of the Show
        // calls. An unknown placement name is treated like an empty one.
        Assert.Equal(["error", "finish rewardedVideo Failed", "error", "finish nowhere Failed"], velto.Calls);
        Assert.Null(host.Invoke(() => AdOverlay.current));
    }

    [Fact]
    public void A_seed_repeats_the_same_fills_in_every_game()
    {
        // Plays 24 loads in a game of its own and returns which of them filled, so two calls share
        // nothing but the seed.
        static List<bool> Fills(int seed)
        {
            using var game = new HeadlessHost();
            var fills = new List<bool>();
            game.Invoke(() =>
            {
                // A zero interstitial length lets Close below work at once, without waiting out a
                // countdown.
                Kesta.Configure(new AdProviderOptions { fillRate = 0.5f, loadDelaySeconds = 0f, interstitialSeconds = 0f, seed = seed });
                Kesta.Init("a7c3e91f");
                Kesta.InterstitialAdReady += () => fills.Add(true);
                Kesta.InterstitialAdLoadFailed += _ => fills.Add(false);
            });
            for (int i = 0; i < 24; i++)
            {
                game.Invoke(Kesta.LoadInterstitial);
                game.Step();
                // A filled interstitial stays until shown; drop it so the next load draws again.
                if (game.Invoke(Kesta.IsInterstitialReady))
                {
                    game.Invoke(Kesta.ShowInterstitial);
                    game.Invoke(() => AdOverlay.current!.Close());
                    game.Step();
                }
            }
            return fills;
        }

        var first = Fills(7);
        Assert.Equal(first, Fills(7));
        // Both outcomes must occur, otherwise two lists of nothing but fills, or nothing but
        // failures, would pass as a repeat.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Fact]
    public void Mediation_interstitial_opens_blocks_the_screen_and_closes_after_its_countdown()
    {
        var events = new List<string>();
        int pressedUnder = 0;
        host.Invoke(() =>
        {
            // Anchors from zero to one stretch this button over the whole canvas, so a tap on it
            // lands wherever the ad covers the screen.
            var canvas = new GameObject("Screen", ui: true).AddComponent<Canvas>();
            var under = new GameObject("Under", ui: true);
            under.transform.SetParent(canvas.transform, false);
            var rt = under.MakeRectTransform();
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            under.AddComponent<Image>();
            under.AddComponent<Button>().onClick.AddListener(() => pressedUnder++);

            Kesta.Configure(new AdProviderOptions { fillRate = 1f, loadDelaySeconds = 0.5f, interstitialSeconds = 2f });
            Kesta.Init("a7c3e91f");
            Kesta.InterstitialAdReady += () => events.Add("ready");
            Kesta.InterstitialAdOpened += () => events.Add("opened");
            Kesta.InterstitialAdShowSucceeded += () => events.Add("shown");
            Kesta.InterstitialAdClosed += () => events.Add("closed");
            Kesta.LoadInterstitial();
        });
        host.RunSeconds(0.6f);
        Assert.Equal(["ready"], events);

        host.Invoke(() =>
        {
            Kesta.ShowInterstitial();
            // Scaled time stops here, before the countdown has begun to run.
            Time.timeScale = 0f;
        });
        host.Step();
        Assert.Equal(["ready", "opened", "shown"], events);
        // Tap returns true although the ad swallows the press; only the counter tells whether the
        // button was reached.
        Assert.True(host.Tap("Under"));
        Assert.Equal(0, pressedUnder);

        // A paused game still sees the countdown end: ads run on real time.
        host.RunSeconds(2.1f);
        Assert.True(host.Tap("AdClose"));
        Assert.Equal("closed", events[^1]);
        // Showing used up the loaded ad, so closing it does not make it available again.
        Assert.False(host.Invoke(Kesta.IsInterstitialReady));
        Assert.True(host.Tap("Under"));
        Assert.Equal(1, pressedUnder);
    }

    [Fact]
    public void Alert_blocks_the_screen_until_ok_and_later_alerts_wait_their_turn()
    {
        var closed = new List<string>();
        host.Invoke(() =>
        {
            NativeDialog.ShowAlert("Failed to load video", "Try again later...", () => closed.Add("first"));
            NativeDialog.ShowAlert("Second", "Another", () => closed.Add("second"));
        });
        host.Step();
        // The waiting count leaves out the alert on screen: two were requested, one shows and one
        // waits.
        Assert.Equal(("Failed to load video", "Try again later...", 1), host.Invoke(() => (NativeDialog.current!.title, NativeDialog.current.message, NativeDialog.waitingCount)));
        // The point lies near a screen corner, away from the dialog's own controls, so the hit
        // shows that the blocker reaches beyond them.
        Assert.Equal("AlertBlocker", host.Invoke(() => EventSystem.current.RaycastTopmost(new Vector2(10, 10))?.name));

        Assert.True(host.Tap(NativeDialog.OkButtonName));
        Assert.Equal(["first"], closed);
        // The next alert takes over as part of the tap, with no further Step by the test.
        Assert.Equal("Second", host.Invoke(() => NativeDialog.current?.title));
        Assert.True(host.Tap(NativeDialog.OkButtonName));
        Assert.Equal(["first", "second"], closed);
        Assert.False(host.Invoke(() => NativeDialog.isShowing));
    }

    public void Dispose() => host.Dispose();
}
