namespace Avtopark.Engine;

/// <summary>
/// The input of one frame, filled by the host's back end (or by injected test input) and read through
/// <see cref="Input"/>. Screen positions are pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    private static readonly KeyCode[] MouseKeys = [KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2];

    // Keys and buttons (the mouse's among them) as the game sees them this frame, and last frame.
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> previous = new();

    // What the device says is down now (the last call of this frame's poll wins).
    private readonly HashSet<KeyCode> level = new();

    // Presses and releases the device saw since the last frame, in the order they came.
    private readonly List<(KeyCode key, bool down)> transitions = new();

    // Changes waiting for a frame of their own: each key changes at most once a frame, so a press and
    // release that both came between two frames show as a press in one frame and a release in the next.
    private readonly List<(KeyCode key, bool down)> pending = new();
    private readonly HashSet<KeyCode> changedThisFrame = new();
    private readonly HashSet<KeyCode> keysToSettle = new();
    private readonly List<Touch> touches = new();
    private readonly List<Touch> externalTouches = new();
    private readonly Dictionary<string, float> axes = new();
    private readonly Dictionary<string, float> rawAxes = new();
    private Vector2 lastMouse;
    private bool firstMouse = true;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 ScrollDelta { get; set; }
    public string TypedText { get; private set; } = "";
    private string pendingText = "";

    /// <summary>Left stick of the first gamepad, each -1..1 (y up is +1).</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>Right stick of the first gamepad, each -1..1 (y up is +1): looking around on foot.</summary>
    public Vector2 GamepadLookStick { get; set; }

    /// <summary>Right and left triggers of the first gamepad, 0..1.</summary>
    public float GamepadGas { get; set; }
    public float GamepadBrake { get; set; }

    /// <summary>Device tilt as an acceleration vector in g; (0, 0, -1) is lying flat.</summary>
    public Vector3 Acceleration { get; set; } = new(0, 0, -1);

    /// <summary>True while the window has lost focus or is minimised.</summary>
    public bool Paused { get; set; }

    /// <summary>Paths of the files dropped on the window this frame.</summary>
    public List<string> DroppedFiles { get; } = new();

    /// <summary>Starts a new frame of input: what was held becomes "previous".</summary>
    public void BeginFrame()
    {
        previous.Clear();
        AddAll(previous, held);
        transitions.Clear();
        ScrollDelta = Vector2.Zero;
        TypedText = "";
        externalTouches.Clear();
        DroppedFiles.Clear();
    }

    /// <summary>Whether the device holds a key down now; the game sees it from this frame (or, behind a change still waiting, later).</summary>
    public void SetKey(KeyCode key, bool down)
    {
        if (down) level.Add(key);
        else level.Remove(key);
    }

    /// <summary>
    /// A press or release the device saw since the last frame, in order. A back end that sees the events
    /// between frames reports them here, so a quick click is not lost; its <see cref="SetKey"/> still says
    /// where the key ended up.
    /// </summary>
    public void AddKeyTransition(KeyCode key, bool down) => transitions.Add((key, down));

    /// <summary>Lets go of every key the device holds (not the mouse buttons).</summary>
    public void ReleaseAllKeys() => level.RemoveWhere(k => Array.IndexOf(MouseKeys, k) < 0);

    public void SetMouse(Vector2 position, bool left, bool right, bool middle)
    {
        MousePosition = position;
        SetKey(KeyCode.Mouse0, left);
        SetKey(KeyCode.Mouse1, right);
        SetKey(KeyCode.Mouse2, middle);
    }

    /// <summary>Turns this frame's device reports into at most one change a key, the rest kept in order for the frames after.</summary>
    private void SettleKeys()
    {
        keysToSettle.Clear();
        AddAll(keysToSettle, level);
        AddAll(keysToSettle, held);
        foreach (var (key, _) in transitions) keysToSettle.Add(key);
        foreach (var key in keysToSettle)
        {
            foreach (var (k, down) in transitions)
                if (k == key) Queue(key, down);
            Queue(key, level.Contains(key));
        }

        changedThisFrame.Clear();
        for (int i = 0; i < pending.Count; i++)
        {
            var (key, down) = pending[i];
            if (!changedThisFrame.Add(key)) continue;
            if (down) held.Add(key); else held.Remove(key);
            pending.RemoveAt(i--);
        }
    }

    /// <summary>Adds every key of one set to another through the set's own enumerator (a union through the interface would box one a call, three a frame).</summary>
    private static void AddAll(HashSet<KeyCode> into, HashSet<KeyCode> from)
    {
        foreach (var key in from) into.Add(key);
    }

    private void Queue(KeyCode key, bool down)
    {
        bool last = held.Contains(key);
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].key == key) { last = pending[i].down; break; }
        if (last != down) pending.Add((key, down));
    }

    public void AddText(string text) => pendingText += text;

    /// <summary>A touch the back end read from a touch screen (added for this frame only).</summary>
    public void AddTouch(Touch t) => externalTouches.Add(t);

    /// <summary>Finishes the frame's input: derives touches and axes.</summary>
    public void EndFrame(float unscaledDt)
    {
        SettleKeys();

        // Text read by this frame's poll is this frame's text, not the next one's.
        TypedText = pendingText;
        pendingText = "";

        MouseDelta = firstMouse ? Vector2.Zero : MousePosition - lastMouse;
        lastMouse = MousePosition;
        firstMouse = false;

        touches.Clear();
        bool now = held.Contains(KeyCode.Mouse0), before = previous.Contains(KeyCode.Mouse0);
        if (now || before)
        {
            var phase = now && !before ? TouchPhase.Began : !now ? TouchPhase.Ended : MouseDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            touches.Add(new Touch { fingerId = 0, position = MousePosition, rawPosition = MousePosition, deltaPosition = MouseDelta, phase = phase, tapCount = 1 });
        }
        touches.AddRange(externalTouches);

        float h = Raw(KeyCode.D, KeyCode.RightArrow) - Raw(KeyCode.A, KeyCode.LeftArrow);
        float v = Raw(KeyCode.W, KeyCode.UpArrow) - Raw(KeyCode.S, KeyCode.DownArrow);
        if (MathF.Abs(GamepadStick.X) > 0.15f) h = Math.Clamp(h + GamepadStick.X, -1f, 1f);
        if (MathF.Abs(GamepadStick.Y) > 0.15f) v = Math.Clamp(v + GamepadStick.Y, -1f, 1f);
        Smooth("Horizontal", h, unscaledDt);
        Smooth("Vertical", v, unscaledDt);
        rawAxes["Mouse X"] = axes["Mouse X"] = MouseDelta.X * 0.1f;
        rawAxes["Mouse Y"] = axes["Mouse Y"] = MouseDelta.Y * 0.1f;
        rawAxes["Mouse ScrollWheel"] = axes["Mouse ScrollWheel"] = ScrollDelta.Y * 0.1f;
    }

    private float Raw(KeyCode a, KeyCode b) => held.Contains(a) || held.Contains(b) ? 1f : 0f;

    /// <summary>Keys move an axis towards its target at 3 units a second and snap through zero on reversal.</summary>
    private void Smooth(string axis, float target, float dt)
    {
        rawAxes[axis] = target;
        axes.TryGetValue(axis, out var value);
        const float sensitivity = 3f, gravity = 3f;
        if (target != 0f && MathF.Sign(target) != MathF.Sign(value) && value != 0f) value = 0f;
        value = target == 0f ? Mathf.MoveTowards(value, 0f, gravity * dt) : Mathf.MoveTowards(value, target, sensitivity * dt);
        axes[axis] = value;
    }

    public bool GetKey(KeyCode key) => held.Contains(key);

    public bool GetKeyDown(KeyCode key) => held.Contains(key) && !previous.Contains(key);

    public bool GetKeyUp(KeyCode key) => !held.Contains(key) && previous.Contains(key);

    public bool AnyKey => held.Count > 0;

    /// <summary>A key (not a mouse button) went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            foreach (var k in held)
                if (!previous.Contains(k) && Array.IndexOf(MouseKeys, k) < 0) return true;
            return false;
        }
    }

    public bool MouseButton(int i) => GetKey(MouseKeys[i]);
    public bool MouseButtonDown(int i) => GetKeyDown(MouseKeys[i]);
    public bool MouseButtonUp(int i) => GetKeyUp(MouseKeys[i]);

    public IReadOnlyList<Touch> Touches => touches;

    public float Axis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    public float AxisRaw(string name) => rawAxes.TryGetValue(name, out var v) ? v : 0f;
}
