/*
 * Checks layout, hit testing and the draw list of the UI engine through a headless host. Each test
 * owns a HeadlessHost and builds its hierarchy inside Invoke; the tests that click or read the
 * draw list step the host first, so that a frame has run over the finished hierarchy. Positions
 * and sizes are given in the units of a 1920x1080 reference canvas, while screen rectangles and
 * draw commands come out in window pixels. Where a test leaves the window size alone, the expected
 * pixels are 2/3 of the reference units, and UiBuilder.Screen makes the same conversion for
 * clicks.
 */
namespace Avtopark.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Each row is window width, window height and expected scale. 1280/1920 and 720/1080 are both
    /// 2/3, so the first row has one obvious answer; in the last row the ratios differ, and the
    /// scale is their geometric mean, the square root of 1.3333 × 1.
    /// </summary>
    public static TheoryData<int, int, float> WindowSizes => new()
    {
        { 1280, 720, 2f / 3f },
        { 1920, 1080, 1f },
        { 2560, 1080, 1.1547f },   // wider than 16:9: half-way (in log scale) between width 1.333 and height 1
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Canvas_scales_the_reference_layout_to_the_window(int width, int height, float scale)
    {
        using var host = new HeadlessHost();
        host.Headless.Width = width;
        host.Headless.Height = height;
        Canvas canvas = null!;
        RectTransform corner = null!;
        int clicks = 0;
        host.Invoke(() =>
        {
            canvas = UiBuilder.Canvas();
            // A 200x100 button pinned 20 units from the top-right corner.
            var b = new GameObject("Settings", ui: true).AddComponent<Image>().gameObject.AddComponent<Button>();
            b.onClick.AddListener(() => clicks++);
            corner = (RectTransform)b.transform;
            corner.SetParent(canvas.transform, false);
            // Anchors and pivot all sit at the top-right corner, so anchoredPosition is the gap
            // between the parent's corner and the button's own, and negative values move the
            // button inwards.
            corner.anchorMin = corner.anchorMax = Vector2.One;
            corner.pivot = Vector2.One;
            corner.sizeDelta = new Vector2(200, 100);
            corner.anchoredPosition = new Vector2(-20, -20);
        });
        host.Step();

        host.Invoke(() =>
        {
            Assert.Equal(scale, canvas.scaleFactor, 3);
            var r = corner.GetScreenRect();
            // The margin scales with the layout: at 2560x1080 the right edge lies at 2560 - 20 ×
            // 1.1547 = 2536.9 pixels. y counts upwards, so yMax is the top edge.
            Assert.Equal(width - 20 * scale, r.xMax, 2);
            Assert.Equal(height - 20 * scale, r.yMax, 2);
            Assert.Equal(200 * scale, r.width, 2);
            Assert.Equal(100 * scale, r.height, 2);
            // The canvas covers the whole window, so its size in reference units is not fixed at
            // 1920x1080: the wide window gives 2560 / 1.1547, about 2217, by 1080 / 1.1547, about
            // 935.
            var size = canvas.rectTransform.rect.size;
            Assert.Equal(width / scale, size.X, 1);
            Assert.Equal(height / scale, size.Y, 1);
        });
        Assert.True(host.Tap("Settings"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void StretchedOffsetsFollowTheParent_AndWritingLocalPositionMovesTheElement()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            var panel = UiBuilder.Rect("Panel", canvas, 100, 100, 1000, 600);
            var inset = new GameObject("Inset", ui: true).MakeRectTransform();
            inset.SetParent(panel, false);
            inset.anchorMin = Vector2.Zero;
            inset.anchorMax = Vector2.One;
            // With the anchors on opposite corners the offsets are insets from the parent's edges:
            // 1000 - 10 - 30 = 960 wide and 600 - 20 - 40 = 540 high. sizeDelta is then offsetMax
            // minus offsetMin, the difference from the parent's size, and so negative.
            inset.offsetMin = new Vector2(10, 20);
            inset.offsetMax = new Vector2(-30, -40);
            Assert.Equal(new Vector2(960, 540), inset.rect.size);
            Assert.Equal(new Vector2(-40, -60), inset.sizeDelta);

            // Only the parent is resized; the child must follow from its stored offsets, 500 - 40
            // = 460 by 300 - 60 = 240, with no frame stepped in between.
            panel.sizeDelta = new Vector2(500, 300);
            Assert.Equal(new Vector2(460, 240), inset.rect.size);
            var corners = new Vector3[4];
            inset.GetWorldCorners(corners);
            // Corner 0 is the lower-left one: panel (100, 100) plus inset (10, 20), times the
            // canvas scale. The tolerance is there because 2/3 has no exact float value.
            Assert.True(Vector3.Distance(new Vector3(110, 120, 0) * (2f / 3f), corners[0]) < 1e-3f, corners[0].ToString());

            // Tweens and game code move UI through the plain transform too.
            var dot = UiBuilder.Rect("Dot", panel, 0, 0, 10, 10);
            dot.localPosition = new Vector3(50, 60, 0);
            // Dot's anchors and pivot and the panel's pivot are all at the lower-left, so local
            // and anchored position are the same numbers here. Widening the panel afterwards
            // leaves that corner, and so the dot, in place.
            Assert.Equal(new Vector2(50, 60), dot.anchoredPosition);
            panel.sizeDelta = new Vector2(800, 300);
            Assert.Equal(new Vector2(50, 60), dot.anchoredPosition);

            // The copy goes under the same canvas as the panel, so equal offsets must give an
            // equal screen rectangle. Rectangles are compared as text, at the precision they print
            // with.
            var copy = Object.Instantiate(panel.gameObject, canvas.transform);
            var copied = (RectTransform)copy.transform.Find("Inset")!;
            Assert.Equal(inset.offsetMin, copied.offsetMin);
            Assert.Equal(inset.offsetMax, copied.offsetMax);
            Assert.Equal(panel.GetScreenRect().ToString(), ((RectTransform)copy.transform).GetScreenRect().ToString());
        });
    }

    [Fact]
    public void Rotated_elements_hit_by_their_turned_shape()
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            var needle = UiBuilder.Button("Needle", canvas, 0, 0, 600, 60);
            var rt = (RectTransform)needle.transform;
            // The builder pins the button to the lower-left corner; moving anchors and pivot to
            // the middle makes it turn about the canvas centre (960, 540).
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = Vector2.Zero;
            rt.localEulerAngles = new Vector3(0, 0, 90);
            needle.onClick.AddListener(() => clicks++);
        });
        host.Step();

        // Turned by 90 degrees the button covers x 930 to 990 and y 240 to 840. The first click,
        // at x 1210, would hit the unturned shape (x 660 to 1260) and the second, at y 790, would
        // miss it, so exactly one click proves that the rotation counts.
        host.Click(UiBuilder.Screen(host, 960 + 250, 540));   // along the unrotated length: now empty
        host.Click(UiBuilder.Screen(host, 960, 540 + 250));   // along the turned length
        Assert.Equal(1, clicks);

        // Single also fails the test if more than one quad is drawn. The command carries the
        // unturned rectangle and the angle separately, so the width stays the long side.
        var quad = host.Invoke(() => UISystem.Current.DrawList.Commands.Single(c => c.Kind == UIDrawKind.Quad));
        Assert.Equal(90f, quad.Rotation, 2);
        Assert.Equal(400f, quad.Rect.width, 2);   // 600 reference units at 2/3, unrotated size
    }

    [Fact]
    public void Mask_clips_drawing_and_presses_of_rows_scrolled_out_of_view()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            var view = UiBuilder.Rect("Viewport", canvas, 100, 100, 600, 300);
            view.gameObject.AddComponent<RectMask>();
            var content = UiBuilder.Rect("Content", view, 0, -200, 600, 800);
            for (int i = 0; i < 4; i++)
            {
                // Declared inside the loop so that each listener captures its own name; capturing
                // i would make all of them see its final value.
                var name = "Row" + i;
                UiBuilder.Button(name, content, 0, i * 200, 600, 200).onClick.AddListener(() => clicks.Add(name));
            }
        });
        host.Step();

        // Row0 lies at y -200..0 of the viewport (hidden), Row1 at 0..200, Row3 at 400..600 (hidden).
        host.Click(UiBuilder.Screen(host, 300, 50));    // below the viewport, where Row0 is
        host.Click(UiBuilder.Screen(host, 300, 150));   // Row1
        host.Click(UiBuilder.Screen(host, 300, 520));   // above the viewport, where Row3 is
        Assert.Equal(new[] { "Row1" }, clicks);

        var commands = host.Invoke(() => UISystem.Current.DrawList.Commands.ToList());
        Assert.Equal(UIDrawKind.PushClip, commands[0].Kind);
        // The clip rectangle is in pixels at scale 2/3, so multiplying by 1.5 brings it back to
        // the viewport's reference units. Comparing text hides the float error of that round trip.
        Assert.Equal(new Rect(100, 100, 600, 300).ToString(), Scale(commands[0].Rect, 1.5f).ToString());
        Assert.Equal(UIDrawKind.PopClip, commands[^1].Kind);
        // All four rows are still in the list, even those wholly outside the viewport: the clip
        // pair around them hides them, not their absence. The viewport has no image and adds no
        // quad.
        Assert.Equal(4, commands.Count(c => c.Kind == UIDrawKind.Quad));
    }

    [Fact]
    public void DrawListFollowsSortingThenHierarchy_SkippingHiddenPartsAndFadingGroups()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            // Hud is created first but has the higher sorting order, so its text must come last;
            // creation order alone would put it first.
            var hud = UiBuilder.Canvas("Hud", sortingOrder: 1);
            var menu = UiBuilder.Canvas("Menu", sortingOrder: 0);
            var panel = UiBuilder.Panel("MenuPanel", menu, 0, 0, 500, 500);
            panel.cornerRadius = 24;
            panel.color = new Color(0, 0, 0, 0.8f);
            panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            var label = UiBuilder.Rect("Title", panel, 0, 0, 500, 100).gameObject.AddComponent<Text>();
            label.text = "PAUSE";
            label.fontSize = 48;
            UiBuilder.Panel("Hidden", panel, 0, 0, 10, 10).gameObject.SetActive(false);
            var speed = UiBuilder.Rect("Speed", hud, 0, 0, 300, 100).gameObject.AddComponent<Text>();
            speed.text = "88";
        });
        host.Step();

        var commands = host.Invoke(() => UISystem.Current.DrawList.Commands.ToList());
        Assert.Equal(new[] { "quad", "PAUSE", "88" }, commands.Select(c => c.Kind == UIDrawKind.Text ? c.Text : "quad"));
        // The group's alpha multiplies into each command below it: 0.8 × 0.5 = 0.4 for the panel
        // and 1 × 0.5 for its title. Corner radius and font size take the canvas scale, 24 × 2/3 =
        // 16 and 48 × 2/3 = 32.
        Assert.Equal(0.4f, commands[0].Color.a, 4);
        Assert.Equal(16f, commands[0].CornerRadius, 3);
        Assert.Equal(32f, commands[1].FontSize, 3);
        Assert.Equal(0.5f, commands[1].Color.a, 4);
    }

    [Theory]
    [InlineData(1f, 32f)]
    [InlineData(0.5f, 16f)]
    [InlineData(0f, 0f)]
    public void A_text_scales_with_its_parent_and_a_parent_scaled_to_nothing_shows_none(float scale, float fontSize)
    {
        using var host = new HeadlessHost();
        // At the reference size the canvas scale is 1, so the expected font size is 32 times the
        // parent's scale alone.
        host.Headless.Width = 1920;
        host.Headless.Height = 1080;
        host.Invoke(() =>
        {
            // A pop-up shrunk away by its tween: its two lines must not stay behind at full size on one spot.
            var canvas = UiBuilder.Canvas();
            var popUp = UiBuilder.Panel("PopUp", canvas, 0, 0, 600, 300);
            foreach (var (name, y) in new[] { ("Title", 0f), ("Level", 150f) })
            {
                var line = UiBuilder.Rect(name, popUp, 0, y, 600, 100).gameObject.AddComponent<Text>();
                line.text = name;
                line.fontSize = 32;
            }
            popUp.transform.localScale = new Vector3(scale, scale, 1f);
        });
        host.Step();

        var texts = host.Invoke(() => UISystem.Current.DrawList.Commands.Where(c => c.Kind == UIDrawKind.Text).ToList());
        // At scale 0 no text command may exist at all. This count carries that case, because
        // Assert.All passes on an empty list.
        Assert.Equal(fontSize == 0f ? 0 : 2, texts.Count);
        Assert.All(texts, t => Assert.Equal(fontSize, t.FontSize, 3));
    }

    [Fact]
    public void A_still_screen_is_redrawn_and_hovered_without_allocating()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            for (int c = 0; c < 3; c++)
            {
                // Sorting orders run against creation order (2, 1, 0), so the rebuild has canvases
                // to put in order while it is being measured.
                var canvas = UiBuilder.Canvas("Canvas" + c, sortingOrder: 2 - c);
                var view = UiBuilder.Rect("View", canvas, 0, 0, 1000, 1000);
                view.gameObject.AddComponent<RectMask>();
                for (int i = 0; i < 20; i++)
                {
                    var b = UiBuilder.Button("B" + i, view, i * 40, i * 40);
                    UiBuilder.Rect("Label", b, 0, 0, 200, 100).gameObject.AddComponent<Text>().text = "Row " + i;
                }
            }
        });
        host.Headless.MovePointer(UiBuilder.Screen(host, 300, 300));
        host.Step(3);

        host.Invoke(() =>
        {
            // One rebuild and one raycast run before the count starts, so that first-use
            // allocations are not charged to the loop. The raycast point (200, 200) is in pixels,
            // the same spot as the pointer at reference (300, 300).
            var ui = UISystem.Current;
            ui.Rebuild();
            ui.EventSystem.RaycastTopmost(new Vector2(200, 200));
            // The counter belongs to the current thread, so both readings must be taken in this
            // one delegate. A single byte allocated in any of the ten passes fails the test.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++)
            {
                ui.BeforeFrame();
                ui.Rebuild();
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        });
    }

    /// <summary>
    /// Scales position and size alike, which is right for rectangles measured from the screen's
    /// origin.
    /// </summary>
    private static Rect Scale(Rect r, float s) => new(r.x * s, r.y * s, r.width * s, r.height * s);
}
