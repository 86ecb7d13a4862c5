/*
 * Runs a driverless-physics box car against box walls in a headless host and reads back what its
 * driver recorded. AiCar builds the car and Wall the obstacles; both must be called inside
 * host.Invoke, as must changes to velocity or position. Three tests let real contacts set
 * barrierCollision and collisionPoint, then move the car or a wall and wait for the values to
 * change. The last writes those fields by hand and checks only the pedals that result. An empty
 * collisionPoint stands for no zone.
 */
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Play;

/// <summary>
/// A computer-driven car's barrier sense: the body contact flag and the end zones, seen through real
/// contacts, and what the driver's pedals do with them.
/// </summary>
public class BarrierSenseTests
{
    /// <summary>
    /// Shared by the collider and the barrier sense so that both describe the same box. Centred on
    /// the car, it reaches 0.9 to each side and 2.1 to front and back; the wall distances in the
    /// tests are worked out from these halves.
    /// </summary>
    private static readonly Vector3 BodySize = new(1.8f, 1.4f, 4.2f);

    /// <summary>A floating box car with a chasing driver (no wheels, so nothing else moves it) and its barrier sense.</summary>
    private static (Rigidbody body, AIDriver driver) AiCar(Vector3 at)
    {
        var go = new GameObject("Police");
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 1200f;
        go.AddComponent<BoxCollider>().size = BodySize;
        go.AddComponent<CarController>();
        var driver = go.AddComponent<AIDriver>();
        driver._AIType = AIType.ChaseTarget;
        // With zero-length rays the driver's obstacle rays have no reach, which leaves contacts as
        // the source of what the tests observe.
        driver.tightRayLength = driver.wideRayLength = driver.sideRayLength = 0;
        var container = new GameObject("Chase").AddComponent<AIWaypointsContainer>();
        container.target = new GameObject("Far ahead").transform;
        // The target is 500 units ahead on +Z, far beyond the few units a test moves the car, so
        // it stays in front throughout.
        container.target.position = at + new Vector3(0f, 0f, 500f);
        driver.waypointsContainer = container;
        BarriersDetection.Equip(driver, Vector3.Zero, BodySize);
        return (body, driver);
    }

    private static GameObject Wall(string name, Vector3 at, Vector3 size, string tag = BarriersDetection.BarrierTag)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// The wall's near face is at z 3.5 and the car's nose at 2.1, so the 1.4 gap closes in about
    /// half a second at speed 3. The waits run one after the other, and the last needs flag and
    /// zone clear at the same moment.
    /// </summary>
    [Fact]
    public void Driving_into_a_wall_ahead_sets_the_flag_and_the_front_zone_and_backing_off_clears_both()
    {
        using var host = new HeadlessHost();
        var (body, driver) = host.Invoke(() => AiCar(new Vector3(0f, 1f, 0f)));
        host.Invoke(() => Wall("Wall", new Vector3(0f, 1f, 4f), new Vector3(10f, 3f, 1f)));

        host.Invoke(() => body.velocity = new Vector3(0f, 0f, 3f));
        Assert.True(host.RunUntil(() => driver.collisionPoint == CollisionPointsDetection.FrontZone, 2f), "front zone never reached the wall");
        Assert.True(host.RunUntil(() => driver.barrierCollision, 2f), "the body never touched the wall");

        host.Invoke(() => body.velocity = new Vector3(0f, 0f, -4f));
        Assert.True(host.RunUntil(() => !driver.barrierCollision && driver.collisionPoint == "", 3f),
            $"still flagged: {driver.barrierCollision} '{driver.collisionPoint}'");
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The untagged wall's face is at z 3, only 0.9 from the nose, so 1.5 seconds at speed 2 is
    /// ample to reach it. The empty result therefore comes from the tag and not from a missed
    /// contact.
    /// </summary>
    [Fact]
    public void A_wall_behind_names_the_back_zone_and_untagged_walls_count_for_nothing()
    {
        using var host = new HeadlessHost();
        var (body, driver) = host.Invoke(() => AiCar(new Vector3(0f, 1f, 0f)));
        host.Invoke(() =>
        {
            Wall("Kerb stone", new Vector3(0f, 1f, 3.5f), new Vector3(10f, 3f, 1f), tag: "Untagged");
            Wall("Wall behind", new Vector3(0f, 1f, -3.5f), new Vector3(10f, 3f, 1f));
        });
        host.Invoke(() => body.velocity = new Vector3(0f, 0f, 2f));
        host.RunSeconds(1.5f);
        Assert.False(host.Invoke(() => driver.barrierCollision));
        Assert.Equal("", host.Invoke(() => driver.collisionPoint));

        host.Invoke(() => body.velocity = new Vector3(0f, 0f, -2f));
        Assert.True(host.RunUntil(() => driver.collisionPoint == CollisionPointsDetection.BackZone, 3f));
    }

    /// <summary>
    /// The inner wall faces are at x -0.85 and 0.85 while the car's sides are at 0.9, so both walls
    /// overlap it by 0.05 from the start. The flag does not count contacts: one ending clears it,
    /// and the extra half second shows that the remaining wall does not set it again.
    /// </summary>
    [Fact]
    public void The_first_of_two_barrier_contacts_to_end_clears_the_flag_though_the_other_still_touches()
    {
        using var host = new HeadlessHost();
        var (body, driver) = host.Invoke(() => AiCar(new Vector3(0f, 1f, 0f)));
        // Squeezed between two walls, one on each side.
        var left = host.Invoke(() => Wall("Left", new Vector3(-1.35f, 1f, 0f), new Vector3(1f, 3f, 8f)));
        host.Invoke(() => Wall("Right", new Vector3(1.35f, 1f, 0f), new Vector3(1f, 3f, 8f)));
        Assert.True(host.RunUntil(() => driver.barrierCollision, 1f));

        host.Invoke(() => left.transform.position = new Vector3(-20f, 1f, 0f));
        Assert.True(host.RunUntil(() => !driver.barrierCollision, 1f), "the end of one contact left the flag set");
        host.RunSeconds(0.5f);
        Assert.False(host.Invoke(() => driver.barrierCollision));
    }

    /// <summary>
    /// Without a barrier the brake follows reversing. With one it is 1, except in the "Back" rows,
    /// where it is 0 whichever way the car goes. Gas stays 1 in each row.
    /// </summary>
    [Theory]
    // barrier, zone, reversing -> the brake value the car gets (driver's gas 1, brake 0)
    [InlineData(false, "", false, 0f)]
    [InlineData(false, "", true, 1f)]
    [InlineData(true, "Back", false, 0f)]
    [InlineData(true, "Back", true, 0f)]
    [InlineData(true, "Front", false, 1f)]
    [InlineData(true, "", true, 1f)]
    public void The_brake_value_follows_the_barrier_zone_and_the_direction(bool barrier, string zone, bool reversing, float brake)
    {
        using var host = new HeadlessHost();
        var (body, driver) = host.Invoke(() => AiCar(new Vector3(0f, 1f, 0f)));
        // Kinematic, the body stays put while the pedals are read; no wall is built here, so the
        // values written below are not replaced by a contact.
        host.Invoke(() => body.isKinematic = true);
        host.Step();
        host.Invoke(() =>
        {
            driver.barrierCollision = barrier;
            driver.collisionPoint = zone;
            driver.reversing = reversing;
            driver.stuckTime = reversing ? 2.5f : 0f;
        });
        host.RunSeconds(0.1f);
        var (gas, carBrake) = host.Invoke(() => (driver.gasInput, body.GetComponent<CarController>()!.brakeInput));
        Assert.Equal(1f, gas);
        Assert.Equal(brake, carBrake);
    }
}
