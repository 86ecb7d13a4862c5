using Raylib_cs;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// Reads keyboard, mouse, typed text and the first gamepad into the engine's input each frame. Presses that
/// came and went between two frames are passed on in order, so a quick key tap or click still counts:
/// keys from the window library's queue of presses, mouse buttons from the X server's own events where it
/// can be heard. Gamepad buttons are read as they stand each frame.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private static readonly (KeyboardKey Raylib, KeyCode Game)[] Keys = BuildKeyMap();

    private static readonly Dictionary<KeyboardKey, KeyCode> GameKeyOf = Keys.ToDictionary(k => k.Raylib, k => k.Game);

    private readonly RawPointerButtons? rawButtons = RawPointerButtons.Open();

    private static readonly (GamepadButton Raylib, KeyCode Game)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, KeyCode.JoystickButton0),
        (GamepadButton.RightFaceRight, KeyCode.JoystickButton1),
        (GamepadButton.RightFaceLeft, KeyCode.JoystickButton2),
        (GamepadButton.RightFaceUp, KeyCode.JoystickButton3),
        (GamepadButton.LeftTrigger1, KeyCode.JoystickButton4),
        (GamepadButton.RightTrigger1, KeyCode.JoystickButton5),
        (GamepadButton.MiddleLeft, KeyCode.JoystickButton6),
        (GamepadButton.MiddleRight, KeyCode.JoystickButton7),
        (GamepadButton.LeftThumb, KeyCode.JoystickButton8),
        (GamepadButton.RightThumb, KeyCode.JoystickButton9),
    ];

    public void Poll(InputState input, int screenH)
    {
        // Every press since the last frame, even of a key that is up again by now; a press of a key the
        // game still holds means it was let go and pressed again in between.
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (!GameKeyOf.TryGetValue(pressed, out var key)) continue;
            if (input.GetKey(key)) input.AddKeyTransition(key, false);
            input.AddKeyTransition(key, true);
        }
        foreach (var (rk, key) in Keys) input.SetKey(key, Raylib.IsKeyDown(rk));

        var m = Raylib.GetMousePosition();
        var pointer = new Vector2(m.X, screenH - m.Y);
        if (rawButtons is not null)
        {
            foreach (var (button, down) in rawButtons.Read(Raylib.IsCursorOnScreen())) input.AddKeyTransition(button, down);
            input.SetMouse(pointer, rawButtons.IsDown(0), rawButtons.IsDown(1), rawButtons.IsDown(2));
        }
        else
        {
            input.SetMouse(pointer,
                Raylib.IsMouseButtonDown(MouseButton.Left),
                Raylib.IsMouseButtonDown(MouseButton.Right),
                Raylib.IsMouseButtonDown(MouseButton.Middle));
        }
        input.ScrollDelta = Raylib.GetMouseWheelMoveV();
        if (Raylib.IsFileDropped()) input.DroppedFiles.AddRange(Raylib.GetDroppedFiles());

        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch >= 32 && ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) input.AddText(char.ConvertFromUtf32(ch));

        PollGamepad(input);

        // The application pauses when its window is minimised, not when the keyboard focus moves: a player
        // clicking from one game window into another must not end the online race in both.
        input.Paused = Raylib.IsWindowMinimized();
    }

    private static void PollGamepad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            input.GamepadStick = Vector2.Zero;
            input.GamepadLookStick = Vector2.Zero;
            input.GamepadGas = 0;
            input.GamepadBrake = 0;
            foreach (var (_, key) in PadButtons) input.SetKey(key, false);
            return;
        }
        input.GamepadStick = new Vector2(
            Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.GamepadLookStick = new Vector2(
            Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX),
            -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        // Triggers rest at -1 and go to +1 when pulled.
        input.GamepadGas = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f;
        input.GamepadBrake = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f;
        foreach (var (rb, key) in PadButtons) input.SetKey(key, Raylib.IsGamepadButtonDown(0, rb));
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Grave, KeyCode.BackQuote),
        };
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return map.ToArray();
    }

    public void Dispose() => rawButtons?.Dispose();
}
