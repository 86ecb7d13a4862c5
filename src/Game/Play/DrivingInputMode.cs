
namespace Avtopark.Game.Play;

/// <summary>
/// Chooses between the on-screen driving controls and a compact card of key hints. The ride starts with
/// the on-screen pedals and steering; as soon as the player drives with the keyboard or a gamepad they
/// fade out and the key hints show instead, so the road is not covered by buttons nobody presses. A touch
/// or mouse press on where a pedal or steering button sits brings them back at once (the press counts:
/// the faded controls still take presses). The steering kind chosen in the settings is left alone.
/// </summary>
public sealed class DrivingInputMode : Behaviour
{
    /// <summary>The on-screen pedals and steering, faded as a whole.</summary>
    public CanvasGroup? touchControls;

    /// <summary>The card that lists the driving keys.</summary>
    public GameObject? keyHints;

    /// <summary>The card that lists the gamepad's triggers and stick (and the keys it has no buttons for).</summary>
    public GameObject? padHints;

    /// <summary>True while the keyboard or gamepad drives and the key hints are shown.</summary>
    public bool usingKeys { get; private set; }

    /// <summary>True while the hints are the gamepad's (it was the gamepad that drove last).</summary>
    public bool usingPad { get; private set; }

    private static readonly KeyCode[] DrivingKeys =
    [
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D,
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space,
    ];

    private RectTransform[] targets = [];

    protected override void Start()
    {
        if (touchControls is not null)
            targets = touchControls.GetComponentsInChildren<Button>(true).Select(b => b.transform).OfType<RectTransform>().ToArray();
        Apply(false);
    }

    protected override void Update()
    {
        bool keys = KeysUsed(), pad = PadUsed();
        if (keys || pad)
        {
            // The card follows whatever drove last: the keyboard's keys or the gamepad's triggers and stick.
            bool padNow = pad && !keys;
            if (!usingKeys || padNow != usingPad) Apply(true, padNow);
        }
        else if (usingKeys && PressedOnATouchControl()) Apply(false);
        // The key card stands in for the driving controls, so it goes wherever they go (on foot, before a start).
        bool shown = usingKeys && (touchControls is null || touchControls.gameObject.activeInHierarchy);
        bool padCard = usingPad && padHints is not null;
        if (keyHints is not null && keyHints.activeSelf != (shown && !padCard)) keyHints.SetActive(shown && !padCard);
        if (padHints is not null && padHints.activeSelf != (shown && padCard)) padHints.SetActive(shown && padCard);
    }

    /// <summary>Shows the key hints (true; the gamepad's when <paramref name="pad"/>) or the on-screen controls (false).</summary>
    public void Apply(bool keys, bool pad = false)
    {
        usingKeys = keys;
        usingPad = keys && pad;
        if (touchControls is not null) touchControls.alpha = keys ? 0f : 1f;
        keyHints?.SetActive(keys && !(usingPad && padHints is not null));
        padHints?.SetActive(usingPad);
    }

    private static bool KeysUsed()
    {
        foreach (var k in DrivingKeys)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    private static bool PadUsed() => Input.gamepadGas > 0.2f || Input.gamepadBrake > 0.2f || MathF.Abs(Input.gamepadStick.X) > 0.3f;

    private bool PressedOnATouchControl()
    {
        if (Input.GetMouseButtonDown(0) && OnTarget(new Vector2(Input.mousePosition.X, Input.mousePosition.Y))) return true;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.phase == TouchPhase.Began && OnTarget(t.position)) return true;
        }
        return false;
    }

    private bool OnTarget(Vector2 screenPoint)
    {
        foreach (var r in targets)
            if (r.gameObject.activeInHierarchy && r.ContainsScreenPoint(screenPoint)) return true;
        return false;
    }
}
