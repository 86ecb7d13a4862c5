namespace Avtopark.Content.UI;

/// <summary>
/// Builders of the screens' parts in the game's look. Each returns the part's main component, placed
/// centred in its parent until a placement call (<see cref="UiPlacement"/>) moves it. Every object gets
/// the name it is given: the game polls buttons by object name, so those names are part of the screens.
/// </summary>
public static class Ui
{
    /// <summary>A screen overlay scaled from the 1920x1080 reference layout.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = new GameObject(name, ui: true);
        if (parent is not null) go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty rectangle for grouping and layout.</summary>
    public static RectTransform Rect(Component parent, string name, float width = 100f, float height = 100f)
    {
        var go = new GameObject(name, ui: true);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>A plain or sprite image; it takes no presses unless asked to.</summary>
    public static Image Image(Component parent, string name, Color color, float width = 100f, float height = 100f, Sprite? sprite = null, bool raycastTarget = false)
    {
        var image = Rect(parent, name, width, height).gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        image.raycastTarget = raycastTarget;
        image.preserveAspect = sprite is not null;
        return image;
    }

    /// <summary>A dark translucent panel with rounded corners; it catches presses so nothing beneath reacts.</summary>
    public static Image Panel(Component parent, string name, float width = 900f, float height = 600f)
    {
        var panel = Image(parent, name, Theme.Panel, width, height, raycastTarget: true);
        panel.cornerRadius = Theme.PanelCornerRadius;
        return panel;
    }

    /// <summary>A full-screen dimmer that blocks presses to what lies under a pop-up.</summary>
    public static Image Blocker(Component parent, string name, float alpha = 0.55f)
        => Image(parent, name, new Color(0f, 0f, 0f, alpha), raycastTarget: true).Stretch();

    /// <summary>A white text; it lets presses through to what holds it.</summary>
    public static Text Label(Component parent, string name, string text, TextSize size = TextSize.Body,
        TextAnchor alignment = TextAnchor.MiddleCenter, float width = 600f, float height = 0f)
    {
        var label = Rect(parent, name, width, height > 0f ? height : (float)size * 1.5f).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = (int)size;
        label.alignment = alignment;
        label.color = Theme.Text;
        label.raycastTarget = false;
        label.bold = size >= TextSize.Title;
        return label;
    }

    /// <summary>An orange button for the screen's main action, with a centred label named "Text".</summary>
    public static Button PrimaryButton(Component parent, string name, string label, float width = Theme.ButtonWidth, float height = Theme.ButtonHeight)
        => Button(parent, name, label, Theme.Accent, width, height);

    /// <summary>A steel blue button for the other actions.</summary>
    public static Button SecondaryButton(Component parent, string name, string label, float width = Theme.ButtonWidth, float height = Theme.ButtonHeight)
        => Button(parent, name, label, Theme.Secondary, width, height);

    /// <summary>A button in any colour (warnings in red, for example).</summary>
    public static Button Button(Component parent, string name, string label, Color color, float width = Theme.ButtonWidth, float height = Theme.ButtonHeight)
    {
        var image = Image(parent, name, color, width, height, raycastTarget: true);
        image.cornerRadius = Theme.ButtonCornerRadius;
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (label.Length > 0)
        {
            var text = Label(button, "Text", label, TextSize.Body).Stretch(12f, 0f, 12f, 0f);
            text.bold = true;
            text.resizeTextForBestFit = true;
            text.resizeTextMinSize = (int)TextSize.Small;
            text.resizeTextMaxSize = (int)TextSize.Body;
        }
        return button;
    }

    /// <summary>A square button showing an icon (back arrows, the person icon, map pictures).</summary>
    public static Button IconButton(Component parent, string name, Sprite? icon, Color background, float size = 120f)
    {
        var button = Button(parent, name, "", background, size, size);
        if (icon is not null) Image(button, "Icon", Color.white, size * 0.7f, size * 0.7f, icon);
        return button;
    }

    /// <summary>
    /// A horizontal slider: "Background" track, "Fill Area" with an orange "Fill", "Handle Slide Area"
    /// with a white "Handle".
    /// </summary>
    public static Slider Slider(Component parent, string name, float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false,
        float width = 600f, float height = 48f)
    {
        var root = Rect(parent, name, width, height);
        var slider = root.gameObject.AddComponent<Slider>();
        var track = Image(root, "Background", Theme.Track, raycastTarget: true).Stretch(0f, height * 0.3f, 0f, height * 0.3f);
        track.cornerRadius = height * 0.2f;
        var fillArea = Rect(root, "Fill Area").Stretch(0f, height * 0.3f, 0f, height * 0.3f);
        var fill = Image(fillArea, "Fill", Theme.Accent).Stretch();
        fill.cornerRadius = height * 0.2f;
        var handleArea = Rect(root, "Handle Slide Area").Stretch(height / 2f, 0f, height / 2f, 0f);
        var handle = Image(handleArea, "Handle", Color.white, raycastTarget: true);
        handle.cornerRadius = height / 2f;
        var handleRect = handle.rectTransform;
        handleRect.anchorMin = new Vector2(0f, 0f);
        handleRect.anchorMax = new Vector2(0f, 1f);
        handleRect.sizeDelta = new Vector2(height, 0f);
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handleRect;
        slider.targetGraphic = handle;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A toggle: a "Background" box with an orange "Checkmark", and a label to its right.</summary>
    public static Toggle Toggle(Component parent, string name, string label, bool isOn = false, float width = 500f, float height = 64f)
    {
        var root = Rect(parent, name, width, height);
        var toggle = root.gameObject.AddComponent<Toggle>();
        var box = Image(root, "Background", Theme.Track, height, height, raycastTarget: true).Place(UiAnchor.Left, 0f, 0f, height, height);
        box.cornerRadius = 8f;
        var check = Image(box, "Checkmark", Theme.Accent).Stretch(10f, 10f, 10f, 10f);
        check.cornerRadius = 4f;
        if (label.Length > 0)
            Label(root, "Label", label, TextSize.Body, TextAnchor.MiddleLeft).Stretch(height + Theme.Spacing, 0f, 0f, 0f);
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A text entry: a rounded well with a "Text" and a muted "Placeholder".</summary>
    public static InputField InputField(Component parent, string name, string placeholder, int characterLimit = 0, float width = 700f, float height = 88f)
    {
        var well = Image(parent, name, Theme.Track, width, height, raycastTarget: true);
        well.cornerRadius = Theme.ButtonCornerRadius;
        var field = well.gameObject.AddComponent<InputField>();
        var text = Label(well, "Text", "", TextSize.Body, TextAnchor.MiddleLeft).Stretch(24f, 0f, 24f, 0f);
        var hint = Label(well, "Placeholder", placeholder, TextSize.Body, TextAnchor.MiddleLeft).Stretch(24f, 0f, 24f, 0f);
        hint.color = Theme.TextMuted;
        field.textComponent = text;
        field.placeholder = hint;
        field.caretColor = Theme.Accent;
        field.characterLimit = characterLimit;
        field.targetGraphic = well;
        return field;
    }

    /// <summary>A clipped viewport holding a "Content" rectangle that a list moves to scroll its rows.</summary>
    public static RectTransform ScrollView(Component parent, string name, float width, float height)
    {
        var view = Rect(parent, name, width, height);
        view.gameObject.AddComponent<RectMask>();
        var content = Rect(view, "Content", width, height);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, height);
        content.anchoredPosition = Vector2.zero;
        return content;
    }
}
