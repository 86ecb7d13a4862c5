/*
 * Checks how a finger press travels from the event system through ClickableItem into
 * InputManager's touch registry, and how pollers take it out again. Screen builds a small canvas
 * with one button named "StartGame", and that object name is the key the tests poll. Plain polls
 * leave a press in the registry, while single polls consume it, so the order of polls within a
 * test matters. The last tests fill the registry directly, without any pointer.
 */
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Tests.Frontend;

/// <summary>Presses go through the event system exactly as a finger's would: pointer down and up at the element's centre.</summary>
public class TouchRegistryTests
{
    /// <summary>
    /// Builds the button with a "Visual" child, the first child that the item resizes. Passing
    /// selectable as false leaves out the Button, so a press has no object to select. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, ClickableItem Item, RectTransform Visual) Screen(bool selectable = true, float sizeChange = 0.9f)
    {
        var host = new HeadlessHost();
        ClickableItem item = null!;
        RectTransform visual = null!;
        host.Invoke(() =>
        {
            var canvas = new GameObject("Canvas", ui: true).AddComponent<Canvas>();
            var button = new GameObject("StartGame", ui: true);
            button.transform.SetParent(canvas.transform, false);
            var rt = (RectTransform)button.transform;
            rt.sizeDelta = new Vector2(400, 120);
            button.AddComponent<Image>();
            if (selectable) button.AddComponent<Button>();
            var face = new GameObject("Visual", ui: true);
            face.transform.SetParent(button.transform, false);
            visual = (RectTransform)face.transform;
            visual.sizeDelta = new Vector2(400, 120);
            // Added once the child is in place, so the item never exists without the visual it
            // resizes.
            item = button.AddComponent<ClickableItem>();
            item.sizeChange = sizeChange;
            InputManager.touches.Clear();
        });
        // Runs a frame before handing the screen over, so pointer positions are worked out on a
        // canvas that has been updated.
        host.Step();
        return (host, item, visual);
    }

    private static Vector2 Centre(HeadlessHost host, GameObject go)
    {
        Vector2 c = default;
        // The assertion stops the test when the element has no screen position; otherwise the
        // press would land at (0, 0) and fail for a misleading reason.
        Assert.True(host.Invoke(() => UIScreen.TryGetScreenCenter(go, out c)));
        return c;
    }

    [Fact]
    public void A_held_button_fires_once_per_press_and_again_after_a_new_press()
    {
        var (host, item, _) = Screen();
        // The host came out of a tuple, so a second variable is needed to have it disposed at the
        // end of the test.
        using var _h = host;
        var centre = Centre(host, item.gameObject);

        host.PointerDown(centre);
        var fired = new List<bool>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            fired.Add(host.Invoke(() => InputManager.getSingleTouchBool("StartGame")));
        }
        // The pointer stays down for all ten polls. The first one consumes the press and holding
        // does not register it again, so the list is one true followed by nine false.
        Assert.Equal(1, fired.Count(f => f));
        Assert.True(fired[0]);

        host.PointerUp();
        host.Step();
        Assert.False(host.Invoke(() => InputManager.getSingleTouchBool("StartGame")));
        // Only a release followed by a new press makes the name readable again.
        host.PointerDown(centre);
        host.Step();
        Assert.True(host.Invoke(() => InputManager.getSingleTouchBool("StartGame")));
    }

    [Fact]
    public void A_held_control_reads_true_until_release_unless_a_single_poll_consumed_it()
    {
        var (host, item, _) = Screen();
        using var _h = host;
        host.PointerDown(Centre(host, item.gameObject));
        host.Step(3);
        host.Invoke(() =>
        {
            // This poll leaves the press in place, so the data lookup and the single poll after it
            // still find it. The single poll has to come last because it removes the entry.
            Assert.True(InputManager.getTouchBool("StartGame"));
            var data = InputManager.getTouchData("StartGame")!;
            Assert.Same(item.gameObject, data.gameObject);
            Assert.Equal(ClickableItem.Type.SingleClick, data.type);
            Assert.True(item.pressed);
            Assert.True(InputManager.getSingleTouchBool("StartGame"));
        });
        host.Step();
        // The finger is still down, but the press was consumed by the other poller.
        host.Invoke(() => Assert.False(InputManager.getTouchBool("StartGame")));
        host.PointerUp();
        host.Step();
        // The item's own pressed flag follows the finger, not the registry: it outlives the
        // consumed press and drops on release.
        host.Invoke(() => Assert.False(item.pressed));
    }

    [Fact]
    public void A_release_removes_an_unconsumed_press()
    {
        var (host, item, _) = Screen();
        using var _h = host;
        host.PointerDown(Centre(host, item.gameObject));
        host.Step();
        host.PointerUp();
        host.Step();
        // Nobody polled while the finger was down, so only the release can have removed the entry.
        host.Invoke(() => Assert.False(InputManager.getTouchBool("StartGame")));
    }

    [Fact]
    public void Without_a_selected_object_a_press_sets_pressed_but_registers_nothing()
    {
        var (host, item, visual) = Screen(selectable: false);
        using var _h = host;
        host.PointerDown(Centre(host, item.gameObject));
        host.Step();
        host.Invoke(() =>
        {
            // The item notices the finger, but without a selected object it neither registers a
            // touch nor shrinks its visual.
            Assert.True(item.pressed);
            Assert.Empty(InputManager.touches);
            Assert.Equal(new Vector2(400, 120), visual.sizeDelta);
        });
    }

    [Theory]
    [InlineData(0.9f, 360f, 108f)]
    [InlineData(1f, 400f, 120f)]
    public void The_first_child_shows_the_pressed_size_while_held(float sizeChange, float pressedWidth, float pressedHeight)
    {
        // The pressed size is the normal size times sizeChange: 400 × 0.9 = 360 and 120 × 0.9 =
        // 108. A factor of 1 leaves the size alone, yet the item must still report itself active.
        var (host, item, visual) = Screen(sizeChange: sizeChange);
        using var _h = host;
        host.PointerDown(Centre(host, item.gameObject));
        host.Step();
        host.Invoke(() =>
        {
            Assert.True(item.active);
            Assert.Equal(pressedWidth, visual.sizeDelta.X, 3);
            Assert.Equal(pressedHeight, visual.sizeDelta.Y, 3);
        });
        host.PointerUp();
        host.Step();
        host.Invoke(() =>
        {
            Assert.False(item.active);
            // The size must return exactly, with no tolerance, so restoring it by dividing by the
            // factor could fail through rounding.
            Assert.Equal(new Vector2(400, 120), visual.sizeDelta);
        });
    }

    [Fact]
    public void Synthetic_presses_and_empty_names_follow_the_same_rules()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            InputManager.registerTouch("LR");
            Assert.True(InputManager.getTouchBool("LR"));
            Assert.Equal("LR", InputManager.getTouchData("LR")!.gameObjectName);
            Assert.True(InputManager.getSingleTouchBool("LR"));
            Assert.False(InputManager.getSingleTouchBool("LR"));

            // An empty name is refused at registration, so the registry stays empty after "LR" was
            // consumed above.
            InputManager.registerTouch("");
            Assert.Empty(InputManager.touches);
            InputManager.registerTouch(new InputManager.ClickInfo { gameObjectName = "Wheel" });
            Assert.False(InputManager.getSingleTouchBool(""));
            Assert.False(InputManager.getSingleTouchBool(null));
            // Polling for an empty or null name returns false and consumes nothing, so "Wheel" is
            // still the only entry.
            Assert.Single(InputManager.touches);

            // The single data poll returns the entry and removes it, so the second call gets null.
            Assert.Equal("Wheel", InputManager.getSingleTouchData("Wheel")!.gameObjectName);
            Assert.Null(InputManager.getSingleTouchData("Wheel"));
            // The explicit name is the key, even though the info carries another object name.
            // Unregistering reports whether something was removed, hence true and then false.
            InputManager.registerTouch("Gyro", new InputManager.ClickInfo { gameObjectName = "Other" });
            Assert.True(InputManager.unRegisterTouch("Gyro"));
            Assert.False(InputManager.unRegisterTouch("Gyro"));
        });
    }

    [Fact]
    public void Each_game_has_its_own_registry_and_it_survives_a_scene_change()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        first.Invoke(() =>
        {
            SceneRegistry.Register("Next", _ => { });
            InputManager.registerTouch("Refresh");
            SceneManager.LoadScene("Next");
        });
        first.Step(2);
        // Nothing polled or released the press, so after the scene change it must still be there.
        // The second host never registered it and must not see it.
        first.Invoke(() => Assert.True(InputManager.getTouchBool("Refresh")));
        second.Invoke(() => Assert.False(InputManager.getTouchBool("Refresh")));
    }
}
