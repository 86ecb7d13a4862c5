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

    /// <summary>Builds an on-screen label (its own canvas, a line of text at the top of the screen) in the active scene.</summary>
    public static InfoLabel Create()
    {
        var canvasObject = new GameObject("InfoLabel", typeof(RectTransform), typeof(Canvas));
        canvasObject.GetComponent<Canvas>()!.sortingOrder = 90;
        var line = new GameObject("InfoText", typeof(RectTransform));
        line.transform.SetParent(canvasObject.transform, false);
        var rt = (RectTransform)line.transform;
        rt.anchorMin = new Vector2(0.5f, 1f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.sizeDelta = new Vector2(1400f, 60f);
        rt.anchoredPosition = new Vector2(0f, -24f);
        var text = line.AddComponent<Text>();
        text.fontSize = 32;
        text.alignment = TextAnchor.UpperCenter;
        text.raycastTarget = false;
        line.SetActive(false);
        var label = canvasObject.AddComponent<InfoLabel>();
        label.text = text;
        return label;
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
