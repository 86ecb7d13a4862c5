/*
 * Pins down the rotation conventions and the transform hierarchy that other engine code builds on.
 * The first three tests use the maths helpers alone and need no host; the others create
 * GameObjects and therefore run inside host.Invoke. Comparisons allow a small tolerance, because
 * the results come out of floating-point rotations and scales.
 */
namespace Avtopark.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Each row gives the Euler angles in degrees, the vector to turn and the vector expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // turning right about Y brings forward onto +X
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // pitching down about X points forward at -Y
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // rolling about Z turns +X to +Y
    public void Euler_rotations_follow_the_left_handed_conventions(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var q = MathUtil.Euler(ex, ey, ez);
        var r = Vector3.Transform(new Vector3(vx, vy, vz), q);
        Assert.True(r.ApproximatelyEquals(new Vector3(rx, ry, rz)), r.ToString());
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 300f, 5f)]
    [InlineData(350f, 0f, 180f)]
    [InlineData(0f, 135f, 270f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // The rotations are compared and not the angles, because different triples can describe
        // the same rotation: 350 and -10 degrees, for example.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var combined = MathUtil.Euler(30f, 40f, 50f);
        // In a quaternion product the right-hand factor acts first, so this reads from right to
        // left as Z, X, Y.
        var manual = MathUtil.AngleAxis(40f, Vector3.UnitY) * MathUtil.AngleAxis(30f, Vector3.UnitX) * MathUtil.AngleAxis(50f, Vector3.UnitZ);
        Assert.True(MathUtil.Angle(combined, manual) < 0.01f);
    }

    [Fact]
    public void Parent_child_world_and_local_conversions()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var parent = new GameObject("P").transform;
            parent.position = new Vector3(10, 0, 0);
            parent.rotation = MathUtil.Euler(0, 90, 0);
            parent.localScale = new Vector3(2, 2, 2);
            var child = new GameObject("C").transform;
            child.SetParent(parent, false);
            // The parent's scale turns (0, 0, 1) into (0, 0, 2), its 90 degree turn makes that (2,
            // 0, 0), and its position brings the child to (12, 0, 0).
            child.localPosition = new Vector3(0, 0, 1);

            Assert.True(child.position.ApproximatelyEquals(new Vector3(12, 0, 0)));
            Assert.True(child.forward.ApproximatelyEquals(Vector3.UnitX));
            Assert.True(parent.InverseTransformPoint(child.position).ApproximatelyEquals(child.localPosition));

            // Passing true keeps the world pose, so the parent's scale of 2 moves into the child's
            // local scale. Attaching it again below must undo this.
            child.SetParent(null, true);
            Assert.True(child.position.ApproximatelyEquals(new Vector3(12, 0, 0)));
            Assert.True(child.localScale.ApproximatelyEquals(new Vector3(2, 2, 2)));

            child.SetParent(parent, true);
            Assert.True(child.localPosition.ApproximatelyEquals(new Vector3(0, 0, 1)));
        });
    }

    [Fact]
    public void Look_at_rotate_and_sibling_order()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var t = new GameObject("T").transform;
            t.LookAt(new Vector3(-5, 0, 0));
            Assert.True(t.forward.ApproximatelyEquals(-Vector3.UnitX));
            Assert.True(t.up.ApproximatelyEquals(Vector3.UnitY));

            t.rotation = Quaternion.Identity;
            t.Rotate(0, 90, 0);
            // After the first turn forward is +X. Pitching about the object's own X axis brings it
            // to -Y, whereas a turn about the world X axis would leave it at +X.
            t.Rotate(90, 0, 0, Space.Self);
            Assert.True(t.forward.ApproximatelyEquals(-Vector3.UnitY));

            var parent = new GameObject("Parent").transform;
            var a = new GameObject("a").transform;
            var b = new GameObject("b").transform;
            a.SetParent(parent);
            b.SetParent(parent);
            // Moving b to the front pushes a from index 0 to index 1.
            b.SetSiblingIndex(0);
            Assert.Equal("b", parent.GetChild(0).name);
            Assert.Equal(1, a.GetSiblingIndex());
            Assert.Same(a, parent.Find("a"));
        });
    }
}
