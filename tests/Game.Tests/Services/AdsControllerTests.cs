/*
 * Checks how AdsController picks a provider, when it holds interstitials back and what it reports,
 * using the analytics event names as the main evidence. Start puts settings, an install date and
 * an analytics sink in place, creates the controller and lets both providers answer their first
 * loads. Tests then call the controller's static methods and read the recorded events, the overlay
 * on screen and the outcome strings passed to the callback. Kesta is asked first and Velto second,
 * for interstitials and rewarded videos alike. The last tests cover controllers across scene
 * changes and the naming of events.
 */
using System.Globalization;
using Avtopark.Ads;
using Avtopark.Game.Frontend;
using Avtopark.Game.Services;

namespace Avtopark.Game.Tests.Services;

public sealed class AdsControllerTests : IDisposable
{
    /// <summary>
    /// Stands in front of each event name that reaches the sink; the last test shows that
    /// StatisticsUtil.trackEvent adds it.
    /// </summary>
    private const string P = "2020_android_";
    private readonly HeadlessHost host = new();
    private readonly List<string> events = new();

    /// <summary>
    /// A fill rate of 0 leaves a provider without ads and 1 gives it one on each load, so the
    /// arguments choose who can serve. By default nobody can.
    /// </summary>
    private void Start(int day, float kestaFill = 0f, float veltoFill = 0f, float veltoShowError = 0f)
    {
        host.Invoke(() =>
        {
            // Settings, date and sink all come before AddComponent, so the controller finds them
            // when it starts.
            var settings = new AppSettings();
            settings.ads.kesta = new AdProviderSettings { fillRate = kestaFill, loadDelaySeconds = 0f, interstitialSeconds = 1f, rewardedSeconds = 1f };
            settings.ads.velto = new AdProviderSettings { fillRate = veltoFill, loadDelaySeconds = 0f, interstitialSeconds = 1f, rewardedSeconds = 1f, showErrorRate = veltoShowError };
            SettingsFile.Use(settings);
            // The "G" format drops fractions of a second, so the stored moment is never later than
            // the intended one and the day count does not fall one short.
            PlayerPrefs.SetString("first_installation_datetime_string", DateTime.Now.AddDays(-day).ToString("G", CultureInfo.CurrentCulture));
            Analytics.AddSink((name, _) => events.Add(name));
            new GameObject("AdsController").AddComponent<AdsController>();
        });
        // Let both providers answer their first loads.
        host.Step(2);
        // Events from start-up are dropped, so tests can compare the list from its first entry.
        events.Clear();
    }

    private List<string> Since(int mark) => events.Skip(mark).ToList();

    /// <summary>
    /// The shown string has one mark per placement in loop order, x where a show was tried. Day 2
    /// gives "x-x": start_game and back_to_garage pass while "unknown" is held back; day 6 lets all
    /// three through. The rule is not a plain threshold, as day 4 blocks what days 2 and 5 allow.
    /// </summary>
    [Theory]
    [InlineData(0, "---", 0)]
    [InlineData(1, "---", 3)]
    [InlineData(2, "x-x", 3)]
    [InlineData(4, "---", 3)]
    [InlineData(5, "x-x", 3)]
    [InlineData(6, "xxx", 3)]
    public void Interstitials_follow_the_days_since_install(int day, string shown, int loadCount)
    {
        // With both fill rates at zero no overlay opens, so one placement can't get in the way of
        // the next.
        Start(day);
        Assert.Equal(day, host.Invoke(() => AdsController.currentDay));
        var seen = "";
        foreach (var placement in new[] { "2019_start_game", "unknown", "2019_back_to_garage" })
        {
            int mark = events.Count;
            host.Invoke(() => AdsController.loadAndShowInterstitial(placement));
            var sent = Since(mark);
            // The placement event is sent first, even on days when the show is then held back.
            Assert.Equal(P + "velto_ad_placement_" + placement, sent[0]);
            seen += sent.Contains(P + "velto_ad_show_try") ? "x" : "-";
        }
        Assert.Equal(shown, seen);
        // Counts requests rather than shows: day 1 reaches 3 with nothing tried, while day 0 does
        // not count at all.
        Assert.Equal(loadCount, host.Invoke(() => AdsController.loadCount));
    }

    /// <summary>
    /// Kesta wins whenever it has an ad, even if Velto has one too. A null provider means that no
    /// overlay opens, and the outcome is then Velto's not-ready event, as the last one asked.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, "Kesta", "kesta_ad_show_ready")]
    [InlineData(1f, 0f, "Kesta", "kesta_ad_show_ready")]
    [InlineData(0f, 1f, "Velto", "velto_ad_show_ready")]
    [InlineData(0f, 0f, null, "velto_ad_show_not_ready")]
    public void An_interstitial_comes_from_the_mediation_sdk_first_then_the_ad_service(float kestaFill, float veltoFill, string? provider, string outcome)
    {
        Start(day: 3, kestaFill, veltoFill);
        host.Invoke(() => AdsController.loadAndShowInterstitial("start_pursuit"));
        // All three events are out before a frame passes. The placement and try events carry the
        // velto name even when Kesta serves the ad.
        Assert.Equal([P + "velto_ad_placement_start_pursuit", P + "velto_ad_show_try", P + outcome], events);
        Assert.Equal(provider, host.Invoke(() => AdOverlay.current?.provider));

        host.Step();
        // Velto's done events wait for its start call in the next frame; a Kesta interstitial adds
        // nothing here.
        if (provider == "Velto") Assert.Equal([P + "velto_ad_show_done", P + "velto_ad_show_done_video"], events.Skip(3));
        else Assert.Equal(3, events.Count);

        // While one ad is on screen neither provider offers another.
        host.Invoke(() => AdsController.loadAndShowInterstitial("unknown"));
        Assert.Equal(P + "velto_ad_show_not_ready", events[^1]);
        Assert.Equal(provider is null ? 0 : 1, host.Invoke(() => Object.FindObjectsOfType<AdOverlay>().Length));
    }

    [Fact]
    public void Ad_service_rewarded_video_reports_skipped_and_finished_to_the_latest_requester()
    {
        // Day 0 holds interstitials back but leaves rewarded videos available.
        Start(day: 0, veltoFill: 1f);
        var first = new List<string>();
        var second = new List<string>();
        // A positive answer sends no event, as the exact list after the show confirms; a negative
        // one does send one.
        Assert.True(host.Invoke(AdsController.isRewardedInterstitialReady));

        host.Invoke(() => AdsController.showRewardedInterstitial(r => first.Add(r), "unknown"));
        Assert.Equal([P + "velto_ad_placement_unknown", P + "velto_ad_rewarded_try_show"], events);
        host.Step();
        Assert.True(host.Tap("AdSkip"));
        Assert.Equal(["Skipped"], first);
        Assert.Contains(P + "velto_ad_rewarded_skipped", events);

        // Gives the placement a frame to load its next ad before the second request.
        host.Step();
        host.Invoke(() => AdsController.showRewardedInterstitial(r => second.Add(r), "unknown"));
        host.RunSeconds(1.1f);
        Assert.True(host.Tap("AdClose"));
        // The second request replaced the first callback, so the first list must not grow.
        Assert.Equal(["Skipped"], first);
        Assert.Equal(["Finished"], second);
        Assert.Contains(P + "velto_ad_rewarded_finished", events);
    }

    [Fact]
    public void Ad_service_video_that_breaks_off_reports_failed()
    {
        // The ad loads, then breaks off on showing, which is a different path from having no ad at
        // all.
        Start(day: 0, veltoFill: 1f, veltoShowError: 1f);
        var outcomes = new List<string>();
        host.Invoke(() => AdsController.showRewardedInterstitial(r => outcomes.Add(r), "unknown"));
        host.Step();

        // Capitalised, because the ad service ran and reported a result. The case with no video
        // passes lower-case "failed", so code comparing these strings must tell the two apart.
        Assert.Equal(["Failed"], outcomes);
        Assert.Contains(P + "velto_ad_error", events);
        Assert.Contains(P + "velto_ad_rewarded_failed", events);
        Assert.Null(host.Invoke(() => AdOverlay.current));
    }

    [Fact]
    public void No_video_anywhere_reports_lower_case_failed_at_once_with_the_alert()
    {
        Start(day: 0);
        host.Invoke(() =>
        {
            var fx = new GameObject("SoundEffects").AddComponent<SoundEffects>();
            // One second of mono sound, long enough to be still playing when the sources are
            // counted.
            fx.buttonClickFail = AudioClip.Create("buttonClickFail", 44100, 1, 44100);
        });
        var outcomes = new List<string>();
        Assert.False(host.Invoke(AdsController.isRewardedInterstitialReady));
        Assert.Equal([P + "velto_ad_rewarded_not_ready"], events);
        // The readiness check has just sent its own not-ready event, which would otherwise appear
        // twice below.
        events.Clear();

        host.Invoke(() => AdsController.showRewardedInterstitial(r => outcomes.Add(r), "unknown"));

        // The callback runs inside the call itself; no frame has passed yet.
        Assert.Equal(["failed"], outcomes);
        Assert.Equal(1, host.Invoke(() => AudioSystem.Current.PlayingSourceCount));
        Assert.Equal([P + "velto_ad_placement_unknown", P + "velto_ad_rewarded_try_show", P + "velto_ad_rewarded_not_ready"], events);
        Assert.Equal(("Failed to load video", "Try again later..."), host.Invoke(() => (NativeDialog.current?.title, NativeDialog.current?.message)));
        host.Step();
        Assert.True(host.Tap(NativeDialog.OkButtonName));
        Assert.False(host.Invoke(() => NativeDialog.isShowing));
        // Dismissing the alert must not report the outcome a second time.
        Assert.Equal(["failed"], outcomes);
    }

    /// <summary>
    /// Kesta passes the same capitalised outcome strings as Velto, and only the event names differ.
    /// Watching needs 1.1 s to get past the one-second video before the close button appears.
    /// </summary>
    [Theory]
    [InlineData(true, "Finished", "kesta_ad_rewarded_finished")]
    [InlineData(false, "Skipped", "kesta_ad_rewarded_skipped")]
    public void Mediation_rewarded_video_also_reports_its_outcome(bool watch, string outcome, string eventName)
    {
        Start(day: 0, kestaFill: 1f);
        var outcomes = new List<string>();
        host.Invoke(() => AdsController.showRewardedInterstitial(r => outcomes.Add(r), "unknown"));
        host.Step();
        Assert.Equal("Kesta", host.Invoke(() => AdOverlay.current?.provider));
        if (watch)
        {
            host.RunSeconds(1.1f);
            Assert.True(host.Tap("AdClose"));
        }
        else
        {
            Assert.True(host.Tap("AdSkip"));
        }
        Assert.Equal([outcome], outcomes);
        Assert.Contains(P + eventName, events);
    }

    [Fact]
    public void First_controllers_survive_scene_changes_and_later_copies_remove_themselves()
    {
        host.Invoke(() =>
        {
            // Both scenes create the same two controllers, so loading the second one produces
            // duplicates beside the survivors.
            SceneRegistry.Register("First", _ =>
            {
                new GameObject("AdsController").AddComponent<AdsController>();
                new GameObject("NativeController").AddComponent<NativeController>();
            });
            SceneRegistry.Register("Second", _ =>
            {
                new GameObject("AdsController").AddComponent<AdsController>();
                new GameObject("NativeController").AddComponent<NativeController>();
            });
            SceneManager.LoadScene("First");
        });
        host.Step(2);
        // Changed between the scenes, so that a day count of 4 can only come from a read made
        // after this point.
        host.Invoke(() => PlayerPrefs.SetString("first_installation_datetime_string", DateTime.Now.AddDays(-4).ToString("G", CultureInfo.CurrentCulture)));
        host.Invoke(() => SceneManager.LoadScene("Second"));
        host.Step(2);

        Assert.Equal(1, host.Invoke(() => Object.FindObjectsOfType<AdsController>().Length));
        Assert.Equal(1, host.Invoke(() => Object.FindObjectsOfType<NativeController>().Length));
        Assert.Equal("DontDestroyOnLoad", host.Invoke(() => Object.FindObjectOfType<AdsController>()!.gameObject.scene.name));
        // The copy that removed itself still refreshed the day count.
        Assert.Equal(4, host.Invoke(() => AdsController.currentDay));
    }

    [Fact]
    public void Event_names_carry_the_prefix_and_platform_and_keep_car_names_as_given()
    {
        host.Invoke(() =>
        {
            // The suffix would show up in the comparison if any parameters were passed, so the
            // exact match also proves there were none.
            Analytics.AddSink((name, parameters) => events.Add(name + (parameters is null ? "" : " with parameters")));
            StatisticsUtil.trackEvent("select_car_Lada Samara");
            StatisticsUtil.trackEvent("select_car_Izh-2125");
        });
        Assert.Equal(["2020_android_select_car_Lada Samara", "2020_android_select_car_Izh-2125"], events);
    }

    public void Dispose() => host.Dispose();
}
