/*
 * Drives cars with an AIDriver through a simulated flat track and checks chasing, waypoint
 * following and getting unstuck. Each test sets up its scene in the callback given to FlatTrack,
 * through MakeDriver, ChaseMarker and Obstacle, then advances time with Run or RunUntil. RunUntil
 * yields null when its condition is not met within the limit, so the NotNull checks are deadlines.
 * Successive calls continue the same drive, which makes their order part of each test. Changes to
 * the scene in mid-run go through Host.Invoke.
 */
namespace Avtopark.Vehicles.Tests;

public class AIDriverTests
{
    /// <summary>
    /// The driver sits on the car itself and the container on an object of its own. The AI type is
    /// left at its default, so chasing tests must set it.
    /// </summary>
    private static (AIDriver driver, AIWaypointsContainer container) MakeDriver(CarController car)
    {
        var containerObject = new GameObject("Waypoints");
        var container = containerObject.AddComponent<AIWaypointsContainer>();
        var driver = car.gameObject.AddComponent<AIDriver>();
        driver.waypointsContainer = container;
        return (driver, container);
    }

    /// <summary>A chasing driver on the car, heading for a bare marker at <paramref name="target"/>.</summary>
    private static AIDriver ChaseMarker(CarController car, Vector3 target)
    {
        var (driver, container) = MakeDriver(car);
        driver._AIType = AIType.ChaseTarget;
        var marker = new GameObject("Target");
        marker.transform.position = target;
        container.target = marker.transform;
        return driver;
    }

    /// <summary>
    /// The position is the centre of the box: a height of 3 needs y = 1.5 to stand on the ground at
    /// 0.
    /// </summary>
    private static void Obstacle(string name, Vector3 size, Vector3 position)
    {
        var obstacle = new GameObject(name);
        obstacle.AddComponent<BoxCollider>().size = size;
        obstacle.transform.position = position;
    }

    [Fact]
    public void Chases_a_target_hundred_metres_away_around_an_obstacle()
    {
        using var t = new FlatTrack(car =>
        {
            ChaseMarker(car, new Vector3(0f, 0.5f, 100f));
            // Spans x from -3 to 3 and z from 43.5 to 46.5, so it covers the line x = 0 on which
            // the target lies.
            Obstacle("Block", new Vector3(6f, 3f, 3f), new Vector3(0f, 1.5f, 45f));
        });
        var reached = t.RunUntil(c => Vector3.Distance(c.transform.position, new Vector3(0f, 0.4f, 100f)) < 8f, 40f);
        Assert.NotNull(reached);
        // Still upright on arrival: an up.Y of 0.9 is a lean of about 26 degrees.
        Assert.True(t.Get(c => c.transform.up.Y) > 0.9f);
        Assert.Empty(t.Host.Errors);
    }

    private sealed class HitCounter : Behaviour
    {
        public int hits;

        /// <summary>
        /// Counts on the object that carries it, so the victim records being hit without asking the
        /// chaser.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) => hits++;
    }

    [Fact]
    public void Chasing_driver_rams_its_target_car()
    {
        HitCounter target = null!;
        using var t = new FlatTrack(car =>
        {
            var (d, container) = MakeDriver(car);
            d._AIType = AIType.ChaseTarget;
            // Ten metres to the side, so driving straight ahead along x = 0 is not enough to meet
            // it.
            var victim = DemoCar.Build("Victim", new Vector3(10f, 0f, 60f));
            victim.externalController = true;
            target = victim.gameObject.AddComponent<HitCounter>();
            container.target = victim.transform;
        });
        Assert.NotNull(t.RunUntil(_ => target.hits > 0, 20f));
    }

    [Fact]
    public void Follows_waypoints_and_counts_them_passed()
    {
        AIDriver driver = null!;
        using var t = new FlatTrack(car =>
        {
            var (d, container) = MakeDriver(car);
            driver = d;
            d.limitSpeed = true;
            d.maximumSpeed = 50f;
            container.AddWaypoint(new Vector3(0f, 0f, 60f));
            container.AddWaypoint(new Vector3(60f, 0f, 90f));
        });
        Assert.NotNull(t.RunUntil(_ => driver.totalWaypointPassed >= 2, 40f));
        Assert.Equal(1, t.Host.Invoke(() => driver.lap));
        // Leaves 8 above the maximum of 50 for overshoot.
        Assert.True(t.Speed < 58f);
    }

    [Fact]
    public void Pushed_against_a_wall_reverses_after_two_seconds_then_drives_forward_again()
    {
        AIDriver driver = null!;
        using var t = new FlatTrack(car =>
        {
            driver = ChaseMarker(car, new Vector3(0f, 0.5f, 80f));
            // With its rays at zero length the driver cannot sense the wall and steer away, so it
            // really ends up pressed against it.
            driver.tightRayLength = driver.wideRayLength = driver.sideRayLength = 0;
            Obstacle("Wall", new Vector3(30f, 3f, 1f), new Vector3(0f, 1.5f, 8f));
        });
        // The position part rules out the standing start, where the speed is below 3 as well.
        Assert.NotNull(t.RunUntil(c => c.transform.position.Z > 4f && c.speed < 3f, 10f));
        var reversedAfter = t.RunUntil(_ => driver.reversing, 4f);
        Assert.NotNull(reversedAfter);
        // The time runs from the moment the car was found pinned, not from the driver's own count,
        // hence a range around two seconds.
        Assert.InRange(reversedAfter!.Value, 1.5f, 3.2f);
        // Three steps in order: it really rolls backwards, it leaves the reversing state, and it
        // picks up forward speed again.
        Assert.NotNull(t.RunUntil(c => c.forwardSpeed < -3f, 2f));
        Assert.NotNull(t.RunUntil(_ => !driver.reversing, 3f));
        Assert.NotNull(t.RunUntil(c => c.forwardSpeed > 3f, 3f));
    }

    [Fact]
    public void A_chaser_left_with_nothing_to_chase_brakes_to_a_halt_and_stays_there()
    {
        AIDriver driver = null!;
        using var t = new FlatTrack(car => driver = ChaseMarker(car, new Vector3(0f, 0.5f, 300f)));
        // Gets well under way first, so that the halt below is the result of braking.
        Assert.NotNull(t.RunUntil(c => c.speed > 50f, 10f));
        t.Host.Invoke(() => driver.waypointsContainer!.target = null);
        Assert.NotNull(t.RunUntil(c => c.speed < 0.5f, 6f));
        var stopped = t.Position;
        // Four seconds outlast the two-second stuck delay, so a driver that took its halt for
        // being stuck would start reversing in this time.
        t.Run(4f);
        Assert.True(Vector3.Distance(stopped, t.Position) < 0.5f, $"drifted from {stopped} to {t.Position}");
        Assert.True(t.Speed < 0.5f && !driver.reversing);
        // A new target: it drives off after it again.
        t.Host.Invoke(() => driver.waypointsContainer!.target = new GameObject("Next") { transform = { position = new Vector3(0f, 0.5f, 400f) } }.transform);
        Assert.NotNull(t.RunUntil(c => c.speed > 20f, 6f));
    }

    [Fact]
    public void Barrier_at_the_front_counts_as_stuck()
    {
        AIDriver driver = null!;
        using var t = new FlatTrack(car => driver = ChaseMarker(car, new Vector3(0f, 0.5f, 300f)));
        t.Run(3f);
        // The car is moving freely here, so the reversal that follows comes from the barrier flags
        // set by hand and not from a lack of speed.
        Assert.True(t.Speed > 20f);
        t.Host.Invoke(() => { driver.barrierCollision = true; driver.collisionPoint = "Front"; });
        Assert.NotNull(t.RunUntil(_ => driver.reversing, 2.5f));
    }
}
