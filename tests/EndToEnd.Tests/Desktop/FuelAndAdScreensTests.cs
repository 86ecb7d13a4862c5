/*
 * Plays a small ride in a real window until its tank is dry, then judges the screen by its pixels.
 * The scene's builder, BuildRide, makes the world, the car and the fuel display and hands back the
 * script that the test watches. RunUntil steps frames until the pop-up is active, and Save both
 * leaves a picture on disk and returns the frame for CountNear and Brightness to measure. The
 * interstitial is asked for only after the pop-up has been measured, since it would change the
 * picture. Game state is read and changed through run.Host.Invoke.
 */
using System.Globalization;
using Avtopark.Ads;
using Avtopark.Content;
using Avtopark.Content.Scenes.Play.Fuel;
using Avtopark.Content.UI;
using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Game.Services;
using Avtopark.Vehicles;

namespace Avtopark.EndToEnd.Tests.Desktop;

/// <summary>
/// Screenshots of the empty-tank pop-up over a free ride and of an interstitial, at the two window sizes
/// every screen is checked at. The pictures are left in the temporary folder for a look.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class FuelAndAdScreensTests
{
    private const string SceneName = "FuelScreenshot";

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void EmptyTankPopupAndInterstitialAreDrawnOverTheRide(int width, int height)
    {
        using var run = DesktopRun.Open(width, height);
        // Set by the scene's builder when the scene loads; the lambdas below read it only after
        // that.
        FuelIndicatorScript fuel = null!;
        run.Host.Invoke(() =>
        {
            GameContent.Register();
            var settings = new AppSettings();
            // A fill rate of 1 and no loading delay have an ad ready by the time the tank is dry,
            // which the check of the ad button relies on.
            settings.ads.kesta = new AdProviderSettings { fillRate = 1f, loadDelaySeconds = 0f, interstitialSeconds = 5f };
            settings.ads.velto = new AdProviderSettings { fillRate = 1f, loadDelaySeconds = 0f, rewardedSeconds = 5f };
            // Must come before the scene is loaded, because BuildRide creates the AdsController.
            SettingsFile.Use(settings);
            // Day 3 after installation: every interstitial request shows one.
            PlayerPrefs.SetString("first_installation_datetime_string", DateTime.Now.AddDays(-3).ToString("G", CultureInfo.CurrentCulture));
            PlayerModel.instance.money = 2750;
            SceneRegistry.Register(SceneName, _ => fuel = BuildRide());
            SceneManager.LoadScene(SceneName);
        });
        run.Frames(5);
        // Five seconds come to at most 300 frames here.
        Assert.True(RunUntil(run, () => fuel.adPopup!.activeInHierarchy, 5f), "the tank did not run dry");
        run.Frames(20);
        Assert.True(run.Host.Invoke(() => fuel.adButton!.activeSelf), "a ready ad should be offered");

        var popup = Save(run, $"avtopark-fuel-popup-{width}x{height}.png");
        // The ad button in the accent orange below the screen's middle, the dimmed ride around the panel.
        Assert.True(CountNear(popup, Theme.Accent, 0, popup.width, 0, popup.height / 2) > 2000, "no orange refuel-by-ad button");
        // The point lies 20 pixels from the left edge at half height, beside the panel, where the
        // ride shows through.
        Assert.True(Brightness(popup, 20, popup.height / 2) < 0.35f, "the ride is not dimmed under the pop-up");

        run.Host.Invoke(() => AdsController.loadAndShowInterstitial("2019_start_game"));
        run.Frames(10);
        Assert.NotNull(run.Host.Invoke(() => AdOverlay.current));
        Save(run, $"avtopark-interstitial-{width}x{height}.png");
        Assert.Empty(run.Host.Errors);
    }

    private static FuelIndicatorScript BuildRide()
    {
        var rs = SceneManager.GetActiveScene().renderSettings;
        rs.skybox = new SkyMaterial(new Color(0.3f, 0.5f, 0.85f), new Color(0.85f, 0.88f, 0.9f), new Color(0.3f, 0.3f, 0.3f), "day sky");
        rs.ambientLight = new Color(0.45f, 0.45f, 0.5f);
        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.95f, 0.85f);
        sunObject.transform.rotation = Quaternion.Euler(40f, 30f, 0f);
        rs.sun = sun;

        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().clearFlags = CameraClearFlags.Skybox;
        camera.transform.position = new Vector3(3f, 2.5f, -7f);
        // LookAt works from the current position, so the camera has to be moved first.
        camera.transform.LookAt(new Vector3(0f, 0.6f, 0f));

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(200f, 200f, 4, 4, new Color(0.36f, 0.45f, 0.3f));
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("grass");
        var floor = ground.AddComponent<BoxCollider>();
        floor.size = new Vector3(200f, 1f, 200f);
        // The box is 1 high, so a centre at -0.5 puts its top face at y = 0, level with the
        // ground.
        floor.center = new Vector3(0f, -0.5f, 0f);

        new GameObject("AdsController").AddComponent<AdsController>();
        new GameObject("NativeController").AddComponent<NativeController>();
        var car = DemoCar.Build("PlayerCar", Vector3.Zero);
        // A tank an idling engine empties in about a second.
        car.fuelTankCapacity = 0.004f;
        car.fuelTank = 0.004f;
        VehicleSceneManager.RegisterPlayerVehicle(car);
        return FuelUi.Build(Ui.Canvas("HUDCanvas", 5).transform);
    }

    /// <summary>
    /// Looks before each step and once more after the last, so a condition that already holds costs
    /// no frame and one met by the final frame still counts. The limit is in frames, 60 to a
    /// second, and not in clock time, so a slow machine gets just as many.
    /// </summary>
    private static bool RunUntil(DesktopRun run, Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (run.Host.Invoke(condition)) return true;
            run.Frames(1);
        }
        return run.Host.Invoke(condition);
    }

    /// <summary>
    /// The file is written before the frame is captured, and no frame is run in between, so the
    /// picture on disk and the one measured show the same moment.
    /// </summary>
    private static Texture2D Save(DesktopRun run, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), name);
        Assert.True(run.Platform.SaveScreenshot(path), "no screenshot at " + path);
        var frame = run.Platform.CaptureLastFrame();
        Assert.NotNull(frame);
        return frame;
    }

    /// <summary>
    /// Adds up the differences of the three channels: 0.03 off in each makes 0.09 and counts, 0.05
    /// off in each makes 0.15 and does not. The upper bounds x1 and y1 are left out.
    /// </summary>
    private static int CountNear(Texture2D t, Color target, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var c = t.GetPixel(x, y);
                if (MathF.Abs(c.r - target.r) + MathF.Abs(c.g - target.g) + MathF.Abs(c.b - target.b) < 0.12f) n++;
            }
        return n;
    }

    /// <summary>
    /// The plain mean of the channels at one pixel; a sky of (0.3, 0.5, 0.85) would give 0.55, well
    /// over the limit of 0.35.
    /// </summary>
    private static float Brightness(Texture2D t, int x, int y)
    {
        var c = t.GetPixel(x, y);
        return (c.r + c.g + c.b) / 3f;
    }
}
