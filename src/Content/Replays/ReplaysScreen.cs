/*
 * Lays out the Replays list scene: a scrolling panel with a row for each stored recording, then a
 * row for each kept ghost. Build reads both lists from ReplayStore once and leaves them on a
 * ReplaysList component, along with the scroll content, its range and the notice label. A running
 * y, negative downwards, places the rows and finally gives the scroll range. Row buttons have no
 * handler; their names end in the entry's position in its list, so names and lists must keep the
 * same order.
 */
using System.Globalization;
using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.UI;
using Avtopark.Game.Replays;

namespace Avtopark.Content.Replays;

/// <summary>
/// "Replays": the last recordings, newest first, each with its car's picture, the map, the kind of game,
/// the car, the date and the length and a PLAY button; below them the ghosts kept, each with RACE (choose
/// it for the next fitting game) and EXPORT.
/// </summary>
public static class ReplaysScreen
{
    /// <summary>
    /// The step from one row to the next; the row's image is 6 shorter, which leaves the gap
    /// between rows.
    /// </summary>
    public const float RowHeight = 74f;

    public static void Build()
    {
        FrontendKit.Sounds();
        FrontendKit.Camera();
        var canvas = Ui.Canvas("ReplaysCanvas", sortingOrder: 5);
        FrontendKit.Backdrop(canvas);
        Ui.Label(canvas, "Title", "REPLAYS", TextSize.Title, width: 900f).Place(UiAnchor.Top, 0f, -36f, 900f, 70f);
        FrontendKit.TouchButton(canvas, ReplayNames.ListBack, "BACK", Theme.Secondary, 220f, 80f).Place(UiAnchor.TopLeft, 40f, -32f, 220f, 80f);

        var list = new GameObject("ReplaysList").AddComponent<ReplaysList>();
        list.replays = ReplayStore.List();
        list.ghosts = ReplayStore.Ghosts();

        var frame = Ui.Panel(canvas, "List", 1760f, 860f).Place(UiAnchor.Top, 0f, -120f, 1760f, 860f);
        var panel = Ui.ScrollView(frame, "Rows", 1720f, 830f);
        // ScrollView returns the content, so its parent is what gets placed; 15 from the top
        // centres 830 in the frame's 860.
        panel.parent!.GetComponent<RectTransform>()!.Place(UiAnchor.Top, 0f, -15f, 1720f, 830f);
        float y = -10f;
        if (list.replays.Count == 0)
        {
            Ui.Label(panel, "Empty", "No replays yet: every ride, pursuit, race and arena game is recorded as you play", TextSize.Body, width: 1600f).Place(UiAnchor.Top, 0f, y - 20f, 1600f, 60f).color = Theme.TextMuted;
            y -= 100f;
        }
        // y moves after each row, so it ends where the next block starts: three replays take it
        // from -10 to -232.
        for (int i = 0; i < list.replays.Count; i++, y -= RowHeight)
            Row(panel, i, list.replays[i].header, y, ReplayNames.RowPlay + i, "PLAY", null);
        if (list.ghosts.Count > 0)
        {
            y -= 10f;
            Ui.Label(panel, "GhostsTitle", "GHOSTS", TextSize.Body, TextAnchor.MiddleLeft, 600f).Place(UiAnchor.TopLeft, 30f, y, 600f, 56f).bold = true;
            y -= 60f;
            // Adding 100 keeps these row names apart from the replay rows' while there are at most
            // 100 replays, and being even it leaves the striping unchanged. The button names use
            // plain i.
            for (int i = 0; i < list.ghosts.Count; i++, y -= RowHeight)
                Row(panel, 100 + i, list.ghosts[i].header, y, ReplayNames.RowGhost + i, "RACE", ReplayNames.RowExport + i);
        }
        // Rows past the panel's foot are reached with the mouse wheel or the arrow keys.
        list.content = panel;
        // Content height less the visible 830, which must match the scroll view's height. Twenty
        // replays and no ghosts end at y = -1490, giving 660; five end at -380, giving 0, so a
        // short list doesn't scroll.
        list.scrollRange = MathF.Max(0f, -y - 830f);
        list.notice = Ui.Label(canvas, "Notice", "Drop a ghost file on the window to race it", TextSize.Small, width: 1700f).Place(UiAnchor.Bottom, 0f, 40f, 1700f, 50f);
        list.notice.color = Theme.TextMuted;
    }

    /// <summary>
    /// A null export gives one wide button; otherwise the action button is narrowed and sits left
    /// of EXPORT.
    /// </summary>
    private static void Row(Component panel, int index, ReplayHeader h, float y, string action, string label, string? export)
    {
        var row = Ui.Image(panel, "Row_" + index.ToString(CultureInfo.InvariantCulture), new Color(1f, 1f, 1f, index % 2 == 0 ? 0.05f : 0.02f), 1700f, RowHeight - 6f).Place(UiAnchor.Top, 0f, y, 1700f, RowHeight - 6f);
        Ui.Image(row, "Picture", Color.white, 110f, 62f, Resources.Load<Sprite>("Vehicles/Icons/" + h.playerCar)).Place(UiAnchor.Left, 12f, 0f, 110f, 62f);
        Ui.Label(row, "Map", h.map, TextSize.Body, TextAnchor.MiddleLeft, 330f).Place(UiAnchor.Left, 140f, 0f, 330f, 60f);
        Ui.Label(row, "Mode", h.modeTitle, TextSize.Body, TextAnchor.MiddleLeft, 300f).Place(UiAnchor.Left, 480f, 0f, 300f, 60f);
        Ui.Label(row, "Car", h.playerCar, TextSize.Body, TextAnchor.MiddleLeft, 240f).Place(UiAnchor.Left, 790f, 0f, 240f, 60f);
        // Stored in UTC and shown in the player's local time, in a fixed format whatever the
        // system's culture.
        Ui.Label(row, "Date", h.recordedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), TextSize.Body, TextAnchor.MiddleLeft, 260f).Place(UiAnchor.Left, 1020f, 0f, 260f, 60f).color = Theme.TextMuted;
        Ui.Label(row, "Length", ReplayPlayer.Clock(h.duration), TextSize.Body, TextAnchor.MiddleLeft, 110f).Place(UiAnchor.Left, 1285f, 0f, 110f, 60f);
        if (export is not null)
        {
            // 168 is EXPORT's margin of 8, its width of 150 and a gap of 10.
            FrontendKit.TouchButton(row, action, label, Theme.Accent, 120f, 60f).Place(UiAnchor.Right, -168f, 0f, 120f, 60f);
            FrontendKit.TouchButton(row, export, "EXPORT", Theme.Secondary, 150f, 60f).Place(UiAnchor.Right, -8f, 0f, 150f, 60f);
        }
        else FrontendKit.TouchButton(row, action, label, Theme.Accent, 200f, 60f).Place(UiAnchor.Right, -8f, 0f, 200f, 60f);
    }
}
