/*
 * Checks when the intro and loading screens hand over to the next scene, and when the play scene
 * loads its world map. Each test registers small scene builders with SceneRegistry, starts a scene
 * inside a HeadlessHost, and then steps frames while reading the state through Invoke. Times are
 * compared with a tolerance of a few frames, because a switch can only be seen between steps.
 * Builders must be registered before the scene that needs them is loaded.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Play;
using Avtopark.Game.Pursuit;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Frontend;

/// <summary>Timings of the intro and the loading screens, and the world-map loader of the play scene, stepped at 60 frames a second.</summary>
public class SceneLoadingTests
{
    private static bool Loaded(string scene) => SceneManager.GetSceneByName(scene).isLoaded;

    private static AnimationClip Clip(string name, float length, float? eventAt = null)
    {
        // The event calls the loader by method name at the given second, which is how the logo
        // animation starts the background load. With eventAt null the clip has no event, so
        // nothing in the content starts it.
        var clip = new AnimationClip(name) { length = length };
        clip.SetCurve("", typeof(Transform), "localScale.x", AnimationCurve.Linear(0f, 0.5f, length, 1f));
        if (eventAt is { } t) clip.AddEvent(new AnimationEvent(t, nameof(IntroLoader.loadSceneAction)));
        return clip;
    }

    /// <summary>An intro whose logo lasts <paramref name="logo"/> s (starting the load at <paramref name="loadAt"/>) and whose bar lasts <paramref name="bar"/> s.</summary>
    private static void RegisterIntro(float logo, float? loadAt, float bar)
    {
        SceneRegistry.Register("Next", _ => new GameObject("NextScreen"));
        SceneRegistry.Register("Intro", _ =>
        {
            var root = new GameObject("Intro");
            root.AddComponent<Animation>().clip = Clip("Logo", logo, loadAt);
            var background = new GameObject("LoadBackground");
            // The background starts hidden. GameObject.Find sees active objects only, so finding
            // it later proves that the intro has shown it.
            background.SetActive(false);
            var progress = new GameObject("ProgressBar");
            var barAnimation = progress.AddComponent<Animation>();
            // Without this the bar would play as soon as the scene starts, and its start would say
            // nothing about the pause before it.
            barAnimation.playAutomatically = false;
            barAnimation.AddClip(Clip("ProgressBar", bar), "ProgressBar");
            // The fields are filled in after AddComponent returns, so code that runs during
            // AddComponent can't see them yet.
            var intro = root.AddComponent<IntroLoader>();
            intro.sceneToLoad = "Next";
            intro.loadBackground = background;
            intro.progressBar = progress;
        });
        SceneManager.LoadScene("Intro");
    }

    [Theory]
    [InlineData(0.5f, 0.1f, 1.0f)]
    [InlineData(2.0f, 1.9f, 0.2f)]
    [InlineData(0.3f, 0.0f, 0.0f)]
    public void The_intro_switches_only_after_the_logo_then_1_5_seconds_then_the_bar(float logo, float loadAt, float bar)
    {
        using var host = new HeadlessHost();
        host.Invoke(() => RegisterIntro(logo, loadAt, bar));
        // The scene requested in RegisterIntro comes up during a step, so one is taken before the
        // loop starts looking for its objects.
        host.Step();
        float logoEnded = -1f, barStarted = -1f, switched = -1f;
        bool backgroundShownBeforeBar = false;
        // The 600 steps are a ceiling of about 10 seconds at 60 frames a second, so an intro that
        // never switches ends in a clear failure and not in an endless loop.
        for (int i = 0; i < 600 && switched < 0f; i++)
        {
            host.Step();
            host.Invoke(() =>
            {
                // The intro scene being gone marks the switch. Returning here matters because the
                // lookups below would find nothing and fail on null.
                if (!Loaded("Intro"))
                {
                    switched = Time.time;
                    return;
                }
                var root = GameObject.Find("Intro")!;
                if (logoEnded < 0f && !root.GetComponent<Animation>()!.isPlaying) logoEnded = Time.time;
                var progress = GameObject.Find("ProgressBar")!.GetComponent<Animation>()!;
                if (barStarted < 0f && progress.isPlaying)
                {
                    barStarted = Time.time;
                    backgroundShownBeforeBar = GameObject.Find("LoadBackground") is not null;
                }
            });
        }
        Assert.True(switched > 0f, "the intro never switched");
        // A bar of zero length may never be seen playing, so that case is excused from the
        // background check.
        Assert.True(backgroundShownBeforeBar || bar == 0f);
        float frame = host.FrameTime;
        // The three durations add up from time zero. With the pause at 1.5 s, the first case gives
        // 0.5 + 1.5 + 1.0 = 3.0 s, accepted from one frame before to four frames after; the second
        // gives 3.7 s and the third 1.8 s.
        Assert.InRange(switched, logo + IntroLoader.LoadBackgroundPause + bar - frame, logo + IntroLoader.LoadBackgroundPause + bar + 4 * frame);
        host.Invoke(() => Assert.True(Loaded("Next")));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_next_scene_loads_during_the_intro_but_waits_for_the_bar()
    {
        using var host = new HeadlessHost();
        host.Invoke(() => RegisterIntro(0.2f, 0.1f, 0.5f));
        // One second falls between the load event at 0.1 s and the earliest switch at 0.2 + 1.5 +
        // 0.5 = 2.2 s, so the load must be waiting here.
        host.RunSeconds(1f);
        host.Invoke(() =>
        {
            var intro = Object.FindObjectOfType<IntroLoader>()!;
            Assert.NotNull(intro.asyncScene);
            // A load whose activation is held back stops at 0.9 progress and is not done until it
            // is allowed to activate.
            Assert.Equal(0.9f, intro.asyncScene!.progress, 3);
            Assert.False(intro.asyncScene.isDone);
            Assert.False(Loaded("Next"));
        });
    }

    [Fact]
    public void An_intro_whose_content_never_started_the_load_still_moves_on()
    {
        using var host = new HeadlessHost();
        // Null leaves the logo without its load event, so the intro has to start the load on its
        // own. The durations add up to 1.9 s, well inside the 4 s limit.
        host.Invoke(() => RegisterIntro(0.2f, null, 0.2f));
        Assert.True(host.RunUntil(() => Loaded("Next"), 4f));
    }

    [Fact]
    public void The_loading_scene_switches_no_earlier_than_2_seconds_and_spins_its_circle()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            SceneRegistry.Register("Garage", _ => new GameObject("Hub"));
            SceneRegistry.Register("preLoader", _ =>
            {
                var circle = new GameObject("Circle");
                var loader = new GameObject("preLoader").AddComponent<preLoadingScript>();
                loader.sceneName = "Garage";
                loader.circle = circle;
            });
            SceneManager.LoadScene("preLoader");
        });
        host.Step();
        // The clock is read after the step that brings the scene up, so the minimum show time is
        // measured from there.
        float started = host.Invoke(() => Time.time);
        host.Step(3);
        host.Invoke(() =>
        {
            var z = GameObject.Find("Circle")!.transform.eulerAngles.Z;
            // The circle turns in the negative direction, and Euler angles read back between 0 and
            // 360, so minus 90 degrees appears as 270.
            Assert.Equal(360f - 90f, z, 2);
        });
        Assert.True(host.RunUntil(() => Loaded("Garage"), 5f));
        float switched = host.Invoke(() => Time.time);
        // The lower bound has no tolerance: a switch even slightly before the minimum fails, while
        // up to three frames of delay pass.
        Assert.InRange(switched - started, preLoadingScript.MinimumShowSeconds, preLoadingScript.MinimumShowSeconds + 3 * host.FrameTime);
    }

    /// <summary>
    /// Sets the game type before the overlay script exists, and puts that script on a separate
    /// object so hiding the background does not switch the script off. The background is returned
    /// because a hidden object can't be found by name later.
    /// </summary>
    private static GameObject PlayScene(Enums.GameType type)
    {
        GameManager.Instance.gameType = type;
        var overlay = new GameObject("LoadingBackground");
        new GameObject("Overlay").AddComponent<preLoadingScript>().loadingBackground = overlay;
        return overlay;
    }

    [Fact]
    public void The_play_overlay_hides_in_the_first_frame_with_a_player_car_but_not_in_a_pursuit()
    {
        using var host = new HeadlessHost();
        var overlay = host.Invoke(() => PlayScene(Enums.GameType.Local));
        host.Step(5);
        host.Invoke(() => Assert.True(overlay.activeSelf));
        // The car is assigned between steps, so the single step that follows is the first frame in
        // which the overlay script can see it.
        host.Invoke(() => GameManager.Instance.playerCarController = new GameObject("Car").AddComponent<CarController>());
        host.Step();
        host.Invoke(() => Assert.False(overlay.activeSelf));

        using var pursuit = new HeadlessHost();
        var pursuitOverlay = pursuit.Invoke(() => PlayScene(Enums.GameType.Pursuit));
        pursuit.Step();
        pursuit.Invoke(() => GameManager.Instance.playerCarController = new GameObject("Car").AddComponent<CarController>());
        // A local game hides the overlay within one step of getting a car; here five steps pass
        // and it has to stay.
        pursuit.Step(5);
        pursuit.Invoke(() => Assert.True(pursuitOverlay.activeSelf));
    }

    [Theory]
    [InlineData(Enums.GameType.Local, "Parkour", "Parkour")]
    [InlineData(Enums.GameType.Online, "Russian city", "Russian city")]
    [InlineData(Enums.GameType.Arena, "Parkour", "Arena")]
    [InlineData(Enums.GameType.Pursuit, "Parkour", "PursuitNormal")]
    public void The_world_map_loads_after_the_controller_exists_and_becomes_active(Enums.GameType type, string saved, string expected)
    {
        using var host = new HeadlessHost();
        AdditiveSceneManager manager = null!;
        host.Invoke(() =>
        {
            foreach (var map in new[] { "Parkour", "Russian city", "Arena", "PursuitEasy", "PursuitNormal", "PursuitHard" })
                SceneRegistry.Register(map, _ => new GameObject("Start"));
            // Local and Online load this saved map. Arena and Pursuit ignore it: Arena goes to its
            // own scene, and the Normal pursuit type picks "PursuitNormal" from the three scenes
            // below.
            PlayerModel.instance.savedPositionSceneName = saved;
            var game = GameManager.Instance;
            game.gameType = type;
            game.pursuitType = Enums.PursuitType.Normal;
            game.pursuitDataHolder = new PursuitLevelData { scenes = ["PursuitEasy", "PursuitNormal", "PursuitHard"] };
            manager = new GameObject("AdditiveSceneManager").AddComponent<AdditiveSceneManager>();
            // The manager has to register itself with the game while it is being added, since no
            // frame has run yet.
            Assert.Same(manager, game.additiveSceneManager);
        });
        host.Step(10);
        host.Invoke(() =>
        {
            // Ten frames without a GameScript must not load anything: the count of one is the
            // starting scene alone. Assigning the script is what lets the load begin.
            Assert.False(manager.canStart);
            Assert.Equal(1, SceneManager.sceneCount);
            GameManager.Instance.gameScript = new GameObject("GameScript").AddComponent<GameScript>();
        });
        Assert.True(host.RunUntil(() => manager.canStart, 1f));
        host.Invoke(() =>
        {
            Assert.Equal(expected, AdditiveSceneManager.worldSceneName);
            Assert.Equal(expected, SceneManager.GetActiveScene().name);
            // The chosen scene name is compared only for the two types that take their map from
            // the saved position.
            if (type is Enums.GameType.Local or Enums.GameType.Online) Assert.Equal(expected, GameManager.Instance.choosedSceneName);
        });
    }
}
