using Avtopark.Content.Scenes;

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
        SceneLook.Showroom.Apply(scene);
        SceneLook.MainCamera(42f, 400f, new Vector3(0f, 6.2f, -13.5f), lookAt: new Vector3(0f, 0.4f, 0.6f));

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

    private static void Solid(string name, Mesh mesh, Vector3 position) => ModelLibrary.Part(name, null, mesh, ModelLibrary.VertexColored, position);
}
