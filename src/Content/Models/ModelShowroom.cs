namespace Avtopark.Content.Models;

/// <summary>
/// "ModelShowroom": the five cars in a row on an open square by day, the five drivers beside them and a
/// row of disks on their tyres in front, for looking the models over (`--scene ModelShowroom`).
/// </summary>
public static class ModelShowroom
{
    public const string SceneName = "ModelShowroom";

    /// <summary>The disks shown in the front row: a spread of the catalogue and the stock wheels.</summary>
    public static readonly int[] ShownDisks = [0, 3, 4, 5, 9, 11, 12, 44, 47, 48];

    public static void Build(Scene scene)
    {
        var rs = scene.renderSettings;
        rs.skybox = new SkyMaterial(new Color(0.3f, 0.5f, 0.85f), new Color(0.82f, 0.88f, 0.95f), new Color(0.4f, 0.4f, 0.42f), "day sky");
        rs.ambientLight = new Color(0.5f, 0.52f, 0.58f);
        rs.fog = true;
        rs.fogColor = new Color(0.8f, 0.86f, 0.93f);
        rs.fogStartDistance = 40f;
        rs.fogEndDistance = 220f;

        var sunObject = new GameObject("Sun");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.94f, 0.84f);
        sun.intensity = 1.05f;
        sun.shadows = LightShadows.Soft;
        sunObject.transform.rotation = MathUtil.Euler(48f, 35f, 0f);
        rs.sun = sun;

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = cameraObject.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.farClipPlane = 400f;
        cameraObject.transform.position = new Vector3(0f, 6.2f, -13.5f);
        cameraObject.transform.LookAt(new Vector3(0f, 0.4f, 0.6f));

        Solid("Ground", MeshBuilder.Plane(300f, 300f, 4, 4, new Color(0.42f, 0.46f, 0.36f)), Vector3.Zero);
        Solid("Square", MeshBuilder.Box(new Vector3(22f, 0.02f, 12f), new Color(0.3f, 0.3f, 0.32f)), new Vector3(0f, 0.005f, 0.5f));

        for (int i = 0; i < CarModels.CarNames.Length; i++)
        {
            var car = CarModels.BuildBody(CarModels.CarNames[i]);
            car.transform.position = new Vector3((i - 2) * 3.6f, 0f, 3f);
            car.transform.rotation = MathUtil.Euler(0f, 215f, 0f);
        }

        for (int i = 0; i < CharacterModels.Names.Length; i++)
        {
            var driver = CharacterModels.Build(CharacterModels.Names[i]);
            driver.transform.position = new Vector3((i - 2) * 3.6f + 1.8f, 0f, 0.2f);
            driver.transform.rotation = MathUtil.Euler(0f, 180f, 0f);
        }

        for (int i = 0; i < ShownDisks.Length; i++)
        {
            var wheel = new GameObject("ShownWheel " + ShownDisks[i]);
            wheel.transform.position = new Vector3((i - (ShownDisks.Length - 1) / 2f) * 1.05f, 0.36f, -2.6f);
            wheel.transform.rotation = MathUtil.Euler(0f, 90f, 0f);
            wheel.transform.localScale = new Vector3(1.15f);
            var disk = WheelModels.BuildDisk(ShownDisks[i]);
            disk.transform.SetParent(wheel.transform, false);
            disk.GetComponent<MeshRenderer>()!.material.color = i % 3 == 0 ? new Color(0.1f, 0.1f, 0.11f) : new Color(0.8f, 0.81f, 0.84f);
            WheelModels.BuildTyre(i % 6).transform.SetParent(wheel.transform, false);
        }
    }

    private static void Solid(string name, Mesh mesh, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = ModelLibrary.VertexColored;
    }
}
