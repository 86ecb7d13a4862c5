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

    public static TheoryData<string, string[], string[]> Cars() => new()
    {
        { PoliceCar.Path, PoliceCar.BodyParts, ["HeadLights", "TailLights", "LightBar/Blue", "LightBar/Red"] },
        { "Vehicles/bot", RobotCar.BodyParts, ["HeadLights", "TailLights"] },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_draws_fewer_meshes_and_its_merged_meshes_hold_the_parts_they_replaced(string path, string[] bodyParts, string[] kept)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameContent.Register();
            var police = Object.Instantiate(Resources.Load<Prefab>(path)!);
            police.SetActive(true);
            var car = police.transform;
            Matrix4x4.Invert(car.localToWorldMatrix, out var toCar);
            Matrix4x4 ToCar(Transform t) => t.localToWorldMatrix * toCar;
            static bool Draws(MeshRenderer r) => r.enabled && r.Mesh is { triangles.Length: > 0 };

            var fixedParts = bodyParts.SelectMany(p => p.Contains('/', StringComparison.Ordinal) ? [car.Find(p)!] : car.Children.Where(c => c.name == p))
                .Select(t => t.GetComponent<MeshRenderer>()!).Where(r => r.Mesh is { triangles.Length: > 0 }).ToList();
            var merged = police.GetComponentsInChildren<MeshRenderer>().Where(r => r.name.StartsWith(StaticParts.Prefix, StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(merged);
            Assert.True(fixedParts.Count(Draws) + merged.Count < fixedParts.Count, "no draw saved");

            foreach (var m in merged)
            {
                // The parts switched off for this mesh: their triangles, in place and in their colours.
                var replaced = fixedParts.Where(r => !r.enabled && (r.sharedMaterial == m.sharedMaterial
                    || (m.sharedMaterial!.color == Color.white && !merged.Any(x => x.sharedMaterial == r.sharedMaterial)))).ToList();
                var expected = replaced.SelectMany(r => Triangles(r.Mesh!, ToCar(r.transform), r.sharedMaterial == m.sharedMaterial ? null : Color32.From(r.sharedMaterial!.color))).Order(StringComparer.Ordinal).ToList();
                Assert.Equal(expected, Triangles(m.Mesh!, ToCar(m.transform)));
                // From where the interior is left out on its own, the merged mesh leaves it out too.
                if (m.farMesh is { } far)
                {
                    var near = replaced.Where(r => r.cullDistance == 0f);
                    Assert.Equal(near.SelectMany(r => Triangles(r.Mesh!, ToCar(r.transform), r.sharedMaterial == m.sharedMaterial ? null : Color32.From(r.sharedMaterial!.color))).Order(StringComparer.Ordinal), Triangles(far, ToCar(m.transform)));
                    Assert.Equal(replaced.Max(r => r.cullDistance), m.farMeshDistance);
                }
            }
            // The lamps that light up, the roof bar's flashing lenses and the running gear keep their own draws.
            foreach (var keep in kept)
                Assert.True(car.Find(keep)!.GetComponent<MeshRenderer>()!.enabled, keep);
            Assert.All(car.Find("Wheels")!.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.enabled, r.name));
            return 0;
        });
    }
}
