using Avtopark.Content;
using Avtopark.Content.Models;

namespace Avtopark.Game.Tests.Garage;

/// <summary>
/// Every car draws its levels of detail within their triangle budgets, and one level hands over to the next
/// without a gap or a doubled car, by the renderer's own rule (the detail point, what is shown at a distance,
/// the mesh drawn there).
/// </summary>
public class CarDetailTests
{
    public static TheoryData<string> Cars() => new()
    {
        "Vehicles/Lada Niva", "Vehicles/Gaz-23", "Vehicles/Lada Samara", "Vehicles/Izh-2125", "Vehicles/Uaz 390995",
        "Vehicles/Police", "Vehicles/bot",
    };

    private static GameObject Place(string path)
    {
        GameContent.Register();
        var car = Object.Instantiate(Resources.Load<Prefab>(path)!);
        car.SetActive(true);
        return car;
    }

    /// <summary>What the car draws with the camera <paramref name="distance"/> metres from its root: each drawn part and its mesh.</summary>
    private static List<(MeshRenderer renderer, Mesh mesh)> Drawn(GameObject car, float distance)
    {
        var eye = car.transform.position + Vector3.Normalize(new Vector3(0.7f, 0.2f, 0.7f)) * distance;
        var result = new List<(MeshRenderer, Mesh)>();
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.isVisible || r.Mesh is null || r.shadowPatch) continue;
            float d = r.anchored ? Vector3.Distance(r.detailPoint, eye) : Vector3.Distance(r.bounds.center, eye);
            if (r.ShownAt(d) && r.MeshAt(d) is { triangles.Length: > 0 } mesh) result.Add((r, mesh));
        }
        return result;
    }

    private static int Triangles(IEnumerable<(MeshRenderer renderer, Mesh mesh)> drawn) => drawn.Sum(d => d.mesh.triangles.Length / 3);

    [Theory]
    [MemberData(nameof(Cars))]
    public void Each_level_keeps_to_its_triangle_budget(string path)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var car = Place(path);
            // Near, just past the close-up and just short of the mid level: the whole car, and each wheel with its brake.
            foreach (float d in (ReadOnlySpan<float>)[CarDetail.CloseUpDistance + 0.5f, CarDetail.MidDistance - 0.5f])
            {
                var near = Drawn(car, d);
                Assert.True(Triangles(near) <= 4000, $"{path} at {d} m draws {Triangles(near)} triangles");
                foreach (string side in CarModels.WheelSides)
                {
                    var wheel = car.transform.Find("Wheels/WheelRoot_" + side)!;
                    var brake = car.transform.Find("Brakes/Brake_" + side)!;
                    int n = Triangles(near.Where(x => x.renderer.transform.IsChildOf(wheel) || x.renderer.transform.IsChildOf(brake)));
                    Assert.InRange(n, 60, 400);
                }
            }
            int mid = Triangles(Drawn(car, CarDetail.MidDistance + 0.5f)), far = Triangles(Drawn(car, CarDetail.FarDistance + 0.5f));
            Assert.True(mid <= 1000, $"{path} from {CarDetail.MidDistance} m draws {mid} triangles");
            Assert.True(far <= 300, $"{path} from {CarDetail.FarDistance} m draws {far} triangles");
            Assert.True(far > 100, $"{path} far is only {far} triangles");
            return 0;
        });
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_levels_hand_over_without_a_gap_or_a_doubled_car(string path)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var car = Place(path);
            var t = car.transform;
            for (float d = 1f; d < 150f; d += 0.25f)
            {
                var drawn = Drawn(car, d).Select(x => x.renderer.transform).ToList();
                // One body and one set of wheels at every distance, whichever level draws them.
                int bodies = drawn.Count(x => x.name == CarDetail.FarBodyName || x == t.Find("MainBody") || x.name.StartsWith(StaticParts.Prefix + "Police Body", StringComparison.Ordinal));
                Assert.True(bodies == 1, $"{path} at {d} m draws {bodies} bodies");
                int wheels = drawn.Any(x => x.IsChildOf(t.Find("Wheels/WheelRoot_FL")!)) ? 1 : 0;
                wheels += drawn.Count(x => x.name is CarDetail.MidName or CarDetail.FarName);
                Assert.True(wheels == 1, $"{path} at {d} m draws {wheels} sets of wheels");
            }
            return 0;
        });
    }

    [Fact]
    public void The_far_body_wears_the_paint_the_body_is_given_after_the_car_is_built()
    {
        using var host = new HeadlessHost();
        var far = host.Invoke(() =>
        {
            var car = Place("Vehicles/Lada Samara");
            car.transform.Find("MainBody")!.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(new Color(0.1f, 0.7f, 0.2f), "Owner's paint");
            return car.transform.Find(CarDetail.FarBodyName)!.GetComponent<MeshRenderer>()!;
        });
        host.Step(2);
        Assert.Equal("Owner's paint", host.Invoke(() => far.sharedMaterial!.name));
    }
}
