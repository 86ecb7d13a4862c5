namespace Avtopark.Vehicles;

/// <summary>
/// Short status messages on screen ("Joined Lobby", "No fuel"). <see cref="Show"/> works from anywhere:
/// the message goes to the log and, when a label exists in the scene, into its text for a few seconds.
/// </summary>
public sealed class InfoLabel : Behaviour
{
    private sealed class Holder { public InfoLabel? current; public string lastMessage = ""; }

    private float hideAt;

    /// <summary>The text that shows the message; without one the message is only logged.</summary>
    public Text? text;

    /// <summary>How long a message stays, in seconds.</summary>
    public float showTime = 3f;

    /// <summary>The last message shown in the current game.</summary>
    public static string lastMessage => ContextLocal<Holder>.Peek()?.lastMessage ?? "";

    public static InfoLabel? Current => ContextLocal<Holder>.Peek()?.current;

    /// <summary>Shows a status message.</summary>
    public static void Show(string message)
    {
        var h = ContextLocal<Holder>.Get(() => new Holder());
        h.lastMessage = message;
        Debug.Log("[info] " + message);
        h.current?.Display(message);
    }

    protected override void OnEnable() => ContextLocal<Holder>.Get(() => new Holder()).current = this;

    protected override void OnDisable()
    {
        var h = ContextLocal<Holder>.Peek();
        if (h is not null && h.current == this) h.current = null;
    }

    private void Display(string message)
    {
        if (text is null) return;
        text.text = message;
        text.gameObject.SetActive(true);
        hideAt = Time.unscaledTime + showTime;
    }

    protected override void Update()
    {
        if (text is not null && text.gameObject.activeSelf && Time.unscaledTime >= hideAt) text.gameObject.SetActive(false);
    }
}
