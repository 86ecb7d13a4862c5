/*
 * Tests the slider, input field, toggle and number text through the input a player would give and
 * through their properties. BuildSlider and BuildField assemble the child objects a control needs
 * and assign them to it. A typical test builds the UI inside Invoke, steps one frame, sends
 * pointer or key input through the host, and steps again so that typed text and held keys are
 * handled. Listeners append to lists, so the tests check how often a control notifies as well as
 * its final value.
 */
namespace Avtopark.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>A slider 1000 wide at (100, 100): background, fill area with fill, handle area with handle.</summary>
    private static Slider BuildSlider(Component canvas)
    {
        var root = UiBuilder.Rect("Slider", canvas, 100, 100, 1000, 40);
        var slider = root.gameObject.AddComponent<Slider>();
        UiBuilder.Panel("Background", root, 0, 0, 1000, 40);
        var fillArea = UiBuilder.Rect("Fill Area", root, 0, 0, 1000, 40);
        // Built with no size of its own, so its extent comes from the anchors, which the slider
        // moves with its value.
        slider.fillRect = UiBuilder.Panel("Fill", fillArea, 0, 0, 0, 0).rectTransform;
        var handleArea = UiBuilder.Rect("Handle Slide Area", root, 0, 0, 1000, 40);
        slider.handleRect = UiBuilder.Panel("Handle", handleArea, 0, 0, 40, 40).rectTransform;
        // Centred, so the middle of the handle, not its corner, sits at the anchor that marks the
        // value.
        slider.handleRect.pivot = new Vector2(0.5f, 0.5f);
        return slider;
    }

    [Fact]
    public void SliderFollowsPressAndDrag_WithOneEventPerChange()
    {
        using var host = new HeadlessHost();
        Slider slider = null!;
        var events = new List<float>();
        host.Invoke(() =>
        {
            slider = BuildSlider(UiBuilder.Canvas());
            slider.minValue = 0;
            slider.maxValue = 2;
            slider.wholeNumbers = true;
            slider.onValueChanged.AddListener(events.Add);
        });
        host.Step();

        // The press is 50 units into a track 1000 wide: 0.05 of the range 0 to 2 is 0.1, which
        // rounds to 0. The end is at 0.99, or 1.98, which rounds to 2. The frames between pass
        // through the stretch that rounds to 1.
        host.Drag(UiBuilder.Screen(host, 150, 120), UiBuilder.Screen(host, 1090, 120), frames: 6);

        Assert.Equal(new[] { 1f, 2f }, events);   // pressed at the left third (0 is no change), dragged to the end
        Assert.Equal(2f, host.Invoke(() => slider.value));
        Assert.Same(slider.gameObject, host.Invoke(() => EventSystem.current.currentSelectedGameObject));
        host.Invoke(() =>
        {
            // At the maximum the fill reaches the far edge of its area and the handle's anchor
            // sits at 1.
            Assert.Equal(Vector2.One, slider.fillRect!.anchorMax);
            Assert.Equal(1f, slider.handleRect!.anchorMin.X);
        });
    }

    [Fact]
    public void SliderValueIsClampedAndRounded_AndOnlyRealChangesNotify()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var slider = BuildSlider(UiBuilder.Canvas());
            var events = new List<float>();
            slider.minValue = 10;
            slider.maxValue = 20;
            // Added after the range is set, so a value moved by the new minimum is not recorded.
            slider.onValueChanged.AddListener(events.Add);

            slider.value = 15;
            // The same value again raises no event, while 99 on the next line is clamped and
            // reported as 20.
            slider.value = 15;
            slider.value = 99;
            slider.SetValueWithoutNotify(12.5f);
            // Halfway between 10 and 20 is 15. It is reported again because the silent change to
            // 12.5 came in between.
            slider.normalizedValue = 0.5f;
            Assert.Equal(new[] { 15f, 20f, 15f }, events);
            Assert.Equal(0.5f, slider.fillRect!.anchorMax.X, 4);

            slider.wholeNumbers = true;
            // Switching to whole numbers left 15 as it was, without an event. Now 12.4 is rounded
            // to 12 before it is stored and reported.
            slider.value = 12.4f;
            Assert.Equal(12f, slider.value);
            // Lowering the maximum below the value pulls the value down to 11 and notifies like
            // any other change.
            slider.maxValue = 11;
            Assert.Equal(11f, slider.value);
            Assert.Equal(new[] { 15f, 20f, 15f, 12f, 11f }, events);
        });
    }

    [Fact]
    public void Slider_that_is_not_interactable_ignores_drags()
    {
        using var host = new HeadlessHost();
        Slider slider = null!;
        host.Invoke(() =>
        {
            slider = BuildSlider(UiBuilder.Canvas());
            slider.interactable = false;
        });
        host.Step();
        // The same path moves an interactable slider to its end; here the value must stay at its
        // starting 0.
        host.Drag(UiBuilder.Screen(host, 150, 120), UiBuilder.Screen(host, 1090, 120));
        Assert.Equal(0f, host.Invoke(() => slider.value));
    }

    /// <summary>
    /// Builds a field 600 by 80 at a fixed height of 500. The typed text and the placeholder are
    /// separate Text children of the same size, and the field has to be given both.
    /// </summary>
    private static InputField BuildField(Component canvas, string name, float x)
    {
        var image = UiBuilder.Panel(name, canvas, x, 500, 600, 80);
        var field = image.gameObject.AddComponent<InputField>();
        field.textComponent = UiBuilder.Rect("Text", image, 10, 0, 580, 80).gameObject.AddComponent<Text>();
        var placeholder = UiBuilder.Rect("Placeholder", image, 10, 0, 580, 80).gameObject.AddComponent<Text>();
        placeholder.text = "Enter name...";
        field.placeholder = placeholder;
        return field;
    }

    [Fact]
    public void InputFieldTakesTypingOnlyWhileFocused_WithLimitBackspaceAndEndOfEdit()
    {
        using var host = new HeadlessHost();
        InputField field = null!;
        var changes = new List<string>();
        var ends = new List<string>();
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            // Ends at 400, above the field at 500, so a press on it is certain to be outside the
            // field.
            UiBuilder.Panel("Background", canvas, 0, 0, 1920, 400);
            field = BuildField(canvas, "NameField", 100);
            field.characterLimit = 6;
            field.onValueChanged.AddListener(changes.Add);
            field.onEndEdit.AddListener(ends.Add);
        });
        host.Step();

        // Typed with no focus, this must be dropped and not kept for later: the text after the tap
        // starts with "Volody".
        host.Type("ignored");
        host.Step();
        Assert.Equal("", host.Invoke(() => field.text));

        host.Tap("NameField");
        Assert.True(host.Invoke(() => field.isFocused));
        host.Type("Volodya");
        host.Step();
        Assert.Equal("Volody", host.Invoke(() => field.text));   // cut at the limit
        // Two backspaces and a letter in one frame turn "Volody" into "Voloi", with a single
        // change event for the whole batch.
        host.Type("\b\bi");
        host.Step();
        // The frame the key goes down removes the "i", leaving "Volo".
        host.HoldKey(KeyCode.Backspace);
        host.Step();
        host.Step();   // a held key deletes once, on the frame it goes down
        host.ReleaseKey(KeyCode.Backspace);
        host.Type("k");
        host.Step();

        host.Invoke(() =>
        {
            Assert.Equal("Volok", field.text);
            // The visible Text follows the value, and the placeholder is switched off as soon as
            // there is something to show.
            Assert.Equal("Volok", field.textComponent!.text);
            Assert.False(field.placeholder!.enabled);
        });

        host.Click(UiBuilder.Screen(host, 500, 100));   // a press elsewhere ends the edit
        Assert.False(host.Invoke(() => field.isFocused));
        Assert.Equal(new[] { "Volok" }, ends);
        Assert.Equal("Volok", changes[^1]);
        // The first three events and the last one give the whole course of the edit: one per frame
        // that changed the text, none per character.
        Assert.Equal(new[] { "Volody", "Voloi", "Volo", "Volok" }, changes.Take(3).Append(changes[^1]));

        host.Tap("NameField");
        // A typed line break ends the edit too, and onEndEdit fires although the text did not
        // change this time.
        host.Type("\n");
        host.Step();
        Assert.False(host.Invoke(() => field.isFocused));
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void A_prefilled_field_opens_selected_so_typing_replaces_it_and_held_keys_repeat_and_Enter_submits()
    {
        using var host = new HeadlessHost();
        InputField field = null!;
        var submitted = new List<string>();
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            field = BuildField(canvas, "NameField", 100);
            field.SetTextWithoutNotify("Boris");
            field.onSubmit.AddListener(submitted.Add);
        });
        host.Step();
        host.Tap("NameField");
        // Focusing selects the existing text, so the first letter typed replaces "Boris" and is
        // not appended to it.
        Assert.True(host.Invoke(() => field.hasTextSelection));
        host.Type("Ira");
        host.Step();
        Assert.Equal("Ira", host.Invoke(() => field.text));

        // The selection is gone by now, so this is appended and gives "Irakliyana", ten letters.
        host.Type("kliyana");
        host.Step();
        // Held Backspace: one character at once, nothing more until the repeat delay, then steadily.
        host.HoldKey(KeyCode.Backspace);
        host.Step();
        Assert.Equal("Irakliyan", host.Invoke(() => field.text));
        // Stops 0.05 s short of the repeat delay, so the first deletion must still be the only
        // one.
        host.RunSeconds(InputField.RepeatDelay - 0.05f);
        Assert.Equal("Irakliyan", host.Invoke(() => field.text));
        // Crosses the delay and then three repeat intervals. Frames need not line up with the
        // repeats, so the check accepts three to five further deletions from the nine letters
        // left.
        host.RunSeconds(0.05f + 3 * InputField.RepeatInterval + 0.005f);
        host.ReleaseKey(KeyCode.Backspace);
        host.Step();
        Assert.InRange(host.Invoke(() => field.text).Length, 4, 6);

        // Left moves the caret; typing goes in there.
        host.Invoke(() => field.text = "Ira");
        // The caret stands at the end of "Ira"; one step left puts it before the "a", so "n" gives
        // "Irna".
        host.HoldKey(KeyCode.LeftArrow);
        host.Step();
        host.ReleaseKey(KeyCode.LeftArrow);
        host.Type("n");
        host.Step();
        Assert.Equal("Irna", host.Invoke(() => field.text));

        // Return reports the text once through onSubmit and also takes the focus away.
        host.HoldKey(KeyCode.Return);
        host.Step();
        host.ReleaseKey(KeyCode.Return);
        Assert.Equal(["Irna"], submitted);
        Assert.False(host.Invoke(() => field.isFocused));
    }

    /// <summary>
    /// The limit counts what a reader sees as one character, not UTF-16 units. "Abc" with a
    /// thumbs-up and its skin tone is seven units but four characters, so it fits a limit of 4.
    /// </summary>
    [Theory]
    [InlineData(4, "Abc\U0001F600x", "Abc\U0001F600")]                 // an emoji at the limit goes in whole
    [InlineData(4, "Abc\U0001F44D\U0001F3FDx", "Abc\U0001F44D\U0001F3FD")] // so does one with its skin tone
    [InlineData(3, "Abc\U0001F600", "Abc")]                             // or stays out whole
    [InlineData(2, "e\u0301ta", "e\u0301t")]                           // a letter with its accent counts once
    [InlineData(16, "Vo\u200Blo\u0007d\u202Eya\u2028", "Volodya")]     // invisible and control characters are dropped
    [InlineData(16, "Ab\U0001F600\b\bZ", "AZ")]                        // backspace takes a whole emoji
    [InlineData(16, "\uDC00Ok\uD83D", "Ok")]                           // halves of broken pairs are dropped
    public void Input_field_counts_characters_as_a_person_does(int limit, string typed, string expected)
    {
        using var host = new HeadlessHost();
        InputField field = null!;
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            field = BuildField(canvas, "NameField", 100);
            field.characterLimit = limit;
        });
        host.Step();
        host.Tap("NameField");
        // The whole string arrives in one frame, so letters and backspaces must be applied in
        // their order within it.
        host.Type(typed);
        host.Step();

        Assert.Equal(expected, host.Invoke(() => field.text));
        // Text set from code must pass the same cleaning and limit as typing. The backspaces are
        // taken out first because they are editing keys, so the result is compared with
        // TypedText.Clean and not with the expected column.
        host.Invoke(() => field.SetTextWithoutNotify(typed.Replace("\b", "", StringComparison.Ordinal)));
        Assert.Equal(TypedText.Clean(typed.Replace("\b", "", StringComparison.Ordinal), limit), host.Invoke(() => field.text));
        Assert.True(TypedText.Length(host.Invoke(() => field.text)) <= limit);
    }

    [Fact]
    public void TogglingFlipsStateAndCheckMark_AndRestoringIsSilent()
    {
        using var host = new HeadlessHost();
        Toggle toggle = null!;
        var events = new List<bool>();
        host.Invoke(() =>
        {
            var canvas = UiBuilder.Canvas();
            toggle = UiBuilder.Panel("soundToggle", canvas, 100, 100, 80, 80).gameObject.AddComponent<Toggle>();
            toggle.graphic = UiBuilder.Panel("Checkmark", toggle, 10, 10, 60, 60);
            // Starts switched on, so the first tap reports false and the second true.
            toggle.SetIsOnWithoutNotify(true);
            toggle.onValueChanged.AddListener(events.Add);
        });
        host.Step();

        host.Tap("soundToggle");
        host.Tap("soundToggle");
        // The second tap already left it on, so this assignment changes nothing and must add no
        // event.
        host.Invoke(() => toggle.isOn = true);

        Assert.Equal(new[] { false, true }, events);
        Assert.True(host.Invoke(() => toggle.graphic!.enabled));
    }

    [Fact]
    public void A_number_written_every_frame_shows_each_change_and_keeps_its_string_while_it_reads_the_same()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var text = new GameObject("Speed").AddComponent<Text>();
            // (value, shown, a new string made): a speedometer's frames, rounding as "0" does.
            (float value, string shown, bool made)[] frames =
                [(61.6f, "62", true), (62.4f, "62", false), (62.5f, "63", true), (0.4f, "0", true), (-0.4f, "-0", true), (1234567f, "1234567", true)];
            // The rows depend on their order, since each is compared with the string left by the
            // one before: 62.4 reads "62" just like 61.6, so no new string may be made.
            foreach (var (value, shown, made) in frames)
            {
                var before = text.text;
                text.SetText(value, "0");
                Assert.Equal(shown, text.text);
                // Comparing references, not contents, shows whether the old string object was
                // kept.
                Assert.Equal(made, !ReferenceEquals(before, text.text));
            }
            text.text = "typed";
            text.SetText("typed".AsSpan());
            Assert.Equal("typed", text.text);
            // An empty span clears the text to an empty string, not to null.
            text.SetText(ReadOnlySpan<char>.Empty);
            Assert.Equal("", text.text);
        });
    }
}
