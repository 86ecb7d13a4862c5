using System.Diagnostics;
using Avtopark.Engine.Desktop;

namespace Avtopark.Bench.Replay;

/// <summary>
/// The recorded frames drawn by the engine: a scene with the ride's sun, ambient light, fog and sky, a camera
/// put where the ride's camera was each frame, and one mesh renderer for each mesh the ride drew (static map
/// batches stay put; what moved is moved; what wasn't drawn is switched off). The engine culls, sorts and
/// draws them as in the game. It takes over the window the ride was recorded in and closes it when disposed.
/// </summary>
internal sealed class EngineReplay : IDisposable
{
    private sealed class Slot
    {
        public required MeshRenderer Renderer;
        public Matrix4x4 World;
        public int Frame = -1;
    }

    private readonly RideRecording ride;
    private readonly EngineHost host;
    private readonly DesktopPlatform platform;
    private readonly Dictionary<(Mesh, Material, int), Slot> slots = new();
    private readonly Stopwatch watch = new();
    private Camera cam = null!;
    private int stamp;

    public EngineReplay(RideRecording ride, IReadOnlyList<QualityLevel> levels, int level)
    {
        this.ride = ride;
        platform = new DesktopPlatform(new DesktopOptions { Width = ReplayBench.Width, Height = ReplayBench.Height, VSync = false, Resizable = false, AntiAliasing = levels[level].antiAliasing });
        host = new EngineHost(platform);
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
    }

    /// <summary>Every recorded frame once; the milliseconds each frame took, summed (placing the meshes is not counted).</summary>
    public double Pass()
    {
        double total = 0;
        long draws = 0, vertices = 0, triangles = 0, allocated = 0;
        foreach (var frame in ride.Frames)
        {
            int now = ++stamp;
            host.Invoke(() => Place(frame, now));
            watch.Restart();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame(1f / 60f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            total += watch.Elapsed.TotalMilliseconds;
            draws += platform.DrawnMeshes;
            vertices += platform.DrawnVertices;
            triangles += platform.DrawnTriangles;
        }
        int n = Math.Max(1, ride.Frames.Count);
        LastPass = (draws / (double)n, vertices / (double)n, triangles / (double)n, allocated / (double)n);
        return total;
    }

    /// <summary>Means a frame of the last pass: meshes, vertices and triangles drawn, bytes the frame allocated.</summary>
    public (double draws, double vertices, double triangles, double allocatedBytes) LastPass { get; private set; }

    public IReadOnlyList<string> Errors => host.Errors;

    private void Place(RideRecording.Frame frame, int now)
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
            slot.Frame = now;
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
            if (slot.Frame != now && slot.Renderer.enabled) slot.Renderer.enabled = false;
    }

    public void Dispose()
    {
        // The window the ride was recorded in closes with this game.
        DesktopPlatform.KeepWindowOpen = false;
        host.Dispose();
    }
}
