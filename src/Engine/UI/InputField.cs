namespace Avtopark.Engine;

/// <summary>
/// A one-line text entry. Pressing it focuses it (it becomes the selected object); while focused it takes
/// the keyboard's typed text, Backspace deletes before the caret, Enter ends the edit, and so does a press
/// elsewhere. Its <see cref="textComponent"/> shows the text; its <see cref="placeholder"/> shows while
/// the text is empty.
/// </summary>
public class InputField : Selectable
{
    private string value = "";
    private int limit;

    /// <summary>Called with the text after every change.</summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Called with the text when the field loses focus.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>The text that shows the field's content.</summary>
    public Text? textComponent;

    /// <summary>Shown while the field is empty ("Enter name...").</summary>
    public Graphic? placeholder;

    public Color caretColor = Color.white;

    /// <summary>Caret width in reference units.</summary>
    public float caretWidth = 3f;

    /// <summary>Blinks per second of the caret.</summary>
    public float caretBlinkRate = 1.7f;

    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    /// <summary>Maximum number of characters as a person counts them (an emoji or an accented letter is one); 0 allows any length.</summary>
    public int characterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            if (limit > 0 && TypedText.Length(this.value) > limit) SetText(this.value, true);
        }
    }

    /// <summary>True while the field takes the keyboard.</summary>
    public bool isFocused { get; private set; }

    /// <summary>Where typed text goes, as a character index.</summary>
    public int caretPosition { get; set; }

    /// <summary>Sets the text without calling the listeners.</summary>
    public void SetTextWithoutNotify(string input) => SetText(input, false);

    /// <summary>Focuses the field as if it had been pressed.</summary>
    public void ActivateInputField() => Select();

    /// <summary>Ends the edit (the field stays as it is, <see cref="onEndEdit"/> is called).</summary>
    public void DeactivateInputField()
    {
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        else EndEdit();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (!IsInteractable()) return;
        isFocused = true;
        caretPosition = value.Length;
        blinkStart = Time.unscaledTime;
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        EndEdit();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    private float blinkStart;

    protected override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var typed = Input.inputString;
        bool sawBackspace = false, sawEnter = false;
        string next = value;
        int caret = Math.Clamp(caretPosition, 0, next.Length);
        // Typed text goes in whole character by whole character: an emoji never splits at the limit,
        // and control or formatting characters never reach the text.
        int run = 0;
        for (int i = 0; i <= typed.Length; i++)
        {
            char ch = i < typed.Length ? typed[i] : '\0';
            bool special = i == typed.Length || ch is '\b' or '\n' or '\r';
            if (!special) continue;
            if (i > run)
            {
                var piece = TypedText.Clean(typed[run..i]);
                if (limit > 0) piece = TypedText.Clean(piece, Math.Max(0, limit - TypedText.Length(next)));
                next = next.Insert(caret, piece);
                caret += piece.Length;
            }
            run = i + 1;
            if (ch == '\b')
            {
                sawBackspace = true;
                int back = TypedText.LastCharacterLength(next, caret);
                next = next.Remove(caret - back, back);
                caret -= back;
            }
            else if (ch is '\n' or '\r')
            {
                sawEnter = true;
            }
        }
        // Back ends deliver Backspace and Enter either as characters or as keys; never count one twice.
        if (!sawBackspace && Input.GetKeyDown(KeyCode.Backspace) && caret > 0)
        {
            int back = TypedText.LastCharacterLength(next, caret);
            next = next.Remove(caret - back, back);
            caret -= back;
        }
        if (next != value)
        {
            caretPosition = caret;
            blinkStart = Time.unscaledTime;
            SetText(next, true);
        }
        if (sawEnter || Input.GetKeyDown(KeyCode.Return)) DeactivateInputField();
    }

    private void EndEdit()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(value);
    }

    private void SetText(string? input, bool notify)
    {
        var next = TypedText.Clean(input, limit);
        if (next == value)
        {
            ShowText();
            return;
        }
        value = next;
        caretPosition = Math.Min(caretPosition, value.Length);
        ShowText();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowText()
    {
        if (textComponent is not null && textComponent.IsAlive) textComponent.text = value;
        if (placeholder is not null && placeholder.IsAlive) placeholder.enabled = value.Length == 0;
    }

    /// <summary>Draws the blinking caret after the text while focused.</summary>
    internal void PopulateCaret(UIDrawList list, float alpha)
    {
        if (!isFocused || textComponent is null || !textComponent.IsAlive || !textComponent.isActiveAndEnabled) return;
        float phase = (Time.unscaledTime - blinkStart) * caretBlinkRate;
        if (phase - MathF.Floor(phase) >= 0.5f) return;
        var rt = textComponent.rectTransform;
        var element = UISystem.Place(rt, rt.rect, alpha);
        var box = element.ScreenRect;
        float font = textComponent.fontSize * element.Scale;
        int caret = Math.Clamp(caretPosition, 0, value.Length);
        float before = TextMeasurer.Measure(value[..caret], font).X;
        float all = TextMeasurer.Measure(value, font).X;
        float x = Horizontal(textComponent.alignment) switch
        {
            0 => box.x,
            1 => box.center.X - all / 2f,
            _ => box.xMax - all,
        } + before;
        float height = font * TextMeasurer.LineHeight;
        float y = Vertical(textComponent.alignment) switch
        {
            0 => box.yMax - height,
            1 => box.center.Y - height / 2f,
            _ => box.y,
        };
        var c = caretColor;
        c.a *= alpha;
        list.Add(new UIDrawCommand { Kind = UIDrawKind.Quad, Rect = new Rect(x, y, caretWidth * element.Scale, height), Color = c, FillAmount = 1f });
    }

    private static int Horizontal(TextAnchor a) => (int)a % 3;

    private static int Vertical(TextAnchor a) => (int)a / 3;
}
