/*
 * Tests the on-screen Joystick: its press notifications, the axis values it reports and how it
 * shares them with the keyboard. BuildStick puts a stick on a canvas and counts its static down
 * and up events, and OnRing turns positions in ring radii into screen pixels. A pointer call only
 * sets the finger's state; the stick reacts during the Step that follows, so the tests alternate
 * the two.
 */
using Avtopark.Characters;

namespace Avtopark.Vehicles.Tests.Characters;

public class JoystickTests
{
    // The stick's ring: 320 reference units wide, centred at (300, 300) of the 1920x1080 layout.
    private const float RingCentre = 300f, RingRadius = 160f;

    /// <summary>
    /// A class, so the event handlers and the test share the same two counters.
    /// </summary>
    private sealed class Counts
    {
        public int down, up;
    }

    private static (Joystick stick, Canvas canvas) BuildStick(HeadlessHost host, Counts counts)
    {
        Joystick stick = null!;
        Canvas canvas = null!;
        host.Invoke(() =>
        {
            canvas = new GameObject("JoystickCanvas", true).AddComponent<Canvas>();
            stick = Joystick.Create(canvas.transform, Vector2.Zero, new Vector2(RingCentre, RingCentre));
            // The events are static, but subscribing inside Invoke ties the handlers to this
            // host's game; the test with two hosts relies on that.
            Joystick.onPointerDown += () => counts.down++;
            Joystick.onPointerUp += () => counts.up++;
        });
        host.Step();
        return (stick, canvas);
    }

    /// <summary>A point given in ring radii from the stick's centre, in screen pixels.</summary>
    private static Vector2 OnRing(HeadlessHost host, float x, float y)
    {
        // Scales layout units to pixels. On a screen 960 wide the factor is 0.5, which puts the
        // ring's centre at (150, 150).
        float s = host.Headless.Width / 1920f;
        return new Vector2(RingCentre + x * RingRadius, RingCentre + y * RingRadius) * s;
    }

    [Fact]
    public void EachPressNotifiesOnceOnDownAndOnceOnUp_HoweverLongItDrags()
    {
        using var host = new HeadlessHost();
        var counts = new Counts();
        var (stick, _) = BuildStick(host, counts);

        // The second press shows that the first one left nothing behind that would swallow or
        // double a notification.
        for (int press = 1; press <= 2; press++)
        {
            host.PointerDown(OnRing(host, 0f, 0f));
            host.Step();
            for (int i = 1; i <= 8; i++)
            {
                host.PointerDown(OnRing(host, i / 8f, 0f));
                host.Step();
            }
            // While the finger is down, the down count is one ahead of the up count, even after
            // eight drag moves.
            Assert.Equal((press, press - 1), (counts.down, counts.up));
            Assert.Equal(1f, host.Invoke(() => stick.Horizontal), 2);
            Assert.Equal(0f, host.Invoke(() => stick.Vertical), 2);

            host.PointerUp();
            host.Step();
            // A further frame with no finger must not raise the up event again.
            host.Step();
            Assert.Equal((press, press), (counts.down, counts.up));
            Assert.Equal(Vector2.Zero, host.Invoke(() => stick.Direction));
            Assert.Equal(Vector2.Zero, host.Invoke(() => stick.handle!.anchoredPosition));
        }

        // A press beside the ring is no press of the stick.
        host.Click(OnRing(host, 3f, 3f));
        Assert.Equal((2, 2), (counts.down, counts.up));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Expected values follow from a dead zone of 0.1 and a length capped at one. For (2, 2) the
    /// length is 2.83, and dividing by it gives 0.7071 on both axes.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, 0f, 0f)]        // inside the dead zone
    [InlineData(0f, 0.55f, 0f, 0.5f)]      // rescaled past the dead zone: (0.55 - 0.1) / 0.9
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0f, -2.5f, 0f, -1f)]       // beyond the ring: full deflection, no more
    [InlineData(2f, 2f, 0.7071f, 0.7071f)] // diagonal past the rim keeps its direction
    public void The_stick_reads_its_deflection(float x, float y, float horizontal, float vertical)
    {
        using var host = new HeadlessHost();
        var (stick, _) = BuildStick(host, new Counts());
        // Press at the centre so a point beyond the ring is still a drag of the stick.
        host.PointerDown(OnRing(host, 0f, 0f));
        host.Step();
        host.PointerDown(OnRing(host, x, y));
        host.Step();

        Assert.Equal(horizontal, host.Invoke(() => stick.Horizontal), 2);
        Assert.Equal(vertical, host.Invoke(() => stick.Vertical), 2);
    }

    [Fact]
    public void WithNoFingerOnIt_TheKeyboardDrivesTheSameAxes()
    {
        using var host = new HeadlessHost();
        var (stick, _) = BuildStick(host, new Counts());
        host.HoldKey(KeyCode.W);
        host.HoldKey(KeyCode.LeftArrow);
        // Gives the key axes time to reach full deflection before they are read.
        host.RunSeconds(0.5f);
        Assert.Equal(1f, host.Invoke(() => stick.Vertical), 2);
        Assert.Equal(-1f, host.Invoke(() => stick.Horizontal), 2);

        // A finger on the stick takes over from the keys.
        host.PointerDown(OnRing(host, 0f, 0f));
        host.Step();
        host.PointerDown(OnRing(host, 0.5f, 0f));
        host.Step();
        Assert.True(host.Invoke(() => stick.Horizontal) > 0f);
        // W is still held here, so zero shows that the finger replaces the keys' values and is not
        // added to them.
        Assert.Equal(0f, host.Invoke(() => stick.Vertical), 2);
    }

    [Fact]
    public void HidingTheStickUnderTheFinger_EndsThePressWithItsOneNotification()
    {
        using var host = new HeadlessHost();
        var counts = new Counts();
        var (stick, canvas) = BuildStick(host, counts);
        // A pull of 0.8 reads as (0.8 - 0.1) / 0.9 = 0.78, well over the 0.5 checked below.
        host.PointerDown(OnRing(host, 0f, 0.8f));
        host.Step();
        Assert.True(host.Invoke(() => stick.Vertical) > 0.5f);

        // Hiding the canvas has to end the press by itself. The real release comes while the stick
        // is hidden, and it must not count as a second up; showing the stick again must not revive
        // the press.
        host.Invoke(() => canvas.gameObject.SetActive(false));
        host.Step();
        host.PointerUp();
        host.Step();
        host.Invoke(() => canvas.gameObject.SetActive(true));
        host.Step();

        Assert.Equal((1, 1), (counts.down, counts.up));
        Assert.False(host.Invoke(() => stick.isPressed));
        Assert.Equal(0f, host.Invoke(() => stick.Vertical), 3);
    }

    [Fact]
    public void NotificationsBelongToOneGame_AndClearingDropsEverySubscriber()
    {
        // Two games live in one process at once, so static events shared between them would show
        // up in the wrong counter.
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        var firstCounts = new Counts();
        var secondCounts = new Counts();
        BuildStick(first, firstCounts);
        BuildStick(second, secondCounts);

        first.Click(OnRing(first, 0f, 0f));
        Assert.Equal((1, 1), (firstCounts.down, firstCounts.up));
        Assert.Equal((0, 0), (secondCounts.down, secondCounts.up));

        // Clears the subscribers of the first game only: its counts stay at one after another
        // click, while the second game still hears its own.
        first.Invoke(Joystick.ClearNotifications);
        first.Click(OnRing(first, 0f, 0f));
        second.Click(OnRing(second, 0f, 0f));
        Assert.Equal((1, 1), (firstCounts.down, firstCounts.up));
        Assert.Equal((1, 1), (secondCounts.down, secondCounts.up));
    }
}
