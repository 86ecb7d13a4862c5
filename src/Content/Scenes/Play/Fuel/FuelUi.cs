using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.UI;
using Avtopark.Game.Play;

namespace Avtopark.Content.Scenes.Play.Fuel;

/// <summary>
/// The free ride's fuel display: a round gauge with a needle and a low-fuel light, and the empty-tank
/// pop-up with its "ad" and "FuelMoney" buttons, wired to a <see cref="FuelIndicatorScript"/>.
/// </summary>
public static class FuelUi
{
    /// <summary>Sorting order of the pop-up's canvas: over the HUD and its menus, under ads and alerts.</summary>
    public const int PopupSortingOrder = 100;

    public const float GaugeSize = 240f;

    // The needle's bar points this far clockwise of the needle's up, so that the script's angles
    // (163 empty, 323 half, 483 full) put empty at the lower left, half straight up and full at the
    // lower right, leaving the gap of the dial at the bottom.
    private const float NeedleRestAngle = 37f;

    private const float DialStart = FuelIndicatorScript.NeedleEmptyAngle + NeedleRestAngle;
    private const int DialTicks = 8;

    /// <summary>
    /// Builds the display under <paramref name="hud"/> (the HUD's canvas or a panel of it) as an object
    /// "Fuel" that carries the script, hand that object to the HUD as its fuel display. The gauge sits at
    /// the top left, under the money; the pop-up gets a canvas of its own so it covers the whole HUD.
    /// </summary>
    public static FuelIndicatorScript Build(Transform hud)
    {
        var root = new GameObject("Fuel", ui: true);
        var rootRect = (RectTransform)root.transform;
        rootRect.SetParent(hud, false);
        rootRect.anchorMin = Vector2.Zero;
        rootRect.anchorMax = Vector2.One;
        rootRect.offsetMin = Vector2.Zero;
        rootRect.offsetMax = Vector2.Zero;
        var script = root.AddComponent<FuelIndicatorScript>();

        BuildGauge(rootRect, script);
        BuildPopup(script);
        return script;
    }

    private static void BuildGauge(RectTransform root, FuelIndicatorScript script)
    {
        var face = Ui.Image(root, "FuelGauge", Theme.Panel, GaugeSize, GaugeSize).Place(UiAnchor.TopLeft, 36f, -190f, GaugeSize, GaugeSize);
        face.cornerRadius = GaugeSize / 2f;
        var rim = Ui.Image(face, "Rim", Theme.Track, GaugeSize - 12f, GaugeSize - 12f);
        rim.cornerRadius = (GaugeSize - 12f) / 2f;
        var dial = Ui.Image(face, "Dial", Theme.PanelStrong, GaugeSize - 20f, GaugeSize - 20f);
        dial.cornerRadius = (GaugeSize - 20f) / 2f;

        // Ticks and the needle turn, so they stay square-cornered: rounded shapes are drawn upright.
        for (int i = 0; i <= DialTicks; i++)
        {
            bool major = i % (DialTicks / 2) == 0;
            float length = major ? 26f : 14f;
            var pivot = Ui.Rect(face, "Tick" + i, 0f, 0f);
            pivot.localEulerAngles = new Vector3(0f, 0f, -(DialStart + FuelIndicatorScript.NeedleSweep * i / DialTicks));
            var color = i == 0 ? Theme.Warning : major ? Theme.Text : Theme.TextMuted;
            var mark = Ui.Image(pivot, "Mark", color, major ? 7f : 5f, length);
            mark.rectTransform.anchoredPosition = new Vector2(0f, GaugeSize / 2f - 16f - length / 2f);
        }

        // The letters stand a little inside the dial's ends, the light in the gap between them.
        DialLabel(face, "Empty", "E", DialStart + 16f);
        DialLabel(face, "Full", "F", DialStart + FuelIndicatorScript.NeedleSweep - 16f);

        var light = Ui.Image(face, "FuelIndicator", FuelIndicatorScript.IndicatorOff, 36f, 36f, PumpSprite());
        light.rectTransform.anchoredPosition = new Vector2(0f, -GaugeSize / 2f + 40f);

        var needle = Ui.Rect(face, "FuelNeedle", 0f, 0f);
        var rest = Ui.Rect(needle, "Rest", 0f, 0f);
        rest.localEulerAngles = new Vector3(0f, 0f, -NeedleRestAngle);
        var bar = Ui.Image(rest, "Bar", Theme.Accent, 10f, 92f);
        bar.rectTransform.anchoredPosition = new Vector2(0f, 34f);
        needle.localEulerAngles = new Vector3(0f, 0f, -script.fuelNeedleRotation);

        var cap = Ui.Image(face, "Cap", Theme.Text, 30f, 30f);
        cap.cornerRadius = 15f;
        var capInner = Ui.Image(cap, "Inner", Theme.Accent, 14f, 14f);
        capInner.cornerRadius = 7f;

        face.gameObject.SetActive(false);
        script.fuel = face.gameObject;
        script.fuelNeedle = needle.gameObject;
        script.fuelIndicator = light;
    }

    private static void DialLabel(Component face, string name, string text, float clockwiseFromUp)
    {
        float a = clockwiseFromUp * MathF.PI / 180f;
        const float r = GaugeSize / 2f - 54f;
        var label = Ui.Label(face, name, text, TextSize.Small, width: 40f, height: 36f);
        label.bold = true;
        label.rectTransform.anchoredPosition = new Vector2(r * MathF.Sin(a), r * MathF.Cos(a));
    }

    private static void BuildPopup(FuelIndicatorScript script)
    {
        // A canvas inside the HUD's would draw in the HUD's order, under whatever comes after it.
        var canvas = Ui.Canvas("FuelPopupCanvas", PopupSortingOrder);
        var popup = Ui.Blocker(canvas, "AdPopup", 0.6f);

        var panel = Ui.Panel(popup, "Panel", 960f, 600f);
        panel.color = Theme.PanelStrong;

        var icon = Ui.Image(panel, "Icon", Theme.Warning, 96f, 96f, PumpSprite()).Place(UiAnchor.Top, 0f, -48f, 96f, 96f);
        icon.preserveAspect = true;
        Ui.Label(panel, "Title", "OUT OF FUEL", TextSize.Title).Place(UiAnchor.Top, 0f, -160f, 860f, 72f);
        var body = Ui.Label(panel, "Body", "The tank is empty. Fill it up to drive on.", TextSize.Body).Place(UiAnchor.Top, 0f, -236f, 860f, 48f);
        body.color = Theme.TextMuted;

        var wallet = Ui.Image(panel, "Wallet", Theme.Track, 420f, 72f).Place(UiAnchor.Top, 0f, -308f, 420f, 72f);
        wallet.cornerRadius = 36f;
        var caption = Ui.Label(wallet, "Caption", "YOUR MONEY", TextSize.Small, TextAnchor.MiddleLeft).Place(UiAnchor.Left, 36f, 0f, 200f, 48f);
        caption.color = Theme.TextMuted;
        var money = Ui.Label(wallet, "Money", "0", TextSize.Body, TextAnchor.MiddleRight).Place(UiAnchor.Right, -72f, 0f, 160f, 48f);
        money.bold = true;
        Ui.Label(wallet, "Currency", "$", TextSize.Body, TextAnchor.MiddleLeft).Place(UiAnchor.Right, -36f, 0f, 30f, 48f).bold = true;

        var ad = FrontendKit.TouchButton(panel, FuelIndicatorScript.AdButtonName, "WATCH AD FOR A FULL TANK", Theme.Accent, 640f, Theme.ButtonHeight)
            .Place(UiAnchor.Bottom, 0f, 56f, 640f, Theme.ButtonHeight);
        var pay = FrontendKit.TouchButton(panel, FuelIndicatorScript.MoneyButtonName, $"FULL TANK FOR {FuelIndicatorScript.RefuelPrice} $", Theme.Secondary, 640f, Theme.ButtonHeight)
            .Place(UiAnchor.Bottom, 0f, 56f, 640f, Theme.ButtonHeight);
        pay.gameObject.SetActive(false);
        popup.gameObject.SetActive(false);

        script.adPopup = popup.gameObject;
        script.adButton = ad.gameObject;
        script.moneyButton = pay.gameObject;
        script.money = money;
    }

    /// <summary>A white petrol pump, tinted by the image that shows it.</summary>
    private static Sprite PumpSprite()
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "fuel-pump");
        var clear = new Color(1f, 1f, 1f, 0f);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
            tex.SetPixel(x, y, IsPump(x, y) ? Color.white : clear);
        tex.Apply();
        return new Sprite(tex, "FuelPump");
    }

    // Rows count from the bottom: a base, the pump's body with its window, and a hose that runs from
    // the body's right side down to a nozzle.
    private static bool IsPump(int x, int y)
    {
        bool baseplate = y is >= 4 and < 10 && x is >= 8 and < 46;
        bool body = y is >= 10 and < 56 && x is >= 12 and < 40;
        bool window = y is >= 36 and < 50 && x is >= 17 and < 35;
        bool hoseOut = y is >= 44 and < 49 && x is >= 40 and < 52;
        bool hoseDown = y is >= 20 and < 49 && x is >= 48 and < 53;
        bool nozzle = y is >= 16 and < 24 && x is >= 44 and < 56;
        return baseplate || (body && !window) || hoseOut || hoseDown || nozzle;
    }
}
