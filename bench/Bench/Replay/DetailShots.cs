using System.Globalization;
using Avtopark.Content;
using Avtopark.Content.Data;
using Avtopark.Engine.Desktop;
using Avtopark.Game.Core;

namespace Avtopark.Bench.Replay;

/// <summary>
/// Pictures to look at what the levels of detail and the edge smoothing do: a patrol car and the saloon it is
/// built on, side by side on open ground in the sun, seen from a few distances (near, the mid level from
/// 30 m, the far level), the saloon's front wheel close up, and one near picture with and without the High
/// level's edge smoothing. Each picture is the whole 1280x720 window at the quality level given (High by
/// default). Run under xvfb-run -a; <c>--msaa</c> opens the window with 4x multisampling instead, for the
/// picture the High level drew before; <c>--render-scale S</c> draws the level's 3D view at that share of the
/// window's size, to see what a smaller picture costs in looks.
/// </summary>
public static class DetailShots
{
    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Bench detail-shots DIR [--level 1|2|3] [--msaa] [--render-scale S]");
            return 2;
        }
        var dir = Directory.CreateDirectory(args[0]).FullName;
        int level = Array.IndexOf(args, "--level") is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : 3;
        bool msaa = args.Contains("--msaa");
        float? scale = Array.IndexOf(args, "--render-scale") is var j and >= 0 && j + 1 < args.Length ? float.Parse(args[j + 1], CultureInfo.InvariantCulture) : null;
        var levels = ContentData.Shipped.quality.levels.Select(l => l.Copy()).ToList();
        if (msaa)
        {
            levels[level].antiAliasing = 4;
            levels[level].edgeSmoothing = false;
        }
        if (scale is { } s) levels[level].renderScale = s;
        var platform = new DesktopPlatform(new DesktopOptions { Width = ReplayBench.Width, Height = ReplayBench.Height, VSync = false, Resizable = false, AntiAliasing = levels[level].antiAliasing });
        using var host = new EngineHost(platform);
        Camera cam = null!;
        Transform police = null!, saloon = null!;
        host.Invoke(() =>
        {
            ContentData.Use(ContentData.Shipped);
            QualitySettings.SetLevels(levels, level);
            GameContent.Register();
            SceneRegistry.Register("DetailShots", scene =>
            {
                var rs = scene.renderSettings;
                rs.skybox = new SkyMaterial { topColor = new Color(0.35f, 0.55f, 0.85f), horizonColor = new Color(0.78f, 0.85f, 0.92f), bottomColor = new Color(0.5f, 0.5f, 0.5f) };
                rs.ambientLight = new Color(0.55f, 0.58f, 0.62f);
                rs.ambientIntensity = 1f;
                var sun = new GameObject("Sun").AddComponent<Light>();
                sun.type = LightType.Directional;
                sun.transform.rotation = Quaternion.Euler(50f, -30f, 0f);
                sun.intensity = 1.1f;
                rs.sun = sun;
                var ground = new GameObject("Ground");
                ground.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(600f, 600f, 12, 12, new Color(0.42f, 0.44f, 0.4f));
                ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, "Ground");
                var floor = new GameObject("Floor");
                floor.transform.position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent<BoxCollider>().size = new Vector3(600f, 1f, 600f);
                cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
                cam.clearFlags = CameraClearFlags.Skybox;
                cam.farClipPlane = 800f;
                police = Place("Vehicles/Police", new Vector3(-1.4f, 0f, 0f));
                saloon = Place("Vehicles/" + PoliceModel(), new Vector3(1.4f, 0f, 0f));
            });
            SceneManager.LoadScene("DetailShots");
        });
        // A second and a half for the cars to settle on their springs.
        for (int f = 0; f < 90; f++) host.RunFrame(1f / 60f);
        string suffix = (msaa ? "-msaa4" : "-" + levels[level].name.Replace(' ', '-').ToLowerInvariant())
            + (scale is { } sc ? string.Create(CultureInfo.InvariantCulture, $"-scale{sc:0.00}") : "");
        foreach (float d in (ReadOnlySpan<float>)[5f, 31f, 75f])
        {
            // Along a diagonal in front of the cars, a little above them: the chase camera's kind of view.
            host.Invoke(() =>
            {
                cam.transform.position = new Vector3(d * 0.55f, 1.2f + d * 0.08f, d * 0.83f);
                cam.transform.LookAt(new Vector3(0f, 0.7f, 0f));
                cam.fieldOfView = 60f;
            });
            Shoot(host, platform, Path.Combine(dir, $"cars-{d:0}m{suffix}.png"));
        }
        // The saloon's front left wheel from a metre and a half away, as the garage's wheel page shows it.
        host.Invoke(() =>
        {
            var wheel = saloon.Find("Wheels/WheelRoot_FL")!.position;
            cam.transform.position = wheel + new Vector3(-1.3f, 0.35f, 0.6f);
            cam.transform.LookAt(wheel);
            cam.fieldOfView = 52f;
        });
        Shoot(host, platform, Path.Combine(dir, $"wheel-closeup{suffix}.png"));
        GC.KeepAlive(police);
        return 0;

        static string PoliceModel() => GameData.Current.cars.police.model;
    }

    private static Transform Place(string path, Vector3 at)
    {
        var car = Object.Instantiate(Resources.Load<Prefab>(path)!);
        car.transform.position = at;
        car.SetActive(true);
        // Parked: no driver moving it about while the pictures are taken.
        foreach (var b in car.GetComponents<Behaviour>())
            if (b.GetType().Name is "AIDriver") b.enabled = false;
        return car.transform;
    }

    private static void Shoot(EngineHost host, DesktopPlatform platform, string path)
    {
        for (int f = 0; f < 3; f++) host.RunFrame(1f / 60f);
        platform.SaveScreenshot(path);
        Console.WriteLine("  " + path);
    }
}
