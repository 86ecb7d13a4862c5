using Avtopark.Content.Models;
using Avtopark.Vehicles;

namespace Avtopark.Content.Scenes.TestTrack;

/// <summary>
/// "TestTrack": a proving ground for the car physics. Flat asphalt with a long straight, a sweeping curve,
/// two ramps, a wall to drive into, a bumpy patch, the demo car, the chase camera and a sun. Keyboard:
/// W/S/A/D or arrows, Space hand brake, C camera, L lights, R puts the car back on its wheels.
/// </summary>
public sealed class TestTrackScene : IContentRegistrar
{
    public const string SceneName = "TestTrack";

    private static readonly Color Grass = new(0.38f, 0.5f, 0.3f);
    private static readonly Color Asphalt = new(0.24f, 0.24f, 0.26f);
    private static readonly Color Concrete = new(0.68f, 0.66f, 0.62f);

    public void Register() => SceneRegistry.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        SceneLook.OpenDay.Apply(scene);

        // The ground everywhere is one flat triangle mesh; the asphalt is painted on just above it.
        var ground = Solid("Ground", MeshBuilder.Plane(800f, 800f, 16, 16, Grass), Vector3.Zero);
        ground.AddComponent<MeshCollider>().sharedMesh = ground.GetComponent<MeshFilter>()!.sharedMesh;
        Solid("Straight", MeshBuilder.Box(new Vector3(12f, 0.02f, 400f), Asphalt), new Vector3(0f, 0.01f, 100f));
        BuildCurve(new Vector3(60f, 0f, 300f), 60f, 12f);
        BuildRamp("Ramp", new Vector3(0f, 0f, 160f), 11f);
        BuildRamp("Landing", new Vector3(0f, 0f, 200f), -9f);
        BuildRamp("Kicker", new Vector3(-30f, 0f, 80f), 16f);
        var wall = Solid("Wall", MeshBuilder.Box(new Vector3(20f, 3f, 1f), Concrete), new Vector3(-40f, 1.5f, 20f));
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 3f, 1f);
        wall.tag = "barrier";
        BuildBumps(new Vector3(30f, 0f, 40f), 24f, 30f);

        var car = DemoCar.Build("DemoCar", new Vector3(0f, 0f, -20f));
        car.externalController = false;
        car.canControl = true;
        car.gameObject.tag = "Player";
        car.gameObject.AddComponent<TestTrackKeys>();

        var cameraObject = SceneLook.MainCamera(60f, 600f, new Vector3(0f, 3f, -28f)).gameObject;
        var follow = cameraObject.AddComponent<VehicleCamera>();
        follow.SetTarget(car);
        cameraObject.AddComponent<AudioListener>();

        new GameObject("MobileControls").AddComponent<MobileControls>();
        InfoLabel.Create();
        VehicleSceneManager.RegisterPlayerVehicle(car);
        VehicleSceneManager.Instance.activePlayerCamera = follow;
    }

    private static GameObject Solid(string name, Mesh mesh, Vector3 position) => ModelLibrary.Part(name, null, mesh, new Material(Color.white, name), position);

    /// <summary>A quarter circle of road, built from short straight pieces.</summary>
    private static void BuildCurve(Vector3 centre, float radius, float width)
    {
        const int pieces = 14;
        for (int i = 0; i < pieces; i++)
        {
            float a = (i + 0.5f) / pieces * MathF.PI / 2f;
            var p = centre + new Vector3(-MathF.Cos(a) * radius, 0.011f, MathF.Sin(a) * radius);
            float length = radius * MathF.PI / 2f / pieces + 0.6f;
            var piece = Solid("Curve " + i, MeshBuilder.Box(new Vector3(width, 0.02f, length), Asphalt), p);
            piece.transform.rotation = Quaternion.Euler(0f, a * Mathf.Rad2Deg, 0f);
        }
    }

    /// <summary>A concrete slab tilted up (positive angle) or down towards +Z, resting on the ground.</summary>
    private static void BuildRamp(string name, Vector3 foot, float angle)
    {
        var size = new Vector3(8f, 0.5f, 12f);
        float rad = MathF.Abs(angle) * Mathf.Deg2Rad;
        float rise = MathF.Sin(rad) * size.Z / 2f;
        var ramp = Solid(name, MeshBuilder.Box(size, Concrete), foot + new Vector3(0f, rise - 0.2f, 0f));
        ramp.transform.rotation = Quaternion.Euler(-angle, 0f, 0f);
        ramp.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>A patch of gentle bumps: a height field of triangles the car can drive over.</summary>
    private static void BuildBumps(Vector3 corner, float width, float depth)
    {
        const float cell = 1f;
        int nx = (int)(width / cell), nz = (int)(depth / cell);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
            {
                float edge = MathF.Min(MathF.Min(x, nx - x), MathF.Min(z, nz - z)) / 3f;
                float h = 0.14f * MathF.Min(1f, edge) * (MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.7f) + 1f);
                verts.Add(new Vector3(x * cell, h + 0.005f, z * cell));
            }
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int i = z * (nx + 1) + x;
                tris.AddRange([i, i + nx + 1, i + 1, i + 1, i + nx + 1, i + nx + 2]);
            }
        var mesh = new Mesh("bumps") { vertices = verts.ToArray(), triangles = tris.ToArray() };
        mesh.SetColor(new Color(0.45f, 0.4f, 0.33f));
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var bumps = Solid("Bumps", mesh, corner);
        bumps.AddComponent<MeshCollider>().sharedMesh = mesh;
    }
}
