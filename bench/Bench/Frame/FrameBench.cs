/*
 * Times the same picture drawn two ways, one after the other in one process, and prints the mean
 * milliseconds per frame of each with their ratio. EngineLoop builds the scene from game objects
 * and steps an EngineHost; DirectLoop issues the raylib calls by hand. Both place their boxes
 * through GridPosition, run 30 untimed frames first and then time the same number of frames. The
 * comparison holds only while the two pictures match, so a change to the camera, grid, panel or
 * text in one loop needs its counterpart in the other.
 */
using System.Diagnostics;
using Avtopark.Engine.Desktop;
using Raylib_cs;
using Color = Avtopark.Engine.Color;
using Image = Avtopark.Engine.Image;
using Material = Avtopark.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Avtopark.Bench.Frame;

/// <summary>
/// Frame cost of the engine's desktop renderer against a bare raylib loop drawing the same picture:
/// a grid of lit boxes (2,000 by default) under a camera and a UI panel with text. Run under a display
/// (xvfb-run -a) with vsync off; prints both mean frame times and their ratio.
/// </summary>
public static class FrameBench
{
    private const int Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        int frames = Option(args, "--frames", 300);
        int meshes = Option(args, "--meshes", 2000);
        // On Linux a window needs a display, so a missing DISPLAY ends the bench with a clear
        // message before a window is attempted.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("frame: no display; run under xvfb-run -a");
            return 1;
        }
        double engineMs = EngineLoop(frames, meshes);
        double directMs = DirectLoop(frames, meshes);
        Console.WriteLine($"frame: {meshes} meshes + UI panel, {frames} frames at {Width}x{Height}");
        Console.WriteLine($"  engine renderer : {engineMs,8:0.000} ms/frame");
        Console.WriteLine($"  direct raylib   : {directMs,8:0.000} ms/frame");
        // Above 1 the engine is slower than the bare loop: 6 ms against 4 ms prints 1.50x.
        Console.WriteLine($"  ratio           : {engineMs / directMs,8:0.00}x");
        return 0;
    }

    /// <summary>
    /// Falls back when the option is absent, has no value after it or isn't a whole number.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    /// <summary>
    /// Lays the boxes in rows on a near-square grid with 3 units between centres. For 2,000 boxes
    /// the side is 45 (the root is 44.7, rounded up), so box 0 stands at x -67.5, z 4 and box 1999,
    /// in column 19 of row 44, at x -10.5, z 136.
    /// </summary>
    private static Vector3 GridPosition(int i, int count)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        return new Vector3((i % side - side / 2f) * 3f, 0.5f, (i / side) * 3f + 4f);
    }

    private static double EngineLoop(int frames, int meshes)
    {
        // VSync is off because otherwise the display's refresh rate would be measured instead of
        // the drawing cost.
        var platform = new DesktopPlatform(new DesktopOptions { Width = Width, Height = Height, VSync = false, Resizable = false });
        using var host = new EngineHost(platform);
        host.Invoke(() =>
        {
            SceneRegistry.Register("FrameBench", scene =>
            {
                scene.renderSettings.skybox = new SkyMaterial();
                var sun = new GameObject("Sun").AddComponent<Light>();
                sun.type = LightType.Directional;
                sun.transform.rotation = Quaternion.Euler(40f, 30f, 0f);
                var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
                cam.farClipPlane = 1000f;
                cam.transform.position = new Vector3(0f, 40f, -30f);
                cam.transform.LookAt(new Vector3(0f, 0f, 60f));
                // One mesh and one material serve the whole grid, as in the direct loop, so the
                // difference lies in per-object work and not in extra resources.
                var box = MeshBuilder.Box(Vector3.One, new Color(0.8f, 0.5f, 0.3f));
                var mat = new Material("box");
                for (int i = 0; i < meshes; i++)
                {
                    var go = new GameObject("Box");
                    go.transform.position = GridPosition(i, meshes);
                    go.AddComponent<MeshFilter>().sharedMesh = box;
                    go.AddComponent<MeshRenderer>().sharedMaterial = mat;
                }
                var canvas = new GameObject("Canvas", typeof(RectTransform));
                canvas.AddComponent<Canvas>();
                var panel = new GameObject("Panel", typeof(RectTransform));
                panel.transform.SetParent(canvas.transform, false);
                var rt = (RectTransform)panel.transform;
                // Anchors and pivot at the top left make the position an offset from that corner:
                // 40 right and 40 down, 520 by 150, the same rectangle the direct loop draws.
                rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
                rt.anchoredPosition = new Vector2(40f, -40f);
                rt.sizeDelta = new Vector2(520f, 150f);
                var image = panel.AddComponent<Image>();
                image.color = new Color(0.05f, 0.05f, 0.06f, 0.8f);
                image.cornerRadius = 16f;
                var label = new GameObject("Label", typeof(RectTransform));
                label.transform.SetParent(panel.transform, false);
                var lrt = (RectTransform)label.transform;
                lrt.anchorMin = Vector2.Zero;
                lrt.anchorMax = Vector2.One;
                label.AddComponent<Text>().text = "Frame bench";
            });
            SceneManager.LoadScene("FrameBench");
        });
        // These frames absorb one-time costs such as loading the scene and compiling code, which
        // would otherwise inflate the mean.
        for (int i = 0; i < 30; i++) host.RunFrame(1f / 60f);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.RunFrame(1f / 60f);
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    private static double DirectLoop(int frames, int meshes)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags take effect when the window is created, so this has to come before InitWindow. No
        // vsync flag or frame cap is set, which leaves this loop unthrottled too.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "frame bench (direct)");
        // Meshes, materials and fonts are uploaded to the GPU, so they can only be made once the
        // window has opened its graphics context.
        var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        var material = Raylib.LoadMaterialDefault();
        var font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 48, (int[]?)null, 0);
        // Raylib looks down negative z where the engine scene looks down positive z, so the eye's
        // -30 and the target's 60 change sign here, as does each box's z below.
        var camera = new Camera3D(new Vector3(0f, 40f, 30f), new Vector3(0f, 0f, -60f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var transforms = new Matrix4x4[meshes];
        for (int i = 0; i < meshes; i++)
        {
            var p = GridPosition(i, meshes);
            transforms[i] = Raymath.MatrixTranslate(p.X, p.Y, -p.Z);
        }
        // One complete picture, shared by the warm-up and the timed loop so both do identical
        // work.
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(150, 190, 230, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < meshes; i++) Raylib.DrawMesh(mesh, material, transforms[i]);
            Raylib.EndMode3D();
            // The engine panel's look in raylib's units: roundness 0.2 of the 150-pixel side is a
            // radius of 15, close to the engine's 16, and the colour bytes are its 0.05, 0.05,
            // 0.06 and 0.8 scaled to 255.
            Raylib.DrawRectangleRounded(new Rectangle(40, 40, 520, 150), 0.2f, 8, new RlColor(13, 13, 15, 204));
            Raylib.DrawTextEx(font, "Frame bench", new Vector2(60, 90), 32, 0, RlColor.White);
            Raylib.EndDrawing();
        }
        for (int i = 0; i < 30; i++) Frame();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        // Read before the clean-up below so that unloading isn't counted; the unloads in turn must
        // precede CloseWindow, which destroys the context they need.
        double ms = watch.Elapsed.TotalMilliseconds / frames;
        Raylib.UnloadFont(font);
        Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
        return ms;
    }
}
