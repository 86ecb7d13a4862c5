/*
 * Checks four pieces of the rendering model: projection between world and screen, the choice of
 * main camera, ownership of renderer materials, and the meshes the builders make. The tests that
 * need scene objects open a HeadlessHost and do all their work in one Invoke, without stepping a
 * frame. The mesh test needs no host, since it works on plain mesh data. MakeCamera supplies
 * tagged cameras at a given pose.
 */
namespace Avtopark.Engine.Tests.Rendering;

public class RenderingModelTests
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Cam") { tag = Camera.MainCameraTag };
        go.transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The last two numbers are lower bounds, checked with half a pixel of slack. A mirrored x axis
    /// would put the point at x = 3 left of 640 and fail the 640.5 bound; a y axis growing
    /// downwards would fail the third row in the same way.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]   // straight ahead lands in the middle of the screen
    [InlineData(3f, 0f, 10f, 641f, 360f)]   // a point to the right lands right of the middle (x > 640)
    [InlineData(0f, 3f, 10f, 640f, 361f)]   // a point above lands above the middle (y grows upwards)
    public void World_to_screen_point_keeps_right_on_the_right_and_up_on_top(float x, float y, float z, float minX, float minY)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
            var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
            Assert.True(p.X >= minX - 0.5f, $"x {p.X}");
            Assert.True(p.Y >= minY - 0.5f, $"y {p.Y}");
            Assert.Equal(10f, p.Z, 3);
        });
    }

    [Fact]
    public void Screen_point_ray_and_world_to_screen_are_inverse()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var cam = MakeCamera(new Vector3(5, 4, -8), MathUtil.Euler(20, 30, 0));
            var target = new Vector3(9, 1, 6);
            var screen = cam.WorldToScreenPoint(target);
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var toTarget = Vector3.Normalize(target - ray.origin);
            // A dot product above 0.9999 allows less than one degree between the ray and the true
            // direction.
            Assert.True(Vector3.Dot(toTarget, Vector3.Normalize(ray.direction)) > 0.9999f);
            // The whole screen vector goes back in, because its Z carries the depth that a 2D
            // screen position has lost.
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(back.ApproximatelyEquals(target, 1e-2f), back.ToString());
        });
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main_camera()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            // Enabled but without the tag, so it must not be picked, neither before the tagged
            // camera exists nor after that one is disabled.
            var other = new GameObject("Other").AddComponent<Camera>();
            Assert.Null(Camera.main);
            var main = MakeCamera(Vector3.Zero, Quaternion.Identity);
            Assert.Same(main, Camera.main);
            main.enabled = false;
            Assert.Null(Camera.main);
            Assert.NotNull(other);
        });
    }

    [Fact]
    public void Renderer_material_is_its_own_copy_while_shared_material_is_shared()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var shared = new Material(Color.red, "paint");
            var a = new GameObject("A").AddComponent<MeshRenderer>();
            var b = new GameObject("B").AddComponent<MeshRenderer>();
            a.sharedMaterial = shared;
            b.sharedMaterial = shared;
            // Reading material gives this renderer its own copy, so the blue must reach neither b
            // nor the shared asset.
            a.material.color = Color.blue;
            Assert.Equal(Color.red, b.sharedMaterial!.color);
            Assert.Equal(Color.red, shared.color);
            // The copy is made once: a fresh one on each read would fail here and lose the blue.
            Assert.Same(a.material, a.material);
            Assert.Equal(Color.blue, a.material.color);
        });
    }

    [Fact]
    public void Mesh_builders_produce_consistent_closed_shapes()
    {
        var box = MeshBuilder.Box(new Vector3(2, 1, 4));
        Assert.Equal(0, box.triangles.Length % 3);
        Assert.All(box.triangles, i => Assert.InRange(i, 0, box.vertexCount - 1));
        Assert.True(box.bounds.size.ApproximatelyEquals(new Vector3(2, 1, 4)));

        var merged = MeshBuilder.Merge([
            MeshPart.At(box, new Vector3(0, 0, 0)),
            MeshPart.At(MeshBuilder.Cylinder(0.5f, 1f), new Vector3(5, 0, 0)),
        ]);
        // Merging keeps the vertices of both parts and welds none, so the counts add up.
        Assert.Equal(box.vertexCount + MeshBuilder.Cylinder(0.5f, 1f).vertexCount, merged.vertexCount);
        // The box is 2 wide and placed at the origin, so only a cylinder that was really shifted
        // to x = 5 can push the bounds past 5.
        Assert.True(merged.bounds.max.X > 5f);
    }
}
