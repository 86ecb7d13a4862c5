using Avtopark.Content.UI;
using Avtopark.Game.Play;

namespace Avtopark.Content.Scenes.Play;

/// <summary>
/// The compact card of driving keys shown, bottom left, instead of the on-screen pedals and steering
/// while the player drives with the keyboard or a gamepad (see <see cref="DrivingInputMode"/>).
/// </summary>
internal static class KeyHints
{
    /// <summary>Key caps and what they do, in the order a driver needs them.</summary>
    public static readonly (string keys, string action)[] Rows =
    [
        ("W / S", "gas / brake, reverse"),
        ("A / D", "steer"),
        ("SPACE", "hand brake"),
        ("L", "lights"),
        ("C", "camera"),
        ("R", "reset car"),
        ("F", "get out"),
        ("ESC", "pause"),
    ];

    /// <summary>The gamepad drives with its triggers and stick; the rest stays on the keyboard.</summary>
    public static readonly (string keys, string action)[] PadRows =
    [
        ("RT", "gas"),
        ("LT", "brake, reverse"),
        ("L STICK", "steer"),
        ("SPACE", "hand brake"),
        ("L", "lights"),
        ("C", "camera"),
        ("R", "reset car"),
        ("ESC", "pause"),
    ];

    public static DrivingInputMode Build(Canvas canvas, RectTransform touchControls)
    {
        var card = Card(canvas, "KeyHints", Rows);
        var pad = Card(canvas, "PadHints", PadRows);

        // Its own object: it keeps watching while the game hides the controls (before a start, after a finish).
        var mode = new GameObject("DrivingInputMode").AddComponent<DrivingInputMode>();
        mode.transform.SetParent(canvas.transform, false);
        mode.touchControls = touchControls.gameObject.AddComponent<CanvasGroup>();
        mode.keyHints = card;
        mode.padHints = pad;
        return mode;
    }

    private static GameObject Card(Canvas canvas, string name, (string keys, string action)[] rows)
    {
        const float rowHeight = 34f, width = 400f;
        float height = rows.Length * rowHeight + 28f;
        var card = Ui.Panel(canvas, name, width, height).Place(UiAnchor.BottomLeft, 36f, 36f, width, height);
        card.color = new Color(0.06f, 0.07f, 0.08f, 0.55f);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = -14f - i * rowHeight;
            var cap = Ui.Image(card, "Key" + i, new Color(1f, 1f, 1f, 0.14f), 110f, rowHeight - 6f).Place(UiAnchor.TopLeft, 16f, y - 3f, 110f, rowHeight - 6f);
            cap.cornerRadius = 6f;
            var keys = Ui.Label(cap, "Caps", rows[i].keys, TextSize.Small, width: 110f).Stretch();
            keys.bold = true;
            var what = Ui.Label(card, "Action" + i, rows[i].action, TextSize.Small, TextAnchor.MiddleLeft, 250f)
                .Place(UiAnchor.TopLeft, 140f, y, 250f, rowHeight);
            what.color = Theme.TextMuted;
        }
        card.gameObject.SetActive(false);
        return card.gameObject;
    }
}
