using Avtopark.Engine.Desktop;

namespace Avtopark.App.Automation;

/// <summary>
/// What a windowed run draws and allocates a frame, for the run report's "drawing" section: from
/// <see cref="SettleSeconds"/> after the active scene last changed on (the steady frames, not the loading
/// ones), the mean meshes, vertices and triangles the 3D view drew and the mean bytes the game's thread
/// allocated a frame (everything the frame did: game code, physics, interface and drawing). Adds nothing to
/// the frame's own allocation.
/// </summary>
public sealed class DrawingStats
{
    /// <summary>Seconds after a scene change before frames count.</summary>
    public const float SettleSeconds = 5f;

    private readonly DesktopPlatform desktop;
    private string? scene;
    private float sceneSince;
    private long lastAllocated, frames, draws, vertices, triangles, allocated;

    private DrawingStats(DesktopPlatform desktop) => this.desktop = desktop;

    /// <summary>Starts counting in a windowed run and adds the report section; a headless run draws nothing and gets none.</summary>
    public static void Attach(EngineHost host)
    {
        var platform = host.Platform is ScriptedInputPlatform scripted ? scripted.Inner : host.Platform;
        if (platform is not DesktopPlatform desktop) return;
        var stats = new DrawingStats(desktop);
        host.FrameEnded += stats.OnFrame;
        ReportExtras.Set("drawing", stats.Report);
    }

    private void OnFrame()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        long frameBytes = now - lastAllocated;
        lastAllocated = now;
        var active = SceneManager.sceneCount > 0 ? SceneManager.GetActiveScene().name : null;
        if (!string.Equals(active, scene, StringComparison.Ordinal))
        {
            scene = active;
            sceneSince = Time.unscaledTime;
            frames = draws = vertices = triangles = allocated = 0;
            return;
        }
        if (Time.unscaledTime - sceneSince < SettleSeconds) return;
        frames++;
        draws += desktop.DrawnMeshes;
        vertices += desktop.DrawnVertices;
        triangles += desktop.DrawnTriangles;
        allocated += frameBytes;
    }

    private Dictionary<string, object?> Report()
    {
        double Mean(long sum) => frames == 0 ? 0 : Math.Round((double)sum / frames, 1);
        return new Dictionary<string, object?>
        {
            ["scene"] = scene,
            ["frames"] = frames,
            ["drawsPerFrame"] = Mean(draws),
            ["verticesPerFrame"] = Mean(vertices),
            ["trianglesPerFrame"] = Mean(triangles),
            ["allocatedBytesPerFrame"] = Mean(allocated),
        };
    }
}
