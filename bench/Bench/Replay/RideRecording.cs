using Avtopark.Engine.Desktop;

namespace Avtopark.Bench.Replay;

/// <summary>
/// A ride as the renderer drew it: per frame the main camera (its pose, and the view and projection handed
/// to OpenGL) and every mesh drawn for it, with its material and world matrix, in drawing order; and the
/// light and sky the map was lit with. Recorded while <see cref="Recording"/> is on.
/// </summary>
internal sealed class RideRecording : IDrawRecorder
{
    public readonly record struct Draw(Mesh Mesh, Material Material, Matrix4x4 World);

    public sealed record Frame(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far,
        Matrix4x4 View, Matrix4x4 Projection, List<Draw> Draws);

    public sealed record Lighting(Quaternion SunRotation, Color SunColor, float SunIntensity, Color Ambient, float AmbientIntensity,
        bool Fog, Color FogColor, float FogStart, float FogEnd, SkyMaterial Sky);

    public List<Frame> Frames { get; } = new();

    public Lighting? Light { get; private set; }

    public bool Recording { get; set; }

    private Frame? current;

    private long ownBytes;

    /// <summary>Bytes the recording itself allocated on the game's thread since this was last asked (kept out of the game's figures).</summary>
    public long TakeOwnBytes()
    {
        long n = ownBytes;
        ownBytes = 0;
        return n;
    }

    public void Camera(Camera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Record(camera, view, projection);
        ownBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void Record(Camera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        current = null;
        if (!Recording || !ReferenceEquals(camera, Engine.Camera.main)) return;
        var t = camera.transform;
        current = new Frame(t.position, t.rotation, camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane, view, projection, new List<Draw>());
        Frames.Add(current);
        if (Light is null && RenderSettings.ActiveSun is { } sun)
            Light = new Lighting(sun.transform.rotation, sun.color, sun.intensity, RenderSettings.ambientLight, RenderSettings.ambientIntensity,
                RenderSettings.fog, RenderSettings.fogColor, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance,
                RenderSettings.skybox as SkyMaterial ?? new SkyMaterial());
    }

    public void Mesh(Camera camera, Mesh mesh, Material material, Matrix4x4 world)
    {
        if (current is null) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        current.Draws.Add(new Draw(mesh, material, world));
        ownBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public int DistinctMeshes => Frames.SelectMany(f => f.Draws).Select(d => d.Mesh).Distinct().Count();

    public double MeanDraws => Frames.Count == 0 ? 0 : Frames.Average(f => f.Draws.Count);

    public double MeanTriangles => Frames.Count == 0 ? 0 : Frames.Average(f => f.Draws.Sum(d => (double)d.Mesh.triangles.Length / 3));
}
