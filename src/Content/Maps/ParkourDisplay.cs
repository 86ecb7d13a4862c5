using Avtopark.Content.UI;

namespace Avtopark.Content.Maps;

/// <summary>
/// The jump park's own money board, top centre under the stunt hint: what the player holds, which the
/// park's pay-out component keeps current frame by frame. It hangs under the pay-out's object, so it
/// goes when that switches itself off.
/// </summary>
internal static class ParkourDisplay
{
    public static Text Build(GameObject parkourMode)
    {
        var canvas = Ui.Canvas("ParkourCanvas", sortingOrder: 6, parent: parkourMode.transform);
        var panel = Ui.Panel(canvas, "ParkourMoney", 420f, 96f).Place(UiAnchor.Top, 0f, -170f, 420f, 96f);
        panel.color = new Color(0.06f, 0.07f, 0.08f, 0.62f);
        Ui.Label(panel, "Caption", "YOUR MONEY", TextSize.Small, TextAnchor.MiddleLeft, 200f).Place(UiAnchor.TopLeft, 24f, -10f, 200f, 40f).color = Theme.TextMuted;
        // The caption says what the figure is, the wallet; the small line under it says where it grows from.
        Ui.Label(panel, "Rate", "air time adds to it", TextSize.Small, TextAnchor.MiddleLeft, 200f).Place(UiAnchor.BottomLeft, 24f, 4f, 200f, 28f).color = Theme.TextMuted;
        var money = Ui.Label(panel, "MoneyText", "0", TextSize.Title, TextAnchor.MiddleRight, 200f).Place(UiAnchor.Right, -24f, 0f, 200f, 80f);
        money.color = Theme.Win;
        money.bold = true;
        return money;
    }
}
