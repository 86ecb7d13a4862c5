namespace Avtopark.Ads;

/// <summary>
/// The device's alert dialog, drawn in the game: a title, a message and one "OK" button on a dimmed
/// screen that takes every press until it is closed. Alerts raised while one is open wait their turn.
/// </summary>
public sealed class NativeDialog : Behaviour
{
    /// <summary>Above the ad overlay: an alert about an ad must be readable over it.</summary>
    public const int SortingOrder = 31000;

    /// <summary>Name of the dialog's button, for scripted taps.</summary>
    public const string OkButtonName = "AlertOK";

    private sealed class Holder
    {
        public NativeDialog? Open;
        public readonly Queue<(string title, string message, Action? closed)> Waiting = new();
    }

    private Action? closed;
    private bool done;

    public string title { get; private set; } = "";

    public string message { get; private set; } = "";

    /// <summary>The alert on screen, or null.</summary>
    public static NativeDialog? current => ContextLocal<Holder>.Peek()?.Open is { IsAlive: true, done: false } d ? d : null;

    /// <summary>True while an alert is on screen.</summary>
    public static bool isShowing => current is not null;

    /// <summary>Alerts waiting behind the one on screen.</summary>
    public static int waitingCount => ContextLocal<Holder>.Peek()?.Waiting.Count ?? 0;

    /// <summary>Shows an alert with one "OK" button; the caller goes on at once, <paramref name="onClosed"/> hears when it is dismissed.</summary>
    public static void ShowAlert(string title, string message, Action? onClosed = null)
    {
        var holder = ContextLocal<Holder>.Get(() => new Holder());
        if (current is not null)
        {
            holder.Waiting.Enqueue((title ?? "", message ?? "", onClosed));
            return;
        }
        holder.Open = Build(title ?? "", message ?? "", onClosed);
    }

    private static NativeDialog Build(string title, string message, Action? onClosed)
    {
        var canvas = AdUi.Root("NativeAlert", SortingOrder);
        var dialog = canvas.gameObject.AddComponent<NativeDialog>();
        dialog.title = title;
        dialog.message = message;
        dialog.closed = onClosed;

        AdUi.Image(AdUi.Fill("AlertBlocker", canvas), new Color(0f, 0f, 0f, 0.6f));
        var panel = AdUi.Rect("AlertPanel", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 440f));
        AdUi.Image(panel, AdUi.Panel, 24f);
        var titleBox = AdUi.Rect("AlertTitle", panel, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(880f, 80f));
        AdUi.Label("AlertTitleLabel", titleBox, title, 48, TextAnchor.MiddleCenter, bold: true);
        var textBox = AdUi.Rect("AlertMessage", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(880f, 140f));
        var text = AdUi.Label("AlertMessageLabel", textBox, message, 32, TextAnchor.MiddleCenter);
        // Long messages shrink to fit the panel; short ones keep the body size under the title.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 20;
        text.resizeTextMaxSize = 32;
        AdUi.Button(OkButtonName, panel, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(280f, 96f), "OK", AdUi.Accent, dialog.Close);
        return dialog;
    }

    /// <summary>Dismisses the alert, as its "OK" button does; the next waiting alert follows.</summary>
    public void Close()
    {
        if (done) return;
        done = true;
        Destroy(gameObject);
        var callback = closed;
        closed = null;
        var holder = ContextLocal<Holder>.Get(() => new Holder());
        if (holder.Open == this) holder.Open = null;
        if (holder.Waiting.Count > 0)
        {
            var (t, m, c) = holder.Waiting.Dequeue();
            holder.Open = Build(t, m, c);
        }
        callback?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (!done) Close();
    }
}
