/*
 * Moves a ThirdPersonCharacter through small worlds of box colliders and checks walls, speed,
 * falling, slopes, steps and stick control. Each test builds its floor and obstacles inside
 * host.Invoke, holds keys or a pointer, steps the host frame by frame and compares positions. The
 * character's position is at its feet, so standing on the floor means y = 0. Where a passing
 * moment matters, the extreme over all frames is kept as well as or instead of the end position.
 */
using Avtopark.Characters;

namespace Avtopark.Vehicles.Tests.Characters;

public class CharacterTests
{
    /// <summary>A static box collider (scenery) of the given size, centred at a point.</summary>
    private static BoxCollider Box(Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject("Block");
        go.transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A level floor whose top is y = 0.</summary>
    private static void Floor() => Box(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));

    /// <summary>A ramp 4 m wide whose top face starts on the floor at <paramref name="startZ"/> and climbs towards +Z.</summary>
    private static void Ramp(float degrees, float startZ, float length)
    {
        const float thickness = 0.4f;
        float a = degrees * MathF.PI / 180f;
        // A negative pitch lifts the +Z end, so the ramp rises in the direction the W key walks.
        var rotation = Quaternion.Euler(-degrees, 0f, 0f);
        // Middle of the top face, half the length up the slope from the foot. For 30 degrees,
        // startZ 2 and length 3 it is y = 0.75 and z = 2 + 1.30 = 3.30.
        var topCentre = new Vector3(0f, length / 2f * MathF.Sin(a), startZ + length / 2f * MathF.Cos(a));
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // The box centre lies half a thickness under the top face along the ramp's own normal.
        // Lowering it straight down instead would leave the foot of the slope off the floor line.
        Box(topCentre - up * (thickness / 2f), new Vector3(4f, thickness, length), rotation);
    }

    /// <summary>
    /// Creates a game object, so call it inside host.Invoke. Nothing but the character component is
    /// added by hand.
    /// </summary>
    private static ThirdPersonCharacter Walker(Vector3 at)
    {
        var go = new GameObject("Walker");
        go.transform.position = at;
        return go.AddComponent<ThirdPersonCharacter>();
    }

    private static Vector3 PositionOf(HeadlessHost host, ThirdPersonCharacter c) => host.Invoke(() => c.transform.position);

    [Theory]
    [InlineData(false, 0.5f, false)]
    [InlineData(true, 0.5f, false)]
    [InlineData(true, 0.05f, false)]  // a thin fence at a run
    [InlineData(false, 0.5f, true)]   // at 45 degrees to the wall: slides along it
    public void Walking_into_a_wall_stops_at_the_wall(bool run, float thickness, bool angled)
    {
        using var host = new HeadlessHost();
        ThirdPersonCharacter walker = null!;
        const float wallZ = 3f;
        host.Invoke(() =>
        {
            Floor();
            // Shifting the centre by half the thickness keeps the near face at wallZ for thick and
            // thin walls alike, so one expected stop fits every case.
            Box(new Vector3(0f, 1f, wallZ + thickness / 2f), new Vector3(20f, 2f, thickness));
            walker = Walker(Vector3.Zero);
        });
        host.HoldKey(KeyCode.W);
        if (angled) host.HoldKey(KeyCode.D);
        if (run) host.HoldKey(KeyCode.LeftShift);

        float furthest = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            // Tracked on every frame, because a character that enters the wall and is pushed back
            // out would look right at the end.
            furthest = MathF.Max(furthest, PositionOf(host, walker).Z);
        }

        var end = PositionOf(host, walker);
        // The body's surface meets the wall when its centre is one radius away. It may stop up to
        // 5 cm short but go only 1 mm past.
        float touching = wallZ - walker.radius;
        Assert.InRange(furthest, touching - 0.05f, touching + 0.001f);
        Assert.InRange(end.Z, touching - 0.05f, touching + 0.001f);
        Assert.Equal(0f, end.Y, 2);
        if (angled) Assert.True(end.X > 3f, $"slid only to x = {end.X}");
        else Assert.Equal(0f, end.X, 2);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 5.5f)]
    public void On_flat_ground_the_character_keeps_its_walk_or_run_speed(bool run, float expected)
    {
        using var host = new HeadlessHost();
        ThirdPersonCharacter walker = null!;
        host.Invoke(() =>
        {
            Floor();
            // Starting at z = -20 leaves room on the floor, which ends at z = 30: three seconds of
            // running cover about 16.5 m.
            walker = Walker(new Vector3(0f, 0f, -20f));
        });
        host.HoldKey(KeyCode.W);
        if (run) host.HoldKey(KeyCode.LeftShift);
        // The first second is for getting up to speed and is left out of the measurement; the next
        // two give the average.
        host.RunSeconds(1f);
        var from = PositionOf(host, walker);
        host.RunSeconds(2f);
        var to = PositionOf(host, walker);

        Assert.Equal(expected, (to.Z - from.Z) / 2f, 1);
        Assert.Equal(0f, to.X, 3);
        Assert.Equal(0f, to.Y, 3);
        Assert.True(host.Invoke(() => walker.isGrounded));

        // Letting go stops the character within a few frames rather than sliding on.
        host.ReleaseKey(KeyCode.W);
        // Allows 0.6 s for slowing down, after which the position must not change at all to three
        // decimals.
        host.RunSeconds(0.6f);
        var stopped = PositionOf(host, walker);
        host.RunSeconds(0.5f);
        Assert.Equal(stopped.Z, PositionOf(host, walker).Z, 3);
    }

    [Fact]
    public void Gravity_brings_a_character_dropped_from_two_metres_to_the_ground()
    {
        using var host = new HeadlessHost();
        ThirdPersonCharacter walker = null!;
        host.Invoke(() =>
        {
            Floor();
            walker = Walker(new Vector3(0f, 2f, 0f));
        });

        float landedAt = -1f;
        // Ends at the first grounded frame. If the character never lands in 90 frames, landedAt
        // stays -1 and the range check fails.
        for (int frame = 1; frame <= 90 && landedAt < 0f; frame++)
        {
            host.Step();
            if (host.Invoke(() => walker.isGrounded)) landedAt = frame * host.FrameTime;
        }

        // Free fall from 2 m takes sqrt(2 * 2 / 9.81) = 0.64 s.
        Assert.InRange(landedAt, 0.58f, 0.72f);
        Assert.Equal(0f, PositionOf(host, walker).Y, 3);
        // One more second shows that the character rests on the floor and neither sinks nor
        // bounces.
        host.RunSeconds(1f);
        Assert.Equal(0f, PositionOf(host, walker).Y, 3);
        Assert.True(host.Invoke(() => walker.isGrounded));
    }

    /// <summary>
    /// Each entry is a kind and a number: degrees for a ramp, metres of height for a step. The
    /// cases place the climbing limits between 42 and 60 degrees and between 0.3 and 0.6 m.
    /// </summary>
    public static TheoryData<string, bool> Obstacles => new()
    {
        { "ramp 30", true },
        { "ramp 42", true },
        { "ramp 60", false },
        { "step 0.3", true },
        { "step 0.6", false },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void GentleSlopesAndLowStepsAreClimbed_SteepOnesAndHighLedgesAreNot(string obstacle, bool climbs)
    {
        using var host = new HeadlessHost();
        ThirdPersonCharacter walker = null!;
        var parts = obstacle.Split(' ');
        // The invariant culture keeps "0.3" readable on a machine whose decimal separator is a
        // comma.
        float value = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        host.Invoke(() =>
        {
            Floor();
            // Both obstacles begin at z = 2. The step is 4 m deep around z = 4 and is centred at
            // half its height, so its top is exactly at the given value.
            if (parts[0] == "ramp") Ramp(value, 2f, 3f);
            else Box(new Vector3(0f, value / 2f, 4f), new Vector3(4f, value, 4f));
            walker = Walker(Vector3.Zero);
        });
        host.HoldKey(KeyCode.W);
        float highest = 0f;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            // The highest point counts, not the last, since a walker that has climbed the ramp can
            // drop off its far end.
            highest = MathF.Max(highest, PositionOf(host, walker).Y);
        }

        if (parts[0] == "ramp")
        {
            // Height of the ramp's upper end: 1.5 m at 30 degrees, so the walker must pass 1.3 m.
            // At 60 degrees the end is at 2.6 m and the walker must stay under 0.5 m.
            float top = 3f * MathF.Sin(value * MathF.PI / 180f);
            if (climbs) Assert.True(highest > top - 0.2f, $"reached {highest} of {top}");
            else Assert.True(highest < 0.5f, $"climbed to {highest}");
        }
        else if (climbs) Assert.Equal(value, highest, 2);
        else Assert.Equal(0f, highest, 2);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheStickWalksWhereTheCameraLooks_AndTheCharacterTurnsThatWay()
    {
        using var host = new HeadlessHost();
        ThirdPersonCharacter walker = null!;
        Vector2 stickCentre = default;
        host.Invoke(() =>
        {
            Floor();
            var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            // The camera looks along +X and 20 degrees down. Pushing the stick up must therefore
            // walk along +X, with the downward tilt adding no drift.
            camera.transform.rotation = Quaternion.Euler(20f, 90f, 0f);
            var canvas = new GameObject("Canvas", true).AddComponent<Canvas>();
            var stick = Joystick.Create(canvas.transform, Vector2.Zero, new Vector2(300f, 300f));
            walker = Walker(Vector3.Zero);
            walker.joystick = stick;
            // The stick is placed in units of a 1920-wide layout, while the pointer works in
            // screen pixels.
            stickCentre = new Vector2(300f, 300f) * (host.Headless.Width / 1920f);
        });
        host.Step();
        // The press has to land on the stick first; the later move upward then counts as a drag of
        // it.
        host.PointerDown(stickCentre);
        host.Step();
        host.PointerDown(stickCentre + new Vector2(0f, 200f));
        host.RunSeconds(1f);

        var at = PositionOf(host, walker);
        Assert.True(at.X > 1.5f, $"walked to {at}");
        Assert.Equal(0f, at.Z, 2);
        Assert.Equal(90f, host.Invoke(() => walker.transform.eulerAngles.Y), 0);
    }
}
