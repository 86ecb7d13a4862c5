using Avtopark.Characters;

namespace Avtopark.Content.Scenes.WalkTest;

/// <summary>
/// "WalkTest": a yard for trying the driver on foot. A paved floor, a few walls, a gentle and a steep
/// ramp, a flight of steps, the driver with the walking camera behind it, and the joystick and look
/// field on screen. W/A/S/D or the stick walk, Shift runs, dragging the screen (or the right mouse
/// button) turns the camera.
/// </summary>
public sealed class WalkTestScene : IContentRegistrar
{
    public const string SceneName = "WalkTest";

    public void Register() => SceneRegistry.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        SceneLook.Yard.Apply(scene);

        var paving = new Color(0.55f, 0.55f, 0.52f);
        var brick = new Color(0.62f, 0.36f, 0.28f);
        var concrete = new Color(0.7f, 0.7f, 0.68f);
        Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), paving);
        Block("WallNorth", new Vector3(0f, 1.5f, 15f), new Vector3(30f, 3f, 0.5f), brick);
        Block("WallWest", new Vector3(-15f, 1.5f, 0f), new Vector3(0.5f, 3f, 30f), brick);
        Block("WallEast", new Vector3(15f, 1.5f, 0f), new Vector3(0.5f, 3f, 30f), brick);
        Block("Pillar", new Vector3(-3f, 1.25f, 4f), new Vector3(1f, 2.5f, 1f), concrete);
        Ramp("GentleRamp", 20f, new Vector3(5f, 0f, 1f), 6f, new Color(0.5f, 0.6f, 0.45f));
        float rampTop = 6f * MathF.Sin(20f * MathF.PI / 180f), rampEnd = 1f + 6f * MathF.Cos(20f * MathF.PI / 180f);
        Block("RampLanding", new Vector3(5f, rampTop / 2f, rampEnd + 1.5f), new Vector3(3f, rampTop, 3f), concrete);
        Ramp("SteepRamp", 55f, new Vector3(10f, 0f, 1f), 3f, new Color(0.75f, 0.45f, 0.35f));
        for (int i = 0; i < 4; i++)
            Block("Step" + i, new Vector3(-8f, 0.125f * (i + 1), 4f + i * 0.6f), new Vector3(3f, 0.25f * (i + 1), 0.6f), concrete);

        var driver = DriverRig.Build(new DriverLook { name = "Walker", cap = true, capColor = new Color(0.85f, 0.45f, 0.1f) });
        driver.transform.position = new Vector3(0f, 0f, -3f);
        var walker = driver.AddComponent<ThirdPersonCharacter>();

        var canvas = new GameObject("WalkCanvas", true).AddComponent<Canvas>();
        var look = DragField.Create(canvas.transform, "LookField");
        walker.joystick = Joystick.Create(canvas.transform, Vector2.Zero, new Vector2(260f, 260f));

        var cameraObject = SceneLook.MainCamera(60f, 300f).gameObject;
        var follow = cameraObject.AddComponent<ThirdPersonCamera>();
        follow.target = driver.transform;
        follow.dragField = look;
        follow.pitch = 18f;
        walker.cameraTransform = cameraObject.transform;
    }

    private static GameObject Block(string name, Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(size, color, name);
        go.AddComponent<MeshRenderer>().sharedMaterial = Matte;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A ramp 3 m wide whose top face starts on the floor at <paramref name="foot"/> and climbs towards +Z.</summary>
    private static void Ramp(string name, float degrees, Vector3 foot, float length, Color color)
    {
        const float thickness = 0.6f;
        float a = degrees * MathF.PI / 180f;
        var rotation = Quaternion.Euler(-degrees, 0f, 0f);
        var topCentre = foot + new Vector3(0f, length / 2f * MathF.Sin(a), length / 2f * MathF.Cos(a));
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Block(name, topCentre - up * (thickness / 2f), new Vector3(3f, thickness, length), color, rotation);
    }

    private static readonly Material Matte = new("walk test matte");
}
