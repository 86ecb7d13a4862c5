using Avtopark.Content.Models;
using Avtopark.Game.Core;
using Avtopark.Game.Garage;
using Avtopark.Game.Play;
using Avtopark.Game.Pursuit;
using Avtopark.Vehicles;

namespace Avtopark.Content.Pursuit;

/// <summary>
/// "Vehicles/Police": a white patrol car with a blue stripe along each side and a flashing blue and red roof
/// bar, a looping siren, driven by a chasing AI driver. It is the saloon's body and running gear with a
/// stronger engine, without the player's customiser, car behaviour or camera set-up.
/// </summary>
public static class PoliceCar
{
    public const string Path = "Vehicles/Police";

    private static readonly Color Stripe = new(0.05f, 0.22f, 0.62f);

    /// <summary>The car the patrol car is built on (the cars data file's "police" record).</summary>
    public static string Model => GameData.Current.cars.police.model;

    public static GameObject Build()
    {
        var spec = GameData.Current.cars.police;
        var car = ChaseCars.Build(Model, "Police");
        car.tag = DamageCollisionScript.PoliceTag;

        var shape = CarModels.Shape(Model);
        var body = car.transform.Find("MainBody")?.GetComponent<MeshRenderer>();
        if (body is not null) body.sharedMaterial = new Material(new Color(0.95f, 0.96f, 0.97f), "Police Body") { smoothness = 0.6f, metallic = 0.15f };
        Livery(car.transform, shape);
        LightBar(car, shape);
        MergeBody(car.transform);

        ChaseCars.Drive(car, spec);

        var siren = car.AddComponent<AudioSource>();
        siren.clip = PursuitSounds.Siren;
        siren.loop = true;
        siren.playOnAwake = true;
        siren.volume = 0.35f;
        siren.spatialBlend = 1f;
        siren.minDistance = 8f;
        siren.maxDistance = 220f;
        return car;
    }

    /// <summary>A blue band along each flank at the door handles' height, and a blue bonnet badge.</summary>
    private static void Livery(Transform car, CarShape shape)
    {
        var paint = ModelLibrary.Paint(Stripe, "Police Stripe", 0.5f);
        float length = (shape.Front - shape.Rear) * 0.86f;
        float mid = (shape.Front + shape.Rear) * 0.5f;
        float y = shape.Sill + (shape.Belt - shape.Sill) * 0.55f;
        // Both flanks' bands are one mesh: one draw per car instead of two, with 21 cars on the streets.
        var bands = ModelLibrary.Get("mesh:police-stripes:" + shape.Name, () =>
        {
            var band = MeshBuilder.Box(new Vector3(0.02f, 0.16f, length), name: "police stripe");
            var m = new ModelMesh();
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                m.Add(band, Matrix4x4.CreateTranslation(side * (shape.HalfWidth + 0.012f), y, mid));
            return m.ToMesh("police stripes");
        });
        ModelLibrary.Part("Stripe", car, bands, paint);
    }

    /// <summary>The parts fixed to the body, which the flashing lamps, the lamp glass and the running gear are not.</summary>
    public static readonly string[] BodyParts = ["MainBody", "MainGlass", "Trim", "Chrome", "Interior", "Stripe", "LightBar/Base"];

    /// <summary>
    /// Up to 21 patrol cars chase at once, most of them close: their fixed parts draw as one mesh per material.
    /// The livery and the roof bar's base go with the body at the far level; the flashing lenses stay to any distance.
    /// </summary>
    private static void MergeBody(Transform car)
    {
        foreach (string part in (ReadOnlySpan<string>)["Stripe", "LightBar/Base"])
            if (car.Find(part)?.GetComponent<MeshRenderer>() is { } r) r.cullDistance = CarDetail.FarDistance;
        var parts = BodyParts.Select(p => car.Find(p)?.GetComponent<MeshRenderer>()).OfType<MeshRenderer>();
        StaticParts.Merge(car, parts);
        StaticParts.MergeWheels(car, painted: true);
        StaticParts.MergeBrakes(car);
    }

    private static void LightBar(GameObject car, CarShape shape)
    {
        float z = (shape.Glasshouse[0].X + shape.Glasshouse[^1].X) * 0.5f;
        float roof = shape.RoofAt(z);
        var bar = new GameObject("LightBar");
        bar.transform.SetParent(car.transform, false);
        bar.transform.localPosition = new Vector3(0f, roof + 0.02f, z);
        ModelLibrary.Part("Base", bar.transform, MeshBuilder.Box(new Vector3(1.1f, 0.06f, 0.28f), name: "light bar base"), ModelLibrary.Matte(new Color(0.12f, 0.12f, 0.13f), "Light Bar Base"), new Vector3(0f, 0.03f, 0f));
        var blue = new Material(new Color(0.2f, 0.4f, 1f), "Light Bar Blue") { emissionColor = Color.black, smoothness = 0.9f };
        var red = new Material(new Color(1f, 0.15f, 0.12f), "Light Bar Red") { emissionColor = Color.black, smoothness = 0.9f };
        var lens = MeshBuilder.Box(new Vector3(0.5f, 0.14f, 0.24f), name: "light bar lens");
        ModelLibrary.Part("Blue", bar.transform, lens, blue, new Vector3(-0.27f, 0.13f, 0f));
        ModelLibrary.Part("Red", bar.transform, lens, red, new Vector3(0.27f, 0.13f, 0f));

        var flasher = bar.AddComponent<PoliceLightBar>();
        flasher.blue = blue;
        flasher.red = red;
        flasher.blueLight = Lamp(bar.transform, "BlueLight", new Vector3(-0.4f, 0.4f, 0f), new Color(0.2f, 0.4f, 1f));
        flasher.redLight = Lamp(bar.transform, "RedLight", new Vector3(0.4f, 0.4f, 0f), new Color(1f, 0.15f, 0.1f));
    }

    private static Light Lamp(Transform parent, string name, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = color;
        light.range = 14f;
        light.intensity = 2.2f;
        light.enabled = false;
        return light;
    }
}
