/*
 * Assembles a drivable car in code, from a root object with a rigid body down to its lamps. Build
 * creates the root, hangs the two collider boxes, the wheels and the lamps under it, and adds the
 * controller last, when those children already exist. AddWheel makes each wheel as a physics mount
 * plus a separate visible model, and AddMesh gives every visible part its mesh and material.
 * Positions are local to the root, whose origin is level with the wheel mounts.
 */
namespace Avtopark.Vehicles;

/// <summary>
/// A complete small saloon built from primitives: body, four wheels with models, head lights, tyre
/// smoke and a camera configuration. The test track, the tests and the benchmarks drive it; it is also
/// the template for hand-built cars (wheel layout, suspension and tyre values of an ordinary car).
/// </summary>
public static class DemoCar
{
    /// <summary>
    /// The mounts sit at plus and minus 0.72 across and at 1.25 and -1.2 along the car, giving a
    /// track of 1.44 and a wheelbase of 2.45.
    /// </summary>
    public const float WheelRadius = 0.31f;
    public const float TrackHalfWidth = 0.72f;
    public const float FrontAxle = 1.25f;
    public const float RearAxle = -1.2f;

    /// <summary>Height of the car's origin above flat ground when it rests on its wheels.</summary>
    public const float RideHeight = 0.41f;

    /// <summary>Builds the car at a point of the ground (its wheels on that height).</summary>
    public static CarController Build(string name, Vector3 groundPosition, Quaternion? rotation = null, Color? color = null)
    {
        var root = new GameObject(name);
        // RideHeight must agree with the wheel values in AddWheel: radius 0.31 plus half of the
        // 0.2 suspension travel (target position 0.5) makes 0.41. Change one of them alone and a
        // new car drops or is pushed up.
        root.transform.SetPositionAndRotation(groundPosition + Vector3.UnitY * RideHeight, rotation ?? Quaternion.Identity);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1150f;
        rb.angularDrag = 0.1f;
        // Slightly ahead of the midpoint between the axles (0.05 against 0.025), so the front
        // wheels carry about 51% of the weight.
        rb.centerOfMass = new Vector3(0f, 0.12f, 0.05f);

        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0f, 0.42f, 0f);
        var box = body.AddComponent<BoxCollider>();
        box.size = new Vector3(1.62f, 0.62f, 4.1f);
        box.friction = 0.3f;
        var cabin = new GameObject("Cabin");
        cabin.transform.SetParent(root.transform, false);
        // The cabin's underside is at 0.70 and the body's top at 0.73, so the boxes overlap by
        // 0.03 and leave no gap.
        cabin.transform.localPosition = new Vector3(0f, 0.95f, -0.25f);
        var cabinBox = cabin.AddComponent<BoxCollider>();
        cabinBox.size = new Vector3(1.4f, 0.5f, 2.1f);
        cabinBox.friction = 0.3f;

        var paint = color ?? new Color(0.85f, 0.2f, 0.15f);
        AddMesh(body, MeshBuilder.Box(box.size, paint, "car body"));
        AddMesh(cabin, MeshBuilder.Box(cabinBox.size, Color.white, "car cabin"), new Material(new Color(0.55f, 0.7f, 0.85f, 0.6f), "car glass") { transparent = true, smoothness = 0.9f });

        foreach (var (wheelName, x, z) in new[] { ("FL", -TrackHalfWidth, FrontAxle), ("FR", TrackHalfWidth, FrontAxle), ("RL", -TrackHalfWidth, RearAxle), ("RR", TrackHalfWidth, RearAxle) })
            AddWheel(root, wheelName, new Vector3(x, 0f, z));

        var lights = new List<Light>();
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            var lamp = new GameObject("HeadLight");
            lamp.transform.SetParent(root.transform, false);
            // The body's front face is at 2.05, so the lamp sits 0.01 outside it.
            lamp.transform.localPosition = new Vector3(x, 0.5f, 2.06f);
            var light = lamp.AddComponent<Light>();
            light.type = LightType.Spot;
            light.range = 40f;
            light.spotAngle = 60f;
            light.intensity = 2f;
            light.color = new Color(1f, 0.95f, 0.8f);
            light.enabled = false;
            lights.Add(light);
        }

        var car = root.AddComponent<CarController>();
        car.lowBeamLights.AddRange(lights);
        root.AddComponent<CameraConfig>();
        return car;
    }

    private static void AddWheel(GameObject root, string name, Vector3 localMount)
    {
        var mount = new GameObject("Wheel_" + name);
        mount.transform.SetParent(root.transform, false);
        mount.transform.localPosition = localMount;
        var wc = mount.AddComponent<WheelCollider>();
        wc.radius = WheelRadius;
        wc.mass = 18f;
        wc.suspensionDistance = 0.2f;
        wc.suspensionSpring = new JointSpring(38000f, 4200f, 0.5f);
        wc.forceAppPointDistance = 0.1f;
        var vw = mount.AddComponent<VehicleWheel>();
        vw.wheelCollider = wc;
        // The sign of Z alone decides the axle, so a front mount must lie ahead of the root's
        // origin.
        vw.isFront = localMount.Z > 0f;
        vw.canSteer = vw.isFront;
        vw.canHandbrake = !vw.isFront;

        var model = new GameObject("Model_" + name);
        model.transform.SetParent(root.transform, false);
        var tyre = new GameObject("Tyre");
        tyre.transform.SetParent(model.transform, false);
        // The quarter turn lays the cylinder's axis across the car. It is on the child, so posing
        // the model, which is what the wheel is given, leaves it intact.
        tyre.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        AddMesh(tyre, MeshBuilder.Cylinder(WheelRadius, 0.22f, 14, new Color(0.08f, 0.08f, 0.08f), "tyre"));
        vw.wheelModel = model.transform;

        vw.allWheelParticles.Add(TyreSmoke.Create(root.transform, "Smoke_" + name));
    }

    /// <summary>
    /// One instance shared by all parts without their own material, on every car: changing it
    /// recolours them all.
    /// </summary>
    private static readonly Material VertexColours = new(Color.white, "demo car");

    private static void AddMesh(GameObject go, Mesh mesh, Material? material = null)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material ?? VertexColours;
    }
}
