namespace Avtopark.Game.Frontend;

/// <summary>
/// The touch registry: every touchable element records its press here under its scene object's name,
/// and screens poll by name once per frame, either reading a held control (<see cref="getTouchBool"/>)
/// or consuming a button press so it is handled exactly once (<see cref="getSingleTouchBool"/>). The
/// registry belongs to the running game and survives scene changes.
/// </summary>
public class InputManager : Behaviour
{
    /// <summary>One press: where, by which pointer, on what.</summary>
    public class ClickInfo
    {
        /// <summary>Pointer position at the press, in screen pixels; drag readers overwrite it every frame.</summary>
        public Vector2 position;

        /// <summary>Where the press started.</summary>
        public Vector2 pressPosition;

        /// <summary>The pointer or finger id of the press.</summary>
        public int pointerId;

        public GameObject? gameObject;

        /// <summary>The registry key: the pressed element's name.</summary>
        public string gameObjectName = "";

        public ClickableItem.Type type;

        /// <summary>The engine's touch record of the pointer at the press, when it had one.</summary>
        public Touch? touch;
    }

    private sealed class Registry
    {
        public readonly Dictionary<string, ClickInfo> Touches = new(StringComparer.Ordinal);
        public bool frontLights;
        public bool handBrake;
    }

    private static Registry State => ContextLocal<Registry>.Get(() => new Registry());

    /// <summary>The presses now registered, at most one per name.</summary>
    public static Dictionary<string, ClickInfo> touches => State.Touches;

    /// <summary>The front lights' switch: the HUD's "Front Lights" button flips it and the driven car's head lights follow it.</summary>
    public static bool frontLights
    {
        get => State.frontLights;
        set => State.frontLights = value;
    }

    /// <summary>The hand brake: set by the HUD's "Brake" button while it is held; the driven car's hand brake follows it.</summary>
    public static bool handBrake
    {
        get => State.handBrake;
        set => State.handBrake = value;
    }

    /// <summary>Whether a press of <paramref name="name"/> is registered; leaves it there (held controls).</summary>
    public static bool getTouchBool(string? name) => !string.IsNullOrEmpty(name) && touches.ContainsKey(name);

    /// <summary>Consumes the press of <paramref name="name"/>: true once per press (buttons).</summary>
    public static bool getSingleTouchBool(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        return touches.Remove(name);
    }

    /// <summary>The press of <paramref name="name"/>, or null; leaves it there.</summary>
    public static ClickInfo? getTouchData(string? name)
        => string.IsNullOrEmpty(name) ? null : touches.GetValueOrDefault(name);

    /// <summary>Takes the press of <paramref name="name"/> out of the registry, or returns null.</summary>
    public static ClickInfo? getSingleTouchData(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return touches.Remove(name, out var info) ? info : null;
    }

    /// <summary>Removes the press of <paramref name="name"/>; whether there was one.</summary>
    public static bool unRegisterTouch(string? name) => !string.IsNullOrEmpty(name) && touches.Remove(name);

    /// <summary>Registers a synthetic press of <paramref name="name"/>, as if its button had been pressed.</summary>
    public static void registerTouch(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        touches[name] = new ClickInfo { gameObjectName = name };
    }

    /// <summary>Stores a press under its own name, replacing any press of that name.</summary>
    public static void registerTouch(ClickInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        registerTouch(info.gameObjectName, info);
    }

    /// <summary>Stores a press under <paramref name="key"/>, replacing any press of that key.</summary>
    public static void registerTouch(string key, ClickInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (key is null) return;
        touches[key] = info;
    }
}
