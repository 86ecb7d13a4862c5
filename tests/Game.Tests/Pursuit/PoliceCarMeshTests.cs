using Avtopark.Content;
using Avtopark.Content.Arena;
using Avtopark.Content.Models;
using Avtopark.Content.Pursuit;

namespace Avtopark.Game.Tests.Pursuit;

/// <summary>The patrol car's and the arena robot's fixed parts draw as one mesh per material and look as the parts did.</summary>
public class PoliceCarMeshTests
{
    private static List<string> Triangles(Mesh mesh, Matrix4x4 toCar, Color32? paint = null)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        var result = new List<string>();
        string Corner(int i)
        {
            var p = Vector3.Transform(v[i], toCar);
            var c = paint ?? (i < mesh.colors.Length ? mesh.colors[i] : new Color32(255, 255, 255, 255));
            return FormattableString.Invariant($"{p.X:0.000},{p.Y:0.000},{p.Z:0.000}/{c.r},{c.g},{c.b}");
        }
        for (int i = 0; i + 2 < t.Length; i += 3) result.Add(Corner(t[i]) + " " + Corner(t[i + 1]) + " " + Corner(t[i + 2]));
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    public static TheoryData<string, string[], string[], bool> Cars() => new()
    {
        { PoliceCar.Path, PoliceCar.BodyParts, ["HeadLights", "TailLights", "LightBar/Blue", "LightBar/Red"], true },
        { "Vehicles/bot", RobotCar.BodyParts, ["HeadLights", "TailLights"], false },
    };

    /// <summary>
    /// Under <paramref name="root"/>, the merged renderers draw fewer meshes than <paramref name="parts"/> did, with
    /// the triangles of the parts they switched off, in place and in their colours, near and far.
    /// </summary>
    private static void Check(Transform root, List<MeshRenderer> parts)
    {
        Matrix4x4.Invert(root.localToWorldMatrix, out var toRoot);
        Matrix4x4 ToRoot(Transform t) => t.localToWorldMatrix * toRoot;
        static bool Draws(MeshRenderer r) => r.enabled && r.Mesh is { triangles.Length: > 0 };
        parts = parts.Where(r => r.Mesh is { triangles.Length: > 0 }).ToList();
        var merged = root.Children.Select(c => c.GetComponent<MeshRenderer>()).OfType<MeshRenderer>()
            .Where(r => r.name.StartsWith(StaticParts.Prefix, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(merged);
        Assert.True(parts.Count(Draws) + merged.Count < parts.Count, $"no draw saved under {root.name}");
        foreach (var m in merged)
        {
            var replaced = parts.Where(r => !r.enabled && (r.sharedMaterial == m.sharedMaterial
                || (m.sharedMaterial!.color == Color.white && !merged.Any(x => x.sharedMaterial == r.sharedMaterial)))).ToList();
            List<string> Of(IEnumerable<MeshRenderer> rs, bool far) => rs.SelectMany(r => Triangles(far && r.farMesh is { } f ? f : r.Mesh!, ToRoot(r.transform),
                r.sharedMaterial == m.sharedMaterial ? null : Color32.From(r.sharedMaterial!.color))).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(Of(replaced, far: false), Triangles(m.Mesh!, ToRoot(m.transform)));
            // From where a part was left out or swapped for its stand-in, the merged mesh does the same.
            if (m.farMesh is { } farMesh)
            {
                Assert.Equal(Of(replaced.Where(r => r.cullDistance == 0f), far: true), Triangles(farMesh, ToRoot(m.transform)));
                Assert.Equal(replaced.Max(r => Math.Max(r.cullDistance, r.farMeshDistance)), m.farMeshDistance);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_draws_fewer_meshes_and_its_merged_meshes_hold_the_parts_they_replaced(string path, string[] bodyParts, string[] kept, bool patrol)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameContent.Register();
            var police = Object.Instantiate(Resources.Load<Prefab>(path)!);
            police.SetActive(true);
            var car = police.transform;

            var fixedParts = bodyParts.SelectMany(p => p.Contains('/', StringComparison.Ordinal) ? [car.Find(p)!] : car.Children.Where(c => c.name == p))
                .Select(t => t.GetComponent<MeshRenderer>()!).ToList();
            Check(car, fixedParts);
            // A patrol car's wheels (disk, rim and tyre) and brakes (disc and caliper) are one mesh each.
            var gear = new List<Transform>();
            gear.AddRange(car.Find("Wheels")!.GetComponentsInChildren<Transform>().Where(t => t.name.StartsWith("Wheel_", StringComparison.Ordinal)));
            if (patrol) gear.AddRange(car.Find("Brakes")!.Children);
            foreach (var part in gear)
                Check(part, part.GetComponentsInChildren<MeshRenderer>().Where(r => !r.name.StartsWith(StaticParts.Prefix, StringComparison.Ordinal)).ToList());
            // The lamps that light up and the roof bar's flashing lenses keep their own draws.
            foreach (var keep in kept)
                Assert.True(car.Find(keep)!.GetComponent<MeshRenderer>()!.enabled, keep);
            if (!patrol)
            {
                var own = car.Find("Brakes")!.GetComponentsInChildren<MeshRenderer>()
                    .Concat(car.GetComponentsInChildren<MeshRenderer>().Where(r => r.name.StartsWith("Disk_", StringComparison.Ordinal)));
                Assert.All(own, r => Assert.True(r.enabled, r.name));
            }
            // A chaser is never seen from its wheel arches: it has no struts.
            Assert.Null(car.Find("Suspension"));
            Assert.DoesNotContain(car.GetComponentsInChildren<Transform>(includeInactive: true), t => t.name == "AbsorberDown");
            return 0;
        });
    }

    /// <summary>Every patrol car folds the same parts: the second car shares the first's merged meshes instead of building and uploading its own.</summary>
    [Fact]
    public void Patrol_cars_share_their_merged_meshes()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameContent.Register();
            List<Mesh> Merged()
            {
                var car = Object.Instantiate(Resources.Load<Prefab>(PoliceCar.Path)!);
                car.SetActive(true);
                return car.GetComponentsInChildren<MeshRenderer>().Where(r => r.name.StartsWith(StaticParts.Prefix, StringComparison.Ordinal)).Select(r => r.Mesh!).ToList();
            }
            var first = Merged();
            var second = Merged();
            Assert.NotEmpty(first);
            Assert.Equal(first.Count, second.Count);
            Assert.All(first.Zip(second), p => Assert.Same(p.First, p.Second));
            return 0;
        });
    }
}
