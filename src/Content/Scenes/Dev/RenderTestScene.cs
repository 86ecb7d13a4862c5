/*
 * Builds a fixed dusk scene from simple meshes, for judging rendering by eye or by screenshot.
 * Register hands Build to the scene registry; Build sets the look and camera first, then places
 * the ground, road and props, and calls a helper each for the car, the street lamp and the UI
 * panel. Meshes go through Solid, which falls back to one shared matte material. The car and the
 * lamp are parent objects whose parts are placed in the parent's own coordinates.
 */
using Avtopark.Content.Models;

namespace Avtopark.Content.Scenes.Dev;

/// <summary>
/// "RenderTest": a look-development scene at dusk. A car-like body with a red marker on its right side
/// and a red stripe on the right half of its roof (so a mirrored picture shows at once), a street lamp, a few props on a ground plane, sky gradient,
/// fog and a small UI panel. The camera stands behind the car, looking forward along +Z.
/// </summary>
public sealed class RenderTestScene : IContentRegistrar
{
    public const string SceneName = "RenderTest";

    /// <summary>The marker's colour, pure enough for screenshot checks to find.</summary>
    public static readonly Color MarkerColor = new(1f, 0.05f, 0.05f);

    public void Register() => SceneRegistry.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        SceneLook.Dusk.Apply(scene);
        // The camera sits 9 behind and 3.2 above the origin, where the car stands, and aims at a
        // point 0.8 high, which tilts it down by about 15 degrees.
        SceneLook.MainCamera(55f, 400f, new Vector3(0f, 3.2f, -9f), lookAt: new Vector3(0f, 0.8f, 0f));

        Solid("Ground", MeshBuilder.Plane(300f, 300f, 6, 6, new Color(0.36f, 0.42f, 0.3f)), Vector3.Zero);
        // The box is 0.02 thick and centred at 0.01, so its top lies just above the ground plane
        // and the two surfaces do not flicker through each other.
        Solid("Road", MeshBuilder.Box(new Vector3(8f, 0.02f, 300f), new Color(0.22f, 0.22f, 0.24f)), new Vector3(0f, 0.01f, 0f));
        BuildCar();
        BuildStreetLamp(new Vector3(-5.5f, 0f, 6f));
        // Meshes are centred on their position, so each prop is raised by half its height to rest
        // on the ground: 0.5 for the crate, 0.8 for the ball, 0.6 for the barrel.
        Solid("Crate", MeshBuilder.Box(Vector3.One, new Color(0.65f, 0.5f, 0.3f)), new Vector3(4.5f, 0.5f, 4f));
        Solid("Ball", MeshBuilder.Sphere(0.8f, 12, 8, new Color(0.3f, 0.55f, 0.85f)), new Vector3(-3f, 0.8f, 10f));
        Solid("Barrel", MeshBuilder.Cylinder(0.5f, 1.2f, 10, new Color(0.55f, 0.6f, 0.25f)), new Vector3(5f, 0.6f, 12f));
        // Heights cycle through 5, 7 and 9, and the centre height 2.5 + i % 3 is always half of
        // that. Even houses stand on the left, odd ones on the right. House 4, for example, is 7
        // high with its centre at 3.5, at x -14 and z 63.
        for (int i = 0; i < 6; i++)
            Solid("House " + i, MeshBuilder.Box(new Vector3(8f, 5f + i % 3 * 2f, 8f), new Color(0.7f, 0.66f, 0.6f)), new Vector3(i % 2 == 0 ? -14f : 14f, 2.5f + i % 3, 15f + i * 12f));

        BuildPanel();
    }

    /// <summary>
    /// Returns the new object so that callers can still turn it. With a parent, the position is
    /// relative to that parent.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Vector3 position, Material? material = null, Transform? parent = null)
        => ModelLibrary.Part(name, parent, mesh, material ?? Matte, position);

    /// <summary>
    /// Shared by the parts that name no material, so a change to it shows on all of them. Their
    /// colours come from the mesh; parts with their own material use white meshes instead.
    /// </summary>
    private static readonly Material Matte = new("matte");

    private static void BuildCar()
    {
        var car = new GameObject("Car");
        var paint = new Material(new Color(0.85f, 0.82f, 0.78f), "paint") { smoothness = 0.6f };
        // Each point is distance along the car, then height, listed in order around the outline.
        // The quarter turn below maps the first value to Z, so positive values are the front.
        Vector2[] profile =
        [
            new(-2.1f, 0.35f), new(2.1f, 0.35f), new(2.15f, 0.8f), new(1.0f, 0.95f),
            new(0.45f, 1.45f), new(-1.2f, 1.45f), new(-1.75f, 0.95f), new(-2.15f, 0.85f),
        ];
        // The side profile lies in the plane of Z (forward) and Y; turning it about Y lays it along the car.
        var body = MeshBuilder.Extrude(profile, 1.7f, Color.white);
        Solid("Body", MeshBuilder.Merge([MeshPart.At(body, Vector3.Zero, new Vector3(0f, -90f, 0f))]), Vector3.Zero, paint, car.transform);

        // Centred on the profile's slope between (1.0, 0.95) and (0.45, 1.45), whose middle is
        // about (0.73, 1.2). The turn of -45 degrees leans the top backwards to follow that slope.
        var glass = new Material(new Color(0.55f, 0.7f, 0.85f, 0.45f), "glass") { transparent = true, smoothness = 0.9f };
        Solid("Windscreen", MeshBuilder.Box(new Vector3(1.5f, 0.4f, 0.05f), Color.white), new Vector3(0f, 1.2f, 0.75f), glass, car.transform)
            .transform.localRotation = Quaternion.Euler(-45f, 0f, 0f);

        // One mesh serves all four wheels. The cylinder stands upright, so each wheel is turned 90
        // degrees about Z to lay its axle across the car; the centre height equals the radius,
        // which puts the tyre on the ground.
        var tyre = MeshBuilder.Cylinder(0.36f, 0.25f, 12, new Color(0.1f, 0.1f, 0.1f));
        foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.3f), (0.85f, -1.3f) })
            Solid("Wheel", tyre, new Vector3(x, 0.36f, z), null, car.transform).transform.localRotation = Quaternion.Euler(0f, 0f, 90f);

        // Unlit, so the dusk lighting does not shade the colour that screenshot checks look for.
        var marker = new Material(MarkerColor, "marker") { unlit = true };
        // Reaches from x 0.855 to 0.905, just outside the body's side at 0.85, so the paint does
        // not hide it.
        Solid("RightMarker", MeshBuilder.Box(new Vector3(0.05f, 0.45f, 1.6f), Color.white), new Vector3(0.88f, 0.75f, -0.2f), marker, car.transform);
        // Its underside is at 1.45, the height of the roof, and it spans x 0.275 to 0.625, wholly
        // right of the centre line.
        Solid("RoofMarker", MeshBuilder.Box(new Vector3(0.35f, 0.04f, 1.4f), Color.white), new Vector3(0.45f, 1.47f, -0.35f), marker, car.transform);

        var lamp = new Material(new Color(1f, 0.95f, 0.8f), "head light") { emissionColor = new Color(1f, 0.9f, 0.6f) };
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Solid("HeadLight", MeshBuilder.Box(new Vector3(0.3f, 0.15f, 0.05f), Color.white), new Vector3(x, 0.7f, 2.13f), lamp, car.transform);
            var beam = new GameObject("HeadLightBeam");
            beam.transform.SetParent(car.transform, false);
            // Slightly ahead of the lamp block, whose front face is at 2.155, so the light starts
            // outside it.
            beam.transform.localPosition = new Vector3(x, 0.7f, 2.2f);
            // A positive turn about X points the beam down: from a height of 0.7, its centre meets
            // the ground about 5 ahead.
            beam.transform.localRotation = Quaternion.Euler(8f, 0f, 0f);
            var spot = beam.AddComponent<Light>();
            spot.type = LightType.Spot;
            spot.range = 25f;
            spot.spotAngle = 50f;
            spot.intensity = 1.4f;
            spot.color = new Color(1f, 0.95f, 0.8f);
        }
    }

    private static void BuildStreetLamp(Vector3 at)
    {
        var lamp = new GameObject("StreetLamp");
        lamp.transform.position = at;
        Solid("Pole", MeshBuilder.Cylinder(0.09f, 5f, 8, new Color(0.3f, 0.3f, 0.32f)), new Vector3(0f, 2.5f, 0f), null, lamp.transform);
        // Centred at 0.65 with a length of 1.4, the arm starts at the pole and reaches towards the
        // road, ending just past the bulb at 1.3.
        Solid("Arm", MeshBuilder.Box(new Vector3(1.4f, 0.1f, 0.1f), new Color(0.3f, 0.3f, 0.32f)), new Vector3(0.65f, 4.95f, 0f), null, lamp.transform);
        var glow = new Material(new Color(1f, 0.85f, 0.55f), "lamp glow") { emissionColor = new Color(1f, 0.8f, 0.45f), unlit = true };
        Solid("Bulb", MeshBuilder.Sphere(0.22f, 8, 6, Color.white), new Vector3(1.3f, 4.8f, 0f), glow, lamp.transform);
        var lightObject = new GameObject("LampLight");
        lightObject.transform.SetParent(lamp.transform, false);
        // Hangs 0.3 below the bulb's centre, outside its radius of 0.22.
        lightObject.transform.localPosition = new Vector3(1.3f, 4.5f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.type = LightType.Point;
        light.range = 12f;
        light.intensity = 1.6f;
        light.color = new Color(1f, 0.8f, 0.5f);
    }

    private static void BuildPanel()
    {
        var canvasObject = new GameObject("Canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(canvasObject.transform, false);
        var prt = (RectTransform)panel.transform;
        // Anchors and pivot all sit at the top left corner, so the position below means 40 in from
        // the left and 40 down from the top at any screen size.
        prt.anchorMin = new Vector2(0f, 1f);
        prt.anchorMax = new Vector2(0f, 1f);
        prt.pivot = new Vector2(0f, 1f);
        prt.anchoredPosition = new Vector2(40f, -40f);
        prt.sizeDelta = new Vector2(520f, 150f);
        var image = panel.AddComponent<Image>();
        image.color = new Color(0.05f, 0.05f, 0.06f, 0.8f);
        image.cornerRadius = 16f;

        var label = new GameObject("Title", typeof(RectTransform));
        label.transform.SetParent(panel.transform, false);
        var lrt = (RectTransform)label.transform;
        // The anchors span the whole panel, so the offsets act as margins: 28 at the sides and 20
        // above and below leave 464 by 110 for the text.
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.offsetMin = new Vector2(28f, 20f);
        lrt.offsetMax = new Vector2(-28f, -20f);
        var text = label.AddComponent<Text>();
        text.text = "Avtopark\nRender test - dusk";
        text.fontSize = 48;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleLeft;
    }
}
