using Avtopark.Game.Play;

namespace Avtopark.Content.Models;

/// <summary>
/// The struts behind the wheels: per wheel a shock absorber whose upper half hangs from the body and whose
/// lower half rides on the brake with the wheel, a coil spring between them, and the brake hung on its
/// wheel's travel. <see cref="SuspensionScript"/> keeps the halves pointed at each other and the spring
/// stretched between them; <see cref="AbsorberPositioning"/> keeps each brake at its wheel.
/// </summary>
internal static class SuspensionModels
{
    /// <summary>How far inboard of the wheel centre the lower mount sits, and the upper mount above and inboard of that.</summary>
    private const float LowerInboard = 0.07f, UpperInboard = 0.2f, UpperRise = 0.36f;

    private static readonly Color Steel = new(0.42f, 0.43f, 0.45f);
    private static readonly Color SpringPaint = new(0.85f, 0.62f, 0.12f);

    /// <summary>
    /// Adds a strut to every wheel of a car template whose wheel colliders and brakes are in wheel order, and
    /// hangs each brake on its wheel's travel. Without <paramref name="struts"/> (a car only ever seen from
    /// outside) the brakes are hung and no strut is built.
    /// </summary>
    public static void Add(GameObject car, CarShape shape, IReadOnlyList<WheelCollider> wheels, bool struts = true)
    {
        var holder = struts ? new GameObject("Suspension") : null;
        holder?.transform.SetParent(car.transform, false);
        var metal = ModelLibrary.Matte(Steel, "SuspensionSteel");
        var coil = ModelLibrary.Paint(SpringPaint, "SuspensionSpring", 0.5f);
        for (int i = 0; i < CarModels.WheelSides.Length && i < wheels.Count; i++)
        {
            string side = CarModels.WheelSides[i];
            var brake = car.transform.Find($"Brakes/Brake_{side}");
            if (brake is null) continue;
            var hanger = brake.gameObject.AddComponent<AbsorberPositioning>();
            hanger.wheelCollider = wheels[i].GetComponent<Vehicles.VehicleWheel>();
            if (holder is null) continue;
            bool right = i < 2;
            var centre = brake.localPosition;
            float inward = right ? -1f : 1f;

            var assembly = new GameObject("Suspension_" + side);
            assembly.transform.SetParent(holder.transform, false);
            assembly.transform.localPosition = centre + new Vector3(inward * UpperInboard, UpperRise, 0f);

            var up = ModelLibrary.Part("AbsorberUp", assembly.transform, UpperMesh(), metal);
            var spring = ModelLibrary.Part("Spring", up.transform, SpringMesh(), coil, new Vector3(0f, 0f, 0.05f));
            // The lower half rides on the brake, so it follows the wheel up and down.
            var down = ModelLibrary.Part("AbsorberDown", brake, LowerMesh(), metal, new Vector3(-LowerInboard, 0f, 0f));

            // The strut hides in the wheel arch: from a few car lengths away nothing of it shows.
            foreach (var part in (ReadOnlySpan<GameObject>)[up, spring, down]) part.GetComponent<MeshRenderer>()!.cullDistance = CullDistance;
            // Past the close-up, fewer sides and a coil of four steps a turn.
            foreach (var (part, near) in (ReadOnlySpan<(GameObject, Mesh)>)[(up, NearUpperMesh()), (spring, NearSpringMesh()), (down, NearLowerMesh())])
            {
                var r = part.GetComponent<MeshRenderer>()!;
                r.farMesh = near;
                r.farMeshDistance = CarDetail.CloseUpDistance;
            }

            var strut = assembly.AddComponent<SuspensionScript>();
            strut.AbsorberUp = up;
            strut.AbsorberDown = down;
            strut.Spring = spring;
        }
    }

    /// <summary>
    /// Metres from the camera beyond which the struts are not drawn: far enough for the garage's suspension
    /// page, which shows the springs' tops over the wheels from beside the car.
    /// </summary>
    public const float CullDistance = 15f;

    // Halves and spring point along their local +Z, the way the script turns them.
    private static readonly Matrix4x4 AlongZ = Matrix4x4.CreateRotationY(-MathF.PI / 2f);

    /// <summary>The body of the damper: a fat tube with a cap.</summary>
    private static Mesh UpperMesh() => ModelLibrary.Get("mesh:absorber-up", () =>
    {
        var m = new ModelMesh { color = Color.white };
        m.Tube(0f, 0.2f, 0.034f, 10, false);
        m.Ring(0f, 0f, 0.05f, 10, false);
        m.Tube(-0.015f, 0f, 0.05f, 10, false);
        m.Ring(0.2f, 0f, 0.034f, 10, true);
        return Turned(m, "AbsorberUp");
    });

    private static Mesh NearUpperMesh() => ModelLibrary.Get("mesh:absorber-up-near", () =>
    {
        var m = new ModelMesh { color = Color.white };
        m.Tube(0f, 0.2f, 0.034f, 6, false);
        m.Ring(0f, 0f, 0.05f, 6, false);
        m.Tube(-0.015f, 0f, 0.05f, 6, false);
        return Turned(m, "AbsorberUp near");
    });

    private static Mesh NearLowerMesh() => ModelLibrary.Get("mesh:absorber-down-near", () =>
    {
        var m = new ModelMesh { color = Color.white };
        m.Tube(0f, 0.24f, 0.016f, 4, false);
        m.Tube(-0.02f, 0.02f, 0.03f, 5, false);
        return Turned(m, "AbsorberDown near");
    });

    /// <summary>The coil from a car length away: four steps a turn of a three-sided wire, the sides that face out only.</summary>
    private static Mesh NearSpringMesh() => ModelLibrary.Get("mesh:spring-near", () =>
    {
        var m = new ModelMesh { color = Color.white };
        const int turns = 5, steps = 4;
        const float radius = 0.062f, wire = 0.011f;
        float length = SuspensionScript.SpringModelLength;
        Vector3 At(int k, float r, float dz)
        {
            float a = k * MathF.Tau / steps;
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), length * k / (turns * steps) + dz);
        }
        for (int k = 0; k < turns * steps; k++)
        {
            // Outer edge, and an edge above and below on the inside: two faces out, one in towards the damper.
            Vector3 o0 = At(k, radius + wire, 0), o1 = At(k + 1, radius + wire, 0);
            Vector3 u0 = At(k, radius - wire, wire), u1 = At(k + 1, radius - wire, wire);
            Vector3 d0 = At(k, radius - wire, -wire), d1 = At(k + 1, radius - wire, -wire);
            var mid = (o0 + o1) * 0.5f;
            var outward = new Vector3(mid.X, mid.Y, 0f);
            m.Quad(o0, o1, u1, u0, outward + new Vector3(0, 0, radius));
            m.Quad(o0, o1, d1, d0, outward - new Vector3(0, 0, radius));
            m.Quad(u0, u1, d1, d0, -outward);
        }
        return m.ToMesh("Spring near");
    });

    /// <summary>The piston rod with its lower eye.</summary>
    private static Mesh LowerMesh() => ModelLibrary.Get("mesh:absorber-down", () =>
    {
        var m = new ModelMesh { color = Color.white };
        m.Tube(0f, 0.24f, 0.016f, 8, false);
        m.Ring(0.24f, 0f, 0.016f, 8, true);
        m.Tube(-0.02f, 0.02f, 0.03f, 8, false);
        m.Ring(-0.02f, 0f, 0.03f, 8, false);
        return Turned(m, "AbsorberDown");
    });

    /// <summary>A coil of five turns, <see cref="SuspensionScript.SpringModelLength"/> long at scale 1.</summary>
    private static Mesh SpringMesh() => ModelLibrary.Get("mesh:spring", () =>
    {
        var m = new ModelMesh { color = Color.white };
        const int turns = 5, steps = 10;
        const float radius = 0.062f;
        float length = SuspensionScript.SpringModelLength;
        Vector3 At(int k)
        {
            float a = k * MathF.Tau / steps;
            return new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), length * k / (turns * steps));
        }
        for (int k = 0; k < turns * steps; k++)
        {
            var a = At(k);
            var b = At(k + 1);
            m.Beam(a, b, 0.016f, 0.016f, new Vector3(a.X, a.Y, 0f));
        }
        return m.ToMesh("Spring");
    });

    private static Mesh Turned(ModelMesh along, string name)
    {
        var m = new ModelMesh();
        m.Add(along.ToMesh(name), AlongZ);
        return m.ToMesh(name);
    }
}
