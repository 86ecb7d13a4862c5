using System.Diagnostics;
using Avtopark.Engine.Desktop;

namespace Avtopark.Bench.Replay;

/// <summary>
/// The recorded frames drawn by the engine: a scene with the ride's sun, ambient light and fog, a camera put
/// where the ride's camera was each frame, and one mesh renderer for each mesh the ride drew (static map
/// batches stay put; what moved is moved; what wasn't drawn is switched off). The engine culls, sorts and
/// draws them as in the game, under the ride's sky.
/// </summary>
internal static class EngineReplay
{
    private sealed class Slot
    {
        public required MeshRenderer Renderer;
        public Matrix4x4 World;
        public int Frame = -1;
    }

    /// <summary>Mean milliseconds per frame of each timed pass, after one pass that uploads the meshes.</summary>
    public static List<(double wall, double cpu)> Run(RideRecording ride, IReadOnlyList<QualityLevel> levels, int level, int aa, int passes)
    {
        var platform = new DesktopPlatform(new DesktopOptions { Width = ReplayBench.Width, Height = ReplayBench.Height, VSync = false, Resizable = false, AntiAliasing = aa });
        using var host = new EngineHost(platform);
        Camera cam = null!;
        var slots = new Dictionary<(Mesh, Material, int), Slot>();
        host.Invoke(() =>
        {
            QualitySettings.SetLevels(levels, level);
            SceneRegistry.Register("Replay", scene =>
            {
                var light = ride.Light!;
                var rs = scene.renderSettings;
                rs.skybox = light.Sky;
                rs.ambientLight = light.Ambient;
                rs.ambientIntensity = light.AmbientIntensity;
                rs.fog = light.Fog;
                rs.fogColor = light.FogColor;
                rs.fogStartDistance = light.FogStart;
                rs.fogEndDistance = light.FogEnd;
                var sun = new GameObject("Sun").AddComponent<Light>();
                sun.type = LightType.Directional;
                sun.transform.rotation = light.SunRotation;
                sun.color = light.SunColor;
                sun.intensity = light.SunIntensity;
                rs.sun = sun;
                cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
                cam.clearFlags = CameraClearFlags.Skybox;
            });
            SceneManager.LoadScene("Replay");
        });
        host.RunFrame(1f / 60f);

        var passTimes = new List<(double wall, double cpu)>();
        var watch = new Stopwatch();
        var process = Process.GetCurrentProcess();
        for (int pass = 0; pass <= passes; pass++)
        {
            double total = 0;
            process.Refresh();
            var cpuFrom = process.TotalProcessorTime;
            for (int f = 0; f < ride.Frames.Count; f++)
            {
                var frame = ride.Frames[f];
                int stamp = pass * ride.Frames.Count + f;
                host.Invoke(() => Place(frame, stamp, cam, slots));
                watch.Restart();
                host.RunFrame(1f / 60f);
                total += watch.Elapsed.TotalMilliseconds;
            }
            process.Refresh();
            if (pass > 0) passTimes.Add((total / ride.Frames.Count, (process.TotalProcessorTime - cpuFrom).TotalMilliseconds / ride.Frames.Count));
        }
        if (host.Errors.Count > 0) Console.Error.WriteLine("replay: the engine logged errors: " + string.Join(" | ", host.Errors.Take(3)));
        // The window the ride was recorded in closes with this game: the bare side opens its own.
        DesktopPlatform.KeepWindowOpen = false;
        return passTimes;
    }

    private static void Place(RideRecording.Frame frame, int stamp, Camera cam, Dictionary<(Mesh, Material, int), Slot> slots)
    {
        cam.transform.SetPositionAndRotation(frame.Position, frame.Rotation);
        cam.fieldOfView = frame.FieldOfView;
        cam.nearClipPlane = frame.Near;
        cam.farClipPlane = frame.Far;
        var seen = new Dictionary<(Mesh, Material), int>();
        foreach (var d in frame.Draws)
        {
            seen.TryGetValue((d.Mesh, d.Material), out int k);
            seen[(d.Mesh, d.Material)] = k + 1;
            if (!slots.TryGetValue((d.Mesh, d.Material, k), out var slot))
            {
                var go = new GameObject(d.Mesh.name);
                go.AddComponent<MeshFilter>().sharedMesh = d.Mesh;
                var mr = go.AddComponent<MeshRenderer>();
                mr.sharedMaterial = d.Material;
                slot = new Slot { Renderer = mr, World = new Matrix4x4(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0) };
                slots[(d.Mesh, d.Material, k)] = slot;
            }
            slot.Frame = stamp;
            if (!slot.Renderer.enabled) slot.Renderer.enabled = true;
            if (slot.World != d.World)
            {
                slot.World = d.World;
                Matrix4x4.Decompose(d.World, out var scale, out var rotation, out var position);
                var t = slot.Renderer.transform;
                t.localScale = scale;
                t.SetPositionAndRotation(position, rotation);
            }
        }
        foreach (var slot in slots.Values)
            if (slot.Frame != stamp && slot.Renderer.enabled) slot.Renderer.enabled = false;
    }
}
