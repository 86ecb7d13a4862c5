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
        Ui.Label(panel, "Caption", "AIR TIME PAYS", TextSize.Small, TextAnchor.MiddleLeft, 200f).Place(UiAnchor.Left, 24f, 0f, 200f, 40f).color = Theme.TextMuted;
        var money = Ui.Label(panel, "MoneyText", "0", TextSize.Title, TextAnchor.MiddleRight, 200f).Place(UiAnchor.Right, -24f, 0f, 200f, 80f);
        money.color = Theme.Win;
        money.bold = true;
        return money;
    }
}
