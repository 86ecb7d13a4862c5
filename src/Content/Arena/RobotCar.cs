using Avtopark.Content.Models;
using Avtopark.Game.Core;
using Avtopark.Game.Garage;
using Avtopark.Game.Online;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Content.Arena;

/// <summary>
/// "Vehicles/bot", the arena's robot: a heavy off-roader in matte black armour with a steel ram across the
/// nose, red glowing eyes where the headlamps were and a row of roof spikes, driven by a chasing AI driver
/// that rams the car it hunts.
/// </summary>
public static class RobotCar
{
    /// <summary>The car the robot is built on (the cars data file's "robot" record).</summary>
    public static string BaseModel => GameData.Current.cars.robot.model;

    public static GameObject Build()
    {
        var spec = GameData.Current.cars.robot;
        var car = ChaseCars.Build(BaseModel, "bot");
        var shape = CarModels.Shape(BaseModel);
        var t = car.transform;
        var body = t.Find("MainBody")?.GetComponent<MeshRenderer>();
        if (body is not null) body.sharedMaterial = new Material(new Color(0.07f, 0.07f, 0.08f), "Robot Armour") { smoothness = 0.25f, metallic = 0.6f };
        var glass = t.Find("MainGlass")?.GetComponent<MeshRenderer>();
        if (glass is not null) glass.sharedMaterial = new Material(new Color(0.35f, 0.02f, 0.02f, 0.85f), "Robot Visor") { smoothness = 0.95f };
        Armour(t, shape);
        // The armour goes with the body at the far level.
        foreach (var piece in t.Children.Where(c => c.name is "Ram" or "RamTooth" or "Eye" or "Stripe" or "Spike"))
            if (piece.GetComponent<MeshRenderer>() is { } r) r.cullDistance = CarDetail.FarDistance;
        // The armour is a dozen bolted-on pieces: they draw as one mesh per material.
        StaticParts.Merge(t, t.Children.Where(c => BodyParts.Contains(c.name)).Select(c => c.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToList());
        StaticParts.MergeWheels(t);

        var ai = ChaseCars.Drive(car, spec);
        ai.targetTag = "";
        return car;
    }

    /// <summary>The parts fixed to the body: panels, trim and the armour (the lamps that light up and the running gear are not).</summary>
    public static readonly string[] BodyParts = ["MainBody", "MainGlass", "Trim", "Chrome", "Interior", "Ram", "RamTooth", "Eye", "Stripe", "Spike"];

    private static void Armour(Transform car, CarShape shape)
    {
        var steel = ModelLibrary.Paint(new Color(0.3f, 0.31f, 0.33f), "Robot Steel", 0.5f);
        var eye = ModelLibrary.Lamp(new Color(1f, 0.1f, 0.05f), new Color(1f, 0.05f, 0.02f), "Robot Eye");
        var stripe = ModelLibrary.Paint(new Color(0.75f, 0.05f, 0.05f), "Robot Stripe", 0.4f);
        float width = shape.HalfWidth * 2f;
        ModelLibrary.Part("Ram", car, MeshBuilder.Box(new Vector3(width + 0.2f, 0.45f, 0.22f), name: "robot ram"), steel,
            new Vector3(0f, shape.Sill + 0.25f, shape.Front + 0.12f));
        for (int i = -2; i <= 2; i++)
            ModelLibrary.Part("RamTooth", car, MeshBuilder.Box(new Vector3(0.12f, 0.12f, 0.35f), name: "robot ram tooth"), steel,
                new Vector3(i * width * 0.2f, shape.Sill + 0.25f, shape.Front + 0.35f));
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            ModelLibrary.Part("Eye", car, MeshBuilder.Box(new Vector3(0.28f, 0.1f, 0.05f), name: "robot eye"), eye,
                new Vector3(side * shape.HalfWidth * 0.62f, shape.Belt - 0.12f, shape.Front + 0.01f));
            ModelLibrary.Part("Stripe", car, MeshBuilder.Box(new Vector3(0.02f, 0.1f, (shape.Front - shape.Rear) * 0.8f), name: "robot stripe"), stripe,
                new Vector3(side * (shape.HalfWidth + 0.012f), shape.Sill + (shape.Belt - shape.Sill) * 0.5f, (shape.Front + shape.Rear) * 0.5f));
        }
        float mid = (shape.Glasshouse[0].X + shape.Glasshouse[^1].X) * 0.5f;
        for (int i = -2; i <= 2; i++)
        {
            float z = mid + i * 0.35f;
            ModelLibrary.Part("Spike", car, MeshBuilder.Box(new Vector3(0.1f, 0.32f, 0.1f), name: "robot spike"), steel,
                new Vector3(0f, shape.RoofAt(z) + 0.16f, z));
        }
    }
}
