/*
 * Checks the built driver figure: its animation state follows its speed, and its pivots and height
 * come out as asked. The first test moves the root by hand each frame and watches the state and a
 * leg; the second inspects a freshly built figure without stepping.
 */
using Avtopark.Characters;

namespace Avtopark.Vehicles.Tests.Characters;

public class DriverAnimationTests
{
    /// <summary>
    /// DeltaAngle undoes the wrap of Euler angles, so a leg at 350 degrees counts as a swing of 10
    /// and not 350.
    /// </summary>
    private static float Swing(Transform pivot) => MathF.Abs(Mathf.DeltaAngle(0f, pivot.localEulerAngles.X));

    [Theory]
    [InlineData(0f, "Idle")]
    [InlineData(2f, "Walk")]
    [InlineData(5.5f, "Run")]
    public void The_driver_stands_walks_or_runs_by_its_speed(float speed, string state)
    {
        using var host = new HeadlessHost();
        GameObject driver = null!;
        host.Invoke(() => driver = DriverRig.Build(new DriverLook { name = "Tester", cap = true, moustache = true, belly = true }));
        host.Step();

        float widest = 0f;
        for (int i = 0; i < 120; i++)
        {
            // The driver is displaced directly, with no key or stick held, so the state has to
            // come from the distance covered per frame.
            host.Invoke(() => driver.transform.position += new Vector3(0f, 0f, speed * host.FrameTime));
            host.Step();
            // The first 31 frames are skipped so that settling into the state does not affect the
            // widest swing.
            if (i > 30) widest = MathF.Max(widest, host.Invoke(() => Swing(driver.transform.FindDeep(DriverRig.LeftLeg)!)));
        }

        Assert.Equal(state, host.Invoke(() => driver.GetComponent<Animator>()!.currentState));
        if (speed == 0f) Assert.True(widest < 0.5f, $"legs swing {widest} degrees standing still");
        else Assert.InRange(widest, 15f, 60f);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void EveryNamedPivotIsBuilt_AndTheHeightScalesTheModelNotTheRoot()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var tall = DriverRig.Build(new DriverLook { height = 2f });
            foreach (var name in new[] { DriverRig.Body, DriverRig.Torso, DriverRig.Head, DriverRig.LeftArm, DriverRig.RightArm,
                         DriverRig.LeftForearm, DriverRig.RightForearm, DriverRig.LeftLeg, DriverRig.RightLeg, DriverRig.LeftShin, DriverRig.RightShin })
                Assert.NotNull(tall.transform.FindDeep(name));
            // The root must stay at scale one even for a 2 m driver; the height shows only in the
            // top of the rendered meshes.
            Assert.Equal(Vector3.One, tall.transform.localScale);
            float top = tall.GetComponentsInChildren<MeshRenderer>().Max(r => r.bounds.max.Y);
            Assert.InRange(top, 1.9f, 2.15f);
        });
    }
}
