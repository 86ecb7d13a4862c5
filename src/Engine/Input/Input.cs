namespace Avtopark.Engine;

/// <summary>Keyboard, mouse, touches, gamepad and tilt of the current frame.</summary>
public static class Input
{
    private static InputState S => EngineContext.Current.Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKey => S.AnyKey;
    public static bool anyKeyDown => S.AnyKeyDown;

    public static bool GetMouseButton(int button) => S.MouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.MouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.MouseButtonUp(button);

    /// <summary>Pointer position in pixels, origin bottom left.</summary>
    public static Vector3 mousePosition => new(S.MousePosition, 0f);
    public static Vector2 mouseScrollDelta => S.ScrollDelta;

    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static Touch[] touches => S.Touches.ToArray();
    public static bool touchSupported => true;
    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>"Horizontal", "Vertical" (smoothed keys and stick), "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public static float GetAxis(string axis) => S.Axis(axis);
    public static float GetAxisRaw(string axis) => S.AxisRaw(axis);

    /// <summary>Text typed this frame.</summary>
    public static string inputString => S.TypedText;

    /// <summary>Paths of the files dropped on the window this frame.</summary>
    public static IReadOnlyList<string> droppedFiles => S.DroppedFiles;

    /// <summary>Tilt reading; the keyboard's Q and E tilt it on the desktop.</summary>
    public static Vector3 acceleration => S.Acceleration;

    /// <summary>The first gamepad's right stick, -1..1 each way (y up is +1).</summary>
    public static Vector2 gamepadLook => S.GamepadLookStick;

    /// <summary>The first gamepad's left stick, -1..1 each way (y up is +1).</summary>
    public static Vector2 gamepadStick => S.GamepadStick;

    public static float gamepadGas => S.GamepadGas;
    public static float gamepadBrake => S.GamepadBrake;
}
