/*
 * Tests how pointer input finds its target and which events follow: clicks, selection, drags and
 * hover. Tests build canvases inside Invoke, step one frame, then send input at points that
 * UiBuilder.Screen converts from canvas units to screen positions. Click listeners fill counters
 * or lists, and the small probe components at the end record the handler calls a button does not
 * expose. Many tests place graphics on top of one another, so a press that reaches the wrong one
 * shows up in the result.
 */
namespace Avtopark.Engine.Tests.UI;

public class EventSystemTests
{
    [Fact]
    public void TopMostGraphicTakesThePress_LaterSiblingsAndHigherCanvasesFirst()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        host.Invoke(() =>
        {
            var low = UiBuilder.Canvas("Low", sortingOrder: 5);
            var a = UiBuilder.Button("UnderSibling", low, 100, 100);
            var b = UiBuilder.Button("OverSibling", low, 150, 100);
            a.onClick.AddListener(() => clicks.Add("UnderSibling"));
            b.onClick.AddListener(() => clicks.Add("OverSibling"));

            // Created first, so earlier in hierarchy, yet on top by its sorting order.
            var high = UiBuilder.Canvas("High", sortingOrder: 10);
            high.transform.SetAsFirstSibling();
            var top = UiBuilder.Button("OnHighCanvas", high, 900, 100);
            top.onClick.AddListener(() => clicks.Add("OnHighCanvas"));
            // Made after the button on the high canvas and at the same spot, so it would win if
            // creation order decided.
            var cover = UiBuilder.Button("Covered", low, 900, 100);
            cover.onClick.AddListener(() => clicks.Add("Covered"));

            // Same sorting order: the canvas later in the hierarchy is on top.
            var first = UiBuilder.Canvas("SameOrderFirst", sortingOrder: 20);
            var second = UiBuilder.Canvas("SameOrderSecond", sortingOrder: 20);
            UiBuilder.Button("InFirst", first, 1400, 100).onClick.AddListener(() => clicks.Add("InFirst"));
            UiBuilder.Button("InSecond", second, 1400, 100).onClick.AddListener(() => clicks.Add("InSecond"));
        });
        host.Step();

        host.Click(UiBuilder.Screen(host, 170, 150));   // overlap of the two siblings
        host.Click(UiBuilder.Screen(host, 120, 150));   // only the lower sibling
        host.Click(UiBuilder.Screen(host, 950, 150));   // both canvases
        host.Click(UiBuilder.Screen(host, 1450, 150));  // two canvases of one order
        host.Click(UiBuilder.Screen(host, 1500, 900));  // nothing

        // One entry per press that hit something: the graphic in front takes the click and those
        // behind it get nothing.
        Assert.Equal(new[] { "OverSibling", "UnderSibling", "OnHighCanvas", "InSecond" }, clicks);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AChildWithoutHandlersPassesThePressToItsButton_AndGraphicsThatTakeNoHitsLetItThrough()
    {
        using var host = new HeadlessHost();
        int clicks = 0, underneath = 0;
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            // Fills the whole canvas behind the rest, so a press that slips past the other
            // graphics is counted here.
            UiBuilder.Button("Beneath", canvas, 0, 0, 1920, 1080).onClick.AddListener(() => underneath++);
            var button = UiBuilder.Button("Play", canvas, 100, 100, 400, 200);
            button.onClick.AddListener(() => clicks++);
            // The label covers the whole button and is hit first. It has no pointer handler, so
            // the press goes up to its parent, the button.
            UiBuilder.Rect("Label", button, 0, 0, 400, 200).gameObject.AddComponent<Text>().text = "PLAY";
            var glow = UiBuilder.Panel("Glow", canvas, 1000, 100, 400, 200);
            // Drawn in front of "Beneath" but left out of hit testing, so the second click goes
            // through to it.
            glow.raycastTarget = false;
        });
        host.Step();

        host.Click(UiBuilder.Screen(host, 300, 200));
        host.Click(UiBuilder.Screen(host, 1200, 200));

        Assert.Equal(1, clicks);
        // This one comes from the click on the glow; the click on "Play" must not reach the button
        // behind it as well.
        Assert.Equal(1, underneath);
    }

    [Fact]
    public void APressSelectsTheSelectableBeforeDownHandlersRun_AndAPressElsewhereClearsIt()
    {
        using var host = new HeadlessHost();
        GameObject? seenAtDown = null;
        GameObject button = null!;
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            // Takes the press but is not selectable, so pressing it must clear the selection.
            UiBuilder.Panel("Background", canvas, 0, 0, 1920, 1080);
            var b = UiBuilder.Button("Garage", canvas, 100, 100);
            // Reads the selection from inside the down handler. That pins the order: the button is
            // selected first and the handlers run after, so they can rely on it.
            b.gameObject.AddComponent<DownProbe>().OnDown = () => seenAtDown = EventSystem.current.currentSelectedGameObject;
            button = b.gameObject;
        });
        host.Step();

        host.Click(UiBuilder.Screen(host, 150, 150));
        Assert.Same(button, seenAtDown);
        Assert.Same(button, host.Invoke(() => EventSystem.current.currentSelectedGameObject));

        host.Click(UiBuilder.Screen(host, 1000, 800));
        Assert.Null(host.Invoke(() => EventSystem.current.currentSelectedGameObject));
    }

    /// <summary>
    /// These names must match the cases of the switch in the test. One that matched none would
    /// leave the button unlocked and fail on the click count.
    /// </summary>
    public static TheoryData<string> Locks => new() { "not interactable", "button disabled", "group locked", "object inactive" };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_locked_button_neither_clicks_nor_gets_selected(string lockKind)
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        // Starts as a real object, so a null after the press proves that the handler ran and saw
        // no selection. Starting from null would prove nothing.
        GameObject? seenAtDown = new GameObject("sentinel");
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            var panel = UiBuilder.Rect("Page", canvas, 0, 0, 1920, 1080);
            var b = UiBuilder.Button("Buy", panel, 100, 100);
            b.onClick.AddListener(() => clicks++);
            b.gameObject.AddComponent<DownProbe>().OnDown = () => seenAtDown = EventSystem.current.currentSelectedGameObject;
            switch (lockKind)
            {
                case "not interactable": b.interactable = false; break;
                case "button disabled": b.enabled = false; break;
                // The group sits on the parent, so this checks that the lock reaches the controls
                // below it.
                case "group locked": panel.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
                case "object inactive": b.gameObject.SetActive(false); break;
            }
        });
        host.Step();

        host.Click(UiBuilder.Screen(host, 150, 150));

        Assert.Equal(0, clicks);
        Assert.Null(host.Invoke(() => EventSystem.current.currentSelectedGameObject));
        // An inactive object is not hit and its handler does not run, so the sentinel is still
        // there in that case.
        if (lockKind != "object inactive") Assert.Null(seenAtDown);
    }

    [Fact]
    public void ReleasingOffTheButtonIsNoClick_AndAGroupThatLetsPressesThroughHidesItsGraphics()
    {
        using var host = new HeadlessHost();
        int front = 0, back = 0;
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            UiBuilder.Button("Back", canvas, 0, 0, 400, 400).onClick.AddListener(() => back++);
            var overlay = UiBuilder.Rect("FadingOverlay", canvas, 0, 0, 1920, 1080);
            // Makes everything below the overlay invisible to presses, so "Front" cannot be
            // clicked although it lies on top.
            overlay.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            UiBuilder.Button("Front", overlay, 100, 100).onClick.AddListener(() => front++);
        });
        host.Step();

        host.PointerDown(UiBuilder.Screen(host, 150, 150));
        host.Step();
        // No PointerUp came in between, so this carries the held press to an empty part of the
        // canvas, where it is then released.
        host.PointerDown(UiBuilder.Screen(host, 1500, 900));
        host.Step();
        host.PointerUp();
        host.Step();

        Assert.Equal(0, front);
        Assert.Equal(0, back);   // pressed over one place, released over another: no click

        // Pressed and released at one spot, this is a click, and it passes through "Front" to the
        // button behind.
        host.Click(UiBuilder.Screen(host, 150, 150));
        Assert.Equal(0, front);
        Assert.Equal(1, back);
    }

    [Fact]
    public void DragEventsFollowThePointer_AndDraggingAListCancelsTheButtonUnderTheFinger()
    {
        using var host = new HeadlessHost();
        DragProbe list = null!;
        int rowClicks = 0;
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            var area = UiBuilder.Panel("List", canvas, 0, 0, 800, 1000);
            // The drag handlers are on the list, while the press lands on the row inside it. The
            // row handles no drags, so they must go up to the list.
            list = area.gameObject.AddComponent<DragProbe>();
            UiBuilder.Button("Row", area, 0, 400, 800, 200).onClick.AddListener(() => rowClicks++);
        });
        host.Step();

        var from = UiBuilder.Screen(host, 400, 500);
        var to = UiBuilder.Screen(host, 400, 800);
        host.Drag(from, to, frames: 4);

        Assert.Equal(0, rowClicks);
        Assert.Equal("begin", list.Events[0]);
        Assert.Equal("end", list.Events[^1]);
        // The deltas add up to the full distance, so the movement made before the drag was
        // recognised is not lost.
        Assert.Equal(to.Y - from.Y, list.TotalDelta.Y, 3);
        // The press position stays where the pointer went down, not where the drag began.
        Assert.Equal(from, list.PressPosition);

        // The cancelled click belonged to that one press; the row answers the next tap as usual.
        host.Click(from);
        Assert.Equal(1, rowClicks);
        Assert.Equal("end", list.Events[^1]);   // a tap is no drag
    }

    [Fact]
    public void Enter_and_exit_follow_the_hover()
    {
        using var host = new HeadlessHost();
        HoverProbe outer = null!, inner = null!;
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            var panel = UiBuilder.Panel("Panel", canvas, 0, 0, 800, 800);
            outer = panel.gameObject.AddComponent<HoverProbe>();
            inner = UiBuilder.Panel("Item", panel, 100, 100, 200, 200).gameObject.AddComponent<HoverProbe>();
        });

        // The pointer only moves here, with no button down: first over the panel alone, then over
        // the item inside it, then off both.
        host.Headless.MovePointer(UiBuilder.Screen(host, 50, 50));
        host.Step();
        host.Headless.MovePointer(UiBuilder.Screen(host, 150, 150));
        host.Step();
        host.Headless.MovePointer(UiBuilder.Screen(host, 1500, 1000));
        host.Step();

        // One pair for the panel: an extra exit and enter would appear if going onto the item
        // counted as leaving it.
        Assert.Equal(new[] { "enter", "exit" }, outer.Events);   // moving onto a child stays inside the parent
        Assert.Equal(new[] { "enter", "exit" }, inner.Events);
    }

    [Fact]
    public void Tap_finds_only_active_objects_on_a_shown_canvas()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        host.Invoke(() =>
        {
            var shown = UiBuilder.Canvas("Shown");
            var hidden = UiBuilder.Canvas("Hidden");
            UiBuilder.Button("Back", hidden, 0, 0).onClick.AddListener(() => clicks.Add("hidden Back"));
            UiBuilder.Button("Back", shown, 600, 0).onClick.AddListener(() => clicks.Add("shown Back"));
            UiBuilder.Button("Closed", shown, 0, 600).gameObject.SetActive(false);
            // Switches off the canvas component while its objects stay active, so a search by
            // active state alone could still pick this "Back".
            hidden.enabled = false;
        });
        host.Step();

        // Tap returns false when it finds no usable object of that name, whether there is none or
        // it is inactive.
        Assert.False(host.Tap("Nowhere"));
        Assert.False(host.Tap("Closed"));
        Assert.True(host.Tap("Back"));
        // Holding for half a second and letting go on the button is still a click, hence the
        // second entry.
        Assert.True(host.Hold("Back", 0.5f));
        Assert.Equal(new[] { "shown Back", "shown Back" }, clicks);
    }

    /// <summary>
    /// Runs the test's own action during pointer down, so state can be read at that exact moment.
    /// </summary>
    private sealed class DownProbe : Behaviour, IPointerDownHandler
    {
        public Action? OnDown;

        public void OnPointerDown(PointerEventData eventData) => OnDown?.Invoke();
    }

    /// <summary>
    /// Records the order of the drag calls, the sum of their deltas and the press position seen
    /// when the drag begins.
    /// </summary>
    private sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public Vector2 TotalDelta;
        public Vector2 PressPosition;

        public void OnBeginDrag(PointerEventData e)
        {
            Events.Add("begin");
            PressPosition = e.pressPosition;
        }

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            TotalDelta += e.delta;
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// Records enter and exit in the order they arrive, so repeated or missing calls show up in the
    /// comparison.
    /// </summary>
    private sealed class HoverProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }
}
