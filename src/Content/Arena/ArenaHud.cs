/*
 * Builds the arena widgets under the play HUD's canvas and hands them to the game script, which
 * holds the only links kept to them. Build makes an empty board, one row template and the result
 * pop-up, and stores each in a field of the script. Row and PopUp also fill the fields of the
 * component they attach, so a widget added here needs its matching field set too. No state is kept
 * between calls.
 */
using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.UI;
using Avtopark.Game.Arena;
using Avtopark.Game.Online;
using Avtopark.Game.Play;

namespace Avtopark.Content.Arena;

/// <summary>
/// The arena's part of the play HUD: the kill dashboard at the top left (one row per car, the row template
/// kept hidden) and the result pop-up, whose buttons come four seconds after it opens.
/// </summary>
internal static class ArenaHud
{
    /// <summary>
    /// RowHeight is the pitch from one row to the next, not the panel's height: the panel is 6
    /// less, so 60 gives a 54 high card and a gap of 6.
    /// </summary>
    public const float RowWidth = 420f, RowHeight = 60f;

    public static void Build(Canvas canvas, GameScript script)
    {
        // Room for seven rows at full pitch, 7 * 60 = 420 high.
        var board = Ui.Rect(canvas, "KillBoard", RowWidth, RowHeight * 7).Place(UiAnchor.TopLeft, 24f, -150f, RowWidth, RowHeight * 7);
        script.dashBoardParent = board;
        // The template hangs on the canvas, not on the board, so the board starts with no
        // children.
        script.dashBoardCard = Row(canvas);
        script.winLosePopUp = PopUp(canvas);
    }

    private static DashBoardCard Row(Canvas canvas)
    {
        var row = Ui.Panel(canvas, "DashBoardCard", RowWidth, RowHeight - 6f).Place(UiAnchor.TopLeft, 0f, 0f, RowWidth, RowHeight - 6f);
        row.color = new Color(0.05f, 0.06f, 0.07f, 0.72f);
        var card = row.gameObject.AddComponent<DashBoardCard>();
        card.rowHeight = RowHeight;
        card.posIndex = Ui.Label(row, "PosIndex", "1", TextSize.Body, width: 50f).Place(UiAnchor.Left, 8f, 0f, 50f, 50f);
        card.posIndex.color = Theme.Accent;
        card.posIndex.bold = true;
        card.playerIcon = Ui.Image(row, "PlayerIcon", Color.white, 84f, 48f).Place(UiAnchor.Left, 62f, 0f, 84f, 48f);
        card.playerIcon.preserveAspect = true;
        card.playerName = Ui.Label(row, "PlayerName", "", TextSize.Body, TextAnchor.MiddleLeft, 250f).Place(UiAnchor.Left, 156f, 0f, 250f, 50f);
        // Spans the row less 10 at each end (420 - 20 = 400) and starts hidden, apart from the
        // row's own active state.
        var line = Ui.Image(row, "RedLine", new Color(0.9f, 0.12f, 0.16f, 0.95f), RowWidth - 20f, 5f).Place(UiAnchor.Center, 0f, 0f, RowWidth - 20f, 5f);
        line.gameObject.SetActive(false);
        card.redLine = line.gameObject;
        row.gameObject.SetActive(false);
        return card;
    }

    private static ArenaWinLosePopUp PopUp(Canvas canvas)
    {
        var blocker = Ui.Blocker(canvas, "ArenaWinLosePopUp", 0.55f);
        var panel = Ui.Panel(blocker, "Panel", 900f, 560f);
        var popUp = blocker.gameObject.AddComponent<ArenaWinLosePopUp>();
        popUp.header = Ui.Label(panel, "Header", ArenaWinLosePopUp.LoseHeader, TextSize.Headline, width: 860f).Place(UiAnchor.Top, 0f, -40f, 860f, 110f);
        // The two columns are 400 wide and centred at -200 and 200, so they meet at the middle
        // without overlapping.
        Ui.Label(panel, "KillsCaption", "CARS DESTROYED", TextSize.Body, width: 400f).Place(UiAnchor.Center, -200f, 60f, 400f, 56f).color = Theme.TextMuted;
        popUp.enemyKilledCount = Ui.Label(panel, "EnemyKilledCount", "0", TextSize.Title, width: 400f).Place(UiAnchor.Center, -200f, -10f, 400f, 80f);
        Ui.Label(panel, "MoneyCaption", "MONEY EARNED", TextSize.Body, width: 400f).Place(UiAnchor.Center, 200f, 60f, 400f, 56f).color = Theme.TextMuted;
        popUp.earnedMoneyText = Ui.Label(panel, "EarnedMoneyText", "0", TextSize.Title, width: 400f).Place(UiAnchor.Center, 200f, -10f, 400f, 80f);
        popUp.earnedMoneyText.color = Theme.Accent;
        var holder = Ui.Rect(panel, "Holder", 860f, Theme.ButtonHeight + 20f).Place(UiAnchor.Bottom, 0f, 40f, 860f, Theme.ButtonHeight + 20f);
        FrontendKit.TouchButton(holder, HudNames.BackToGarage, "BACK TO GARAGE", Theme.Accent, 460f, Theme.ButtonHeight).Place(UiAnchor.Center, 0f, 0f, 460f, Theme.ButtonHeight);
        // Hidden separately from the blocker, so showing the pop-up leaves the button hidden until
        // the holder itself is activated.
        holder.gameObject.SetActive(false);
        popUp.holder = holder.gameObject;
        blocker.gameObject.SetActive(false);
        return popUp;
    }
}
