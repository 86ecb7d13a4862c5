using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.UI;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;

namespace Avtopark.Content.Scenes.Garage.Customization;

/// <summary>
/// The garage's customisation overlay: a side panel on the left with the eight pages (menu, wheels,
/// paint, body and glass, calipers and disks, the closed upgrades page, suspension, systems), the car
/// on display left free on the right, where a drag orbits the camera. Each page has its own camera spot
/// beside the car.
/// </summary>
public static class CustomizationOverlay
{
    /// <summary>Width of the side panel; the rest of the 1920-unit screen shows the car.</summary>
    public const float PanelWidth = 800f;

    /// <summary>Room left above the panel for the garage's top bar.</summary>
    public const float TopMargin = 150f;

    private const float Margin = 24f;
    private const float HeaderHeight = 120f;
    private const float SliderRowHeight = 88f;

    /// <summary>Top of the largest colour wheel below its caption, leaving room for the pointer on the rim.</summary>
    private const float WheelTop = 80f;

    /// <summary>The disk and tyre lists are drawn at this size over their own layout units.</summary>
    private const float ListScale = 1.2f;

    /// <summary>
    /// Builds the overlay under <paramref name="canvas"/>, hidden, and hands it to the hub as its
    /// customisation canvas. The markers beside the car ("Wheels_customize", "Color_customize",
    /// "Tuning_customize"), when the scene has them, open the wheels, paint and suspension pages.
    /// Camera spots are placed around the hub's <c>placeToInstantiate</c>.
    /// </summary>
    public static RealTimeVehicleModification Build(MainMenuManager hub, Transform canvas)
    {
        var root = Ui.Rect(canvas, "CustomizeCarCanvas").Stretch();
        var overlay = root.gameObject.AddComponent<RealTimeVehicleModification>();

        // Drags on the open part of the screen turn the camera about the car.
        var orbit = FrontendKit.TouchButton(root, "OrbitCameraSlide", "", Color.clear).Stretch();
        orbit.transform.GetChild(0).GetComponent<Image>()!.Stretch();

        var panel = Ui.Panel(root, "CustomizePanel", PanelWidth, 0f);
        var panelRect = panel.rectTransform;
        panelRect.anchorMin = new Vector2(0f, 0f);
        panelRect.anchorMax = new Vector2(0f, 1f);
        panelRect.pivot = new Vector2(0f, 0.5f);
        panelRect.offsetMin = new Vector2(Margin, Margin);
        panelRect.offsetMax = new Vector2(Margin + PanelWidth, -TopMargin);

        var header = Ui.Rect(panel, "Header").StretchTop(HeaderHeight);
        FrontendKit.TouchButton(header, CustomizationNames.Back, "BACK", Theme.Secondary, 180f, 80f).Place(UiAnchor.Left, 24f, 0f, 180f, 80f);
        // The open page's picture, beside the back button; each page puts its own in as it opens.
        var icon = Ui.Image(header, "MenuImage", Theme.Accent, 80f, 80f).Place(UiAnchor.Left, 228f, 0f, 80f, 80f);
        icon.preserveAspect = true;
        hub.menuImage = icon;
        var carLabel = Ui.Label(header, "CarNameText", "", TextSize.Body, TextAnchor.MiddleRight, 440f).Place(UiAnchor.Right, -28f, 0f, 440f, 60f);
        carLabel.color = Theme.TextMuted;
        overlay.carName = hub.carName;
        overlay.carNameTexts = [carLabel];

        var place = hub.placeToInstantiate?.transform;
        var spots = new CameraSpots(place);
        var pages = Ui.Rect(panel, "Pages").Stretch(0f, 0f, 0f, HeaderHeight);
        var wheelTexture = ColorWheelTexture.Create();
        var pointerSprite = new Sprite(ColorWheelTexture.PointerRing(), "ColorPointer");
        var canvasComponent = canvas.GetComponent<Canvas>();

        overlay.menus =
        [
            MainPage(pages, spots),
            WheelsPage(pages, overlay, root, spots),
            PaintPage(pages, spots),
            ColorPage(pages, Enums.Menus.BodyAndGlassColorPage, "BODY & GLASS", spots.Body, canvasComponent, wheelTexture, pointerSprite,
                (Enums.Colors.Body, "BODY", "BRIGHTNESS"), (Enums.Colors.Glass, "GLASS", "OPACITY")),
            ColorPage(pages, Enums.Menus.CaliperAndDiskColorPage, "CALIPERS & DISKS", spots.Brakes, canvasComponent, wheelTexture, pointerSprite,
                (Enums.Colors.Caliper, "CALIPERS", "BRIGHTNESS"), (Enums.Colors.Disk, "DISKS", "BRIGHTNESS")),
            TechnicalPage(pages, spots),
            SuspensionPage(pages, overlay, spots),
            SystemsPage(pages, overlay, spots),
        ];

        // The markers beside the car go too: they would sit over the car the open page frames.
        var markers = HookMarkers(overlay, canvas.gameObject.scene);
        var hiding = root.gameObject.AddComponent<HiddenWhileOpen>();
        hiding.targets = [hub.bottomButtons, hub.changeCarsUI, hub.carName?.gameObject, .. markers];
        hiding.hub = hub;
        hub.customizeCarCanvas = root.gameObject;
        hub.realTimeVehicleModification = overlay;
        CustomizationReport.Register();
        root.gameObject.SetActive(false);
        return overlay;
    }

    private static List<GameObject> HookMarkers(RealTimeVehicleModification overlay, Scene scene)
    {
        var found = new List<GameObject>();
        (string name, Enums.Menus page)[] markers =
        [
            ("Wheels_customize", Enums.Menus.ChooseWheelsPage),
            ("Color_customize", Enums.Menus.PaintPage),
            ("Tuning_customize", Enums.Menus.SuspensionPage),
        ];
        foreach (var (name, page) in markers)
        {
            var marker = FindInScene(scene, name);
            if (marker is null) continue;
            var item = marker.GetComponent<CustomizeItemScript>() ?? marker.AddComponent<CustomizeItemScript>();
            item.menu = page;
            item.realTimeVehicleModification = overlay;
            found.Add(marker);
        }
        return found;
    }

    /// <summary>
    /// The scene is still being built, so its objects can't be found by name the usual way (that looks
    /// only at activated scenes); its own hierarchy is searched instead.
    /// </summary>
    private static GameObject? FindInScene(Scene scene, string name)
    {
        var stack = new Stack<Transform>(scene.GetRootGameObjects().Select(g => g.transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.name == name) return t.gameObject;
            foreach (var child in t.Children) stack.Push(child);
        }
        return null;
    }

    private static RectTransform Page(RectTransform pages, Enums.Menus menu, string title, Transform? spot)
    {
        string name = menu == Enums.Menus.Main ? "MainPage" : menu.ToString();
        var page = Ui.Rect(pages, name).Stretch();
        Ui.Label(page, "Title", title, TextSize.Title, TextAnchor.MiddleLeft, 700f).Place(UiAnchor.TopLeft, 40f, 0f, 700f, 70f);
        var item = page.gameObject.AddComponent<MenuItemScript>();
        item.cameraHolder = spot?.gameObject;
        item.menuIconSprite = MenuIcons.Create(menu);
        page.gameObject.SetActive(false);
        return page;
    }

    private static GameObject MainPage(RectTransform pages, CameraSpots spots)
    {
        var page = Page(pages, Enums.Menus.Main, "TUNING", spots.Main);
        var list = Ui.Rect(page, "Entries").Stretch(40f, 40f, 40f, 100f);
        Entry(list, CustomizationNames.Wheels, "WHEELS", "Disks, tyres, size and width", Theme.Accent);
        Entry(list, CustomizationNames.Paint, "PAINT", "Body, glass, calipers and disks", Theme.Accent);
        Entry(list, CustomizationNames.Suspension, "SUSPENSION", "Ride height, stiffness and camber", Theme.Accent);
        Entry(list, CustomizationNames.Systems, "SYSTEMS", "Stability, traction, brakes and steering", Theme.Accent);
        var technical = Entry(list, CustomizationNames.Technical, "UPGRADES", "Closed in this garage", Theme.Track);
        technical.GetComponentInChildren<Text>(true)!.color = Theme.TextMuted;
        list.StackVertically(Theme.Spacing);
        return page.gameObject;
    }

    /// <summary>A menu entry: a wide button with a bold name and a muted line saying what it holds.</summary>
    private static Button Entry(Component parent, string name, string label, string hint, Color color)
    {
        var button = FrontendKit.TouchButton(parent, name, "", color, 720f, 118f);
        var face = button.transform.GetChild(0);
        var faceRect = (RectTransform)face;
        Ui.Label(faceRect, "Name", label, TextSize.Title, TextAnchor.MiddleLeft, 640f).Place(UiAnchor.TopLeft, 32f, -8f, 640f, 60f).bold = true;
        Ui.Label(faceRect, "Hint", hint, TextSize.Small, TextAnchor.MiddleLeft, 640f).Place(UiAnchor.BottomLeft, 32f, 12f, 640f, 40f).color = new Color(1f, 1f, 1f, 0.75f);
        return button;
    }

    private static GameObject PaintPage(RectTransform pages, CameraSpots spots)
    {
        var page = Page(pages, Enums.Menus.PaintPage, "PAINT", spots.Paint);
        var list = Ui.Rect(page, "Entries").Stretch(40f, 40f, 40f, 100f);
        Entry(list, CustomizationNames.CarAndGlass, "BODY & GLASS", "Paint and window tint", Theme.Accent);
        Entry(list, CustomizationNames.TyreAndDisk, "CALIPERS & DISKS", "Brake calipers and wheel disks", Theme.Accent);
        list.StackVertically(Theme.Spacing);
        return page.gameObject;
    }

    private static GameObject TechnicalPage(RectTransform pages, CameraSpots spots)
    {
        var page = Page(pages, Enums.Menus.TechnicalPage, "UPGRADES", spots.Main);
        Ui.Label(page, "Closed", "Engine, turbo, brake and gearbox upgrades are closed in this garage.", TextSize.Body, TextAnchor.UpperLeft, 700f, 200f)
            .Place(UiAnchor.TopLeft, 40f, -100f, 700f, 200f).color = Theme.TextMuted;
        return page.gameObject;
    }

    private static GameObject WheelsPage(RectTransform pages, RealTimeVehicleModification overlay, RectTransform root, CameraSpots spots)
    {
        var page = Page(pages, Enums.Menus.ChooseWheelsPage, "WHEELS", spots.Wheel);
        var template = WheelEntryTemplate(root);
        Chooser(page, ChooseDisksAndTyres.DiskOrTyre.Disk, "DISK", 40f, template);
        Chooser(page, ChooseDisksAndTyres.DiskOrTyre.Tyre, "TYRE", 410f, template);
        var sliders = Ui.Rect(page, "Sliders").Place(UiAnchor.Bottom, 0f, 12f, 720f, SliderRowHeight * 2f);
        overlay.wheelSizeSlider = SliderRow(sliders, "WheelSizeSlider", "WHEEL SIZE");
        overlay.wheelThicknesSlider = SliderRow(sliders, "WheelThicknessSlider", "WHEEL WIDTH");
        sliders.StackVertically(0f);
        return page.gameObject;
    }

    /// <summary>One list entry: the wheel's icon, tappable. Kept outside the lists so their children are entries only.</summary>
    private static GameObject WheelEntryTemplate(RectTransform root)
    {
        var image = Ui.Image(root, "WheelEntry", WheelChooserRing.DimColor.ToColor(), ChooseDisksAndTyres.EntryHeight, ChooseDisksAndTyres.EntryHeight, raycastTarget: true);
        image.preserveAspect = true;
        image.gameObject.AddComponent<Button>().targetGraphic = image;
        image.gameObject.AddComponent<ClickableItem>().sizeChange = 0.92f;
        image.gameObject.SetActive(false);
        return image.gameObject;
    }

    private static void Chooser(RectTransform page, ChooseDisksAndTyres.DiskOrTyre kind, string title, float left, GameObject template)
    {
        const float columnWidth = 330f, columnHeight = 512f;
        var column = Ui.Image(page, title + "Column", new Color(1f, 1f, 1f, 0.05f), columnWidth, columnHeight).Place(UiAnchor.TopLeft, left, -80f, columnWidth, columnHeight);
        column.cornerRadius = Theme.ButtonCornerRadius;

        var caption = Ui.Label(column, title + "Caption", title, TextSize.Small, TextAnchor.MiddleLeft, 90f).Place(UiAnchor.TopLeft, 20f, -4f, 90f, 36f);
        caption.color = Theme.TextMuted;
        var current = Ui.Label(column, title + "Current", "", TextSize.Small, TextAnchor.MiddleRight, 210f).Place(UiAnchor.TopRight, -20f, -4f, 210f, 36f);
        current.resizeTextForBestFit = true;
        current.resizeTextMinSize = 12;
        current.resizeTextMaxSize = (int)TextSize.Small;

        bool disks = kind == ChooseDisksAndTyres.DiskOrTyre.Disk;
        var up = FrontendKit.TouchButton(column, disks ? CustomizationNames.DiskMoveUp : CustomizationNames.TyreMoveUp, "UP", Theme.Secondary, 120f, 44f).Place(UiAnchor.Top, 0f, -42f, 120f, 44f);
        var down = FrontendKit.TouchButton(column, disks ? CustomizationNames.DiskMoveDown : CustomizationNames.TyreMoveDown, "DOWN", Theme.Secondary, 120f, 44f).Place(UiAnchor.Top, 0f, -394f, 120f, 44f);

        // The list scrolls inside a clipped window; the highlighted entry is drawn to its middle.
        var window = Ui.Rect(column, title + "Window").Place(UiAnchor.Top, 0f, -90f, columnWidth - 20f, 300f);
        window.gameObject.AddComponent<RectMask>();
        var middle = Ui.Rect(window, "Center", 10f, 10f);
        var listRect = Ui.Rect(window, title + "List", ChooseDisksAndTyres.ListWidth, 0f);
        listRect.anchorMin = new Vector2(0.5f, 1f);
        listRect.anchorMax = new Vector2(0.5f, 1f);
        listRect.pivot = new Vector2(0.5f, 1f);
        listRect.anchoredPosition = Vector2.Zero;
        listRect.localScale = new Vector3(ListScale, ListScale, 1f);

        // The info block; its children sit at the places the chooser looks them up by.
        var blockHome = Ui.Rect(column, title + "BlockHome").Place(UiAnchor.Bottom, 0f, 4f, columnWidth - 20f, 66f);
        var block = Ui.Rect(blockHome, title + "Info").Stretch();
        var blockCentre = Ui.Rect(blockHome, title + "BlockCenter").Stretch();
        Ui.Image(block, "Background", new Color(0f, 0f, 0f, 0.35f)).Stretch().cornerRadius = Theme.ButtonCornerRadius;
        Ui.Label(block, "Label", "FITTED", TextSize.Small, TextAnchor.MiddleLeft, 140f).Place(UiAnchor.TopLeft, 72f, -2f, 180f, 28f).color = Theme.TextMuted;
        var iconFrame = Ui.Rect(block, "IconFrame").Place(UiAnchor.Left, 6f, 0f, 56f, 56f);
        Ui.Image(iconFrame, "Icon", Color.white, 56f, 56f).Stretch().preserveAspect = true;
        Ui.Rect(block, "Spacer", 1f, 1f);
        var nameFrame = Ui.Rect(block, "NameFrame").Place(UiAnchor.BottomLeft, 72f, 2f, 220f, 38f);
        var fitted = Ui.Label(nameFrame, "Name", "", TextSize.Body, TextAnchor.MiddleLeft, 220f).Stretch();
        // A disk's readable name ("Turbine 8 No. 5") shrinks to its frame.
        fitted.resizeTextForBestFit = true;
        fitted.resizeTextMinSize = 14;
        fitted.resizeTextMaxSize = (int)TextSize.Body;
        Ui.Rect(block, "Lock").gameObject.SetActive(false);
        // Wheels are fitted free of charge: the buy button is there for the chooser but never shown.
        Ui.SecondaryButton(block, "BuyWheel", "BUY", 120f, 60f).gameObject.SetActive(false);

        listRect.gameObject.SetActive(false);
        var chooser = listRect.gameObject.AddComponent<ChooseDisksAndTyres>();
        chooser.diskOrTyre = kind;
        chooser.center = middle.gameObject;
        chooser.momentum = 10;
        chooser.wheelsExample = template;
        chooser.initializeBlock = block.gameObject;
        chooser.blockCenter = blockCentre.gameObject;
        chooser.diskIndexOrTyreName = current;
        chooser.moveUp = up.gameObject;
        chooser.moveDown = down.gameObject;
        listRect.gameObject.SetActive(true);
    }

    private static GameObject ColorPage(RectTransform pages, Enums.Menus menu, string title, Transform? spot, Canvas? canvas, Texture2D wheel, Sprite pointer,
        params (Enums.Colors part, string label, string sliderLabel)[] pickers)
    {
        var page = Page(pages, menu, title, spot);
        float x = 22f;
        foreach (var (part, label, sliderLabel) in pickers)
        {
            var column = Ui.Rect(page, label + "Picker").Place(UiAnchor.TopLeft, x, -90f, 366f, 640f);
            x += 366f + 24f;
            Ui.Label(column, "Caption", label, TextSize.Body, TextAnchor.MiddleCenter, 366f).Place(UiAnchor.Top, 0f, 0f, 366f, 50f).bold = true;

            float radius = part == Enums.Colors.Glass ? ColorPicker.GlassRadius : ColorPicker.DefaultRadius;
            var wheelImage = Ui.Image(column, label + "Wheel", Color.white, radius * 2f, radius * 2f, new Sprite(wheel, "ColorWheel"), raycastTarget: true)
                .Place(UiAnchor.Top, 0f, -WheelTop - (ColorPicker.GlassRadius - radius), radius * 2f, radius * 2f);
            wheelImage.preserveAspect = false;
            // Pointer positions are kept relative to the wheel's centre.
            wheelImage.rectTransform.pivot = new Vector2(0.5f, 0.5f);
            wheelImage.rectTransform.anchoredPosition = new Vector2(0f, -WheelTop - ColorPicker.GlassRadius);
            var mark = Ui.Image(wheelImage, "Pointer", Color.white, 44f, 44f, pointer);
            mark.raycastTarget = false;

            Ui.Label(column, "SliderLabel", sliderLabel, TextSize.Small, TextAnchor.MiddleLeft, 340f).Place(UiAnchor.Top, 0f, -WheelTop - 2f * ColorPicker.GlassRadius - 28f, 340f, 40f).color = Theme.TextMuted;
            var slider = Ui.Slider(column, label + "Slider", ColorPicker.SliderMinimum, 1f, 1f, width: 340f, height: 56f).Place(UiAnchor.Top, 0f, -WheelTop - 2f * ColorPicker.GlassRadius - 74f, 340f, 56f);
            var track = slider.transform.Find("Background")!.GetComponent<Image>()!;
            // The track shows the colour picked; the fill stays out of its way.
            slider.fillRect!.GetComponent<Image>()!.color = Color.clear;

            wheelImage.gameObject.SetActive(false);
            var picker = wheelImage.gameObject.AddComponent<ColorPicker>();
            picker.colorParts = part;
            picker.parentCanvas = canvas;
            picker.pointer = mark.gameObject;
            picker.m_SliderValue = slider;
            picker.sliderBackground = track;
            wheelImage.gameObject.SetActive(true);
        }
        return page.gameObject;
    }

    private static GameObject SuspensionPage(RectTransform pages, RealTimeVehicleModification overlay, CameraSpots spots)
    {
        var page = Page(pages, Enums.Menus.SuspensionPage, "SUSPENSION", spots.Suspension);
        var rows = Ui.Rect(page, "Sliders").Stretch(40f, 40f, 40f, 110f);
        overlay.frontHeightSlider = SliderRow(rows, "FrontHeightSlider", "FRONT RIDE HEIGHT");
        overlay.backHeightSlider = SliderRow(rows, "BackHeightSlider", "REAR RIDE HEIGHT");
        overlay.suspension = SliderRow(rows, "SuspensionSlider", "STIFFNESS");
        overlay.wheelCamberSlider = SliderRow(rows, "CamberSlider", "CAMBER");
        rows.StackVertically(Theme.Spacing);
        return page.gameObject;
    }

    private static GameObject SystemsPage(RectTransform pages, RealTimeVehicleModification overlay, CameraSpots spots)
    {
        var page = Page(pages, Enums.Menus.SystemsPage, "SYSTEMS", spots.Systems);
        var rows = Ui.Rect(page, "Sliders").Stretch(40f, 40f, 40f, 110f);
        // Each assist's row says ON or OFF as the play settings do: at 0 the assist is off.
        overlay.antiRollSlider = AssistRow(rows, "AntiRollSlider", "STABILITY CONTROL");
        overlay.tcSlider = AssistRow(rows, "TractionSlider", "TRACTION CONTROL");
        overlay.brakeAssistSlider = AssistRow(rows, "BrakeAssistSlider", "ANTI-LOCK BRAKES");
        overlay.steeringAssistSlider = AssistRow(rows, "SteeringAssistSlider", "STEERING ASSIST");
        // The drive and brake balances are set in the settings panel; here they only show where they stand.
        overlay.engineBalanceSlider = SliderRow(rows, "EngineBalanceSlider", "DRIVE BALANCE  ·  SETTINGS");
        overlay.engineBalanceSlider.interactable = false;
        overlay.brakeBalanceSlider = SliderRow(rows, "BrakeBalanceSlider", "BRAKE BALANCE  ·  SETTINGS");
        overlay.brakeBalanceSlider.interactable = false;
        rows.StackVertically(Theme.Spacing * 0.5f);
        return page.gameObject;
    }

    private static Slider AssistRow(Component parent, string name, string label)
    {
        var slider = SliderRow(parent, name, label);
        var row = slider.transform.parent!;
        var state = row.gameObject.AddComponent<AssistState>();
        state.slider = slider;
        state.label = row.Find("Label")?.GetComponent<Text>();
        state.caption = label;
        return slider;
    }

    /// <summary>A labelled slider from 0 to 1 spanning its row.</summary>
    private static Slider SliderRow(Component parent, string name, string label)
    {
        var row = Ui.Rect(parent, name + "Row", 720f, SliderRowHeight);
        Ui.Label(row, "Label", label, TextSize.Small, TextAnchor.MiddleLeft, 700f).Place(UiAnchor.TopLeft, 0f, 0f, 700f, 34f).color = Theme.TextMuted;
        return Ui.Slider(row, name, 0f, 1f, 0f, width: 700f, height: 50f).Place(UiAnchor.BottomLeft, 0f, 2f, 700f, 50f);
    }

    /// <summary>The pages' camera spots around the car's place, each framing the car right of the side panel.</summary>
    private sealed class CameraSpots
    {
        public readonly Transform? Main, Wheel, Brakes, Paint, Body, Suspension, Systems;

        public CameraSpots(Transform? place)
        {
            if (place is null) return;
            Main = Spot(place, "MainSpot", new Vector3(-3.6f, 2.0f, 5.6f), new Vector3(0f, 0.55f, 0f));
            Wheel = Spot(place, "WheelSpot", new Vector3(-3.9f, 1.15f, 4.3f), new Vector3(-0.6f, 0.4f, 0.6f));
            // Close on the front wheel, so a caliper behind the spokes shows its colour.
            Brakes = Spot(place, "BrakesSpot", new Vector3(-2.4f, 0.75f, 2.7f), new Vector3(-0.8f, 0.35f, 1.2f));
            Paint = Spot(place, "PaintSpot", new Vector3(-4.4f, 1.9f, 2.2f), new Vector3(0f, 0.65f, 0f));
            Body = Spot(place, "BodySpot", new Vector3(-3.2f, 2.1f, 3.9f), new Vector3(0f, 0.7f, 0.2f));
            Suspension = Spot(place, "SuspensionSpot", new Vector3(-7.0f, 1.0f, 0.5f), new Vector3(0f, 0.45f, 0f));
            Systems = Spot(place, "SystemsSpot", new Vector3(-3.8f, 2.0f, -6.0f), new Vector3(0f, 0.6f, 0f));
        }

        /// <summary>A spot at a point of the car's frame, looking at another and turned so the car sits right of centre.</summary>
        private static Transform Spot(Transform place, string name, Vector3 from, Vector3 lookAt)
        {
            var spot = new GameObject(name).transform;
            spot.position = place.TransformPoint(from);
            spot.LookAt(place.TransformPoint(lookAt));
            spot.Rotate(0f, -PanelShiftDegrees, 0f, Space.World);
            return spot;
        }

        /// <summary>How far the view turns left so the car lands in the part of the screen the panel leaves free.</summary>
        private const float PanelShiftDegrees = 17f;
    }
}

/// <summary>An assist row's caption with the assist's state: "ANTI-LOCK BRAKES  ·  ON", or OFF with the slider at 0.</summary>
internal sealed class AssistState : Behaviour
{
    public Slider? slider;
    public Text? label;
    public string caption = "";

    protected override void Update()
    {
        if (slider is null || label is null) return;
        string text = caption + (slider.value > 0f ? "  ·  ON" : "  ·  OFF");
        if (label.text != text) label.text = text;
    }
}
