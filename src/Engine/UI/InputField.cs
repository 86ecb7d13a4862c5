namespace Avtopark.Engine;

/// <summary>
/// A one-line text entry. Pressing it focuses it (it becomes the selected object) with its whole text
/// selected, so typing replaces a prefilled text; while focused it takes the keyboard's typed text,
/// Backspace deletes the selection or the character before the caret (repeating while held, as do the
/// Left and Right arrows that move the caret; Home and End jump), Enter submits and ends the edit, and a
/// press elsewhere ends it too. Its <see cref="textComponent"/> shows the text; its <see cref="placeholder"/>
/// shows while the text is empty.
/// </summary>
public class InputField : Selectable
{
    private string value = "";
    private int limit;

    /// <summary>Called with the text after every change.</summary>
    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Called with the text when the field loses focus.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>Called with the text when the player presses Enter in the field (before <see cref="onEndEdit"/>).</summary>
    public UIEvent<string> onSubmit { get; } = new();

    /// <summary>Whether focusing the field selects its whole text.</summary>
    public bool onFocusSelectAll = true;

    /// <summary>Colour of the highlight behind selected text.</summary>
    public Color selectionColor = new(0.35f, 0.6f, 1f, 0.45f);

    /// <summary>How long a held key waits before it repeats, and how often it repeats then (seconds).</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.04f;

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

    /// <summary>The other end of the selection (a character index); equal to the caret when nothing is selected.</summary>
    public int selectionAnchorPosition { get; set; }

    /// <summary>Whether part of the text is selected.</summary>
    public bool hasTextSelection => Math.Clamp(selectionAnchorPosition, 0, value.Length) != Math.Clamp(caretPosition, 0, value.Length);

    /// <summary>Selects the whole text, caret at its end.</summary>
    public void SelectAll()
    {
        caretPosition = value.Length;
        selectionAnchorPosition = 0;
        blinkStart = Time.unscaledTime;
    }

    /// <summary>Sets the text without calling the listeners.</summary>
    public void SetTextWithoutNotify(string input) => SetText(input, false);

    /// <summary>Focuses the field as if it had been pressed.</summary>
    public void ActivateInputField()
    {
        if (isFocused) { if (onFocusSelectAll) SelectAll(); }
        else Select();
    }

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
        selectionAnchorPosition = onFocusSelectAll ? 0 : caretPosition;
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
        int anchor = Math.Clamp(selectionAnchorPosition, 0, next.Length);
        // Anything typed, and Backspace, first takes the selection away.
        void TakeSelection()
        {
            if (anchor == caret) return;
            int from = Math.Min(anchor, caret);
            next = next.Remove(from, Math.Abs(anchor - caret));
            caret = anchor = from;
        }
        void DeleteBack()
        {
            if (anchor != caret)
            {
                TakeSelection();
                return;
            }
            if (caret == 0) return;
            int back = TypedText.LastCharacterLength(next, caret);
            next = next.Remove(caret - back, back);
            caret = anchor = caret - back;
        }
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
                if (piece.Length > 0) TakeSelection();
                if (limit > 0) piece = TypedText.Clean(piece, Math.Max(0, limit - TypedText.Length(next)));
                next = next.Insert(caret, piece);
                caret += piece.Length;
                anchor = caret;
            }
            run = i + 1;
            if (ch == '\b')
            {
                sawBackspace = true;
                DeleteBack();
            }
            else if (ch is '\n' or '\r')
            {
                sawEnter = true;
            }
        }
        // Back ends deliver Backspace and Enter either as characters or as keys; never count one twice.
        if (!sawBackspace && KeyRepeats(KeyCode.Backspace)) DeleteBack();
        if (KeyRepeats(KeyCode.LeftArrow) && caret > 0)
        {
            caret = anchor != caret ? Math.Min(anchor, caret) : caret - TypedText.LastCharacterLength(next, caret);
            anchor = caret;
        }
        if (KeyRepeats(KeyCode.RightArrow) && caret < next.Length)
        {
            caret = anchor != caret ? Math.Max(anchor, caret) : caret + NextCharacterLength(next, caret);
            anchor = caret;
        }
        if (Input.GetKeyDown(KeyCode.Home)) caret = anchor = 0;
        if (Input.GetKeyDown(KeyCode.End)) caret = anchor = next.Length;
        if (caret != caretPosition || anchor != selectionAnchorPosition) blinkStart = Time.unscaledTime;
        caretPosition = caret;
        selectionAnchorPosition = anchor;
        if (next != value)
        {
            blinkStart = Time.unscaledTime;
            SetText(next, true);
        }
        if (sawEnter || Input.GetKeyDown(KeyCode.Return))
        {
            onSubmit.Invoke(value);
            DeactivateInputField();
        }
    }

    private KeyCode repeatKey = KeyCode.None;
    private float repeatAt;

    /// <summary>
    /// True on the frame a key goes down, and again and again while it stays held, the way a desktop
    /// repeats a held key: first after <see cref="RepeatDelay"/>, then every <see cref="RepeatInterval"/>.
    /// </summary>
    private bool KeyRepeats(KeyCode key)
    {
        float now = Time.unscaledTime;
        if (Input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            return true;
        }
        if (repeatKey != key) return false;
        if (!Input.GetKey(key))
        {
            repeatKey = KeyCode.None;
            return false;
        }
        if (now < repeatAt) return false;
        repeatAt = Math.Max(repeatAt + RepeatInterval, now - RepeatInterval);
        return true;
    }

    /// <summary>Length in chars of the whole character that starts at <paramref name="index"/>.</summary>
    private static int NextCharacterLength(string text, int index)
        => Math.Max(1, System.Globalization.StringInfo.GetNextTextElementLength(text, index));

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

    /// <summary>Draws the selection highlight and the blinking caret over the text while focused.</summary>
    internal void PopulateCaret(UIDrawList list, float alpha)
    {
        if (!isFocused || textComponent is null || !textComponent.IsAlive || !textComponent.isActiveAndEnabled) return;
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
        int anchor = Math.Clamp(selectionAnchorPosition, 0, value.Length);
        if (anchor != caret)
        {
            float start = x - before + TextMeasurer.Measure(value[..Math.Min(anchor, caret)], font).X;
            float end = x - before + TextMeasurer.Measure(value[..Math.Max(anchor, caret)], font).X;
            var sc = selectionColor;
            sc.a *= alpha;
            list.Add(new UIDrawCommand { Kind = UIDrawKind.Quad, Rect = new Rect(start, y, end - start, height), Color = sc, FillAmount = 1f });
        }
        // The selection stays lit; the caret blinks.
        float phase = (Time.unscaledTime - blinkStart) * caretBlinkRate;
        if (phase - MathF.Floor(phase) >= 0.5f) return;
        var c = caretColor;
        c.a *= alpha;
        list.Add(new UIDrawCommand { Kind = UIDrawKind.Quad, Rect = new Rect(x, y, caretWidth * element.Scale, height), Color = c, FillAmount = 1f });
    }

    private static int Horizontal(TextAnchor a) => (int)a % 3;

    private static int Vertical(TextAnchor a) => (int)a / 3;
}
