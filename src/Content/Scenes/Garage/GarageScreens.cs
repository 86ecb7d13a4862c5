/*
 * Builds the garage's whole user interface in code and hands the pieces other code needs to the
 * hub through its fields. Steps is a lazy sequence: the bar, car panel, arrows and stick come
 * first, then BuildOverlays adds the selection screens, customisation, name entry and loader over
 * further frames, so hub fields fill up gradually and an overlay's field is unset until its step
 * has run. Canvases are stacked by number: -1 for look dragging, 0 for the garage, 1 for the
 * stick, 10 for overlays. Few buttons get a click handler here; the rest are known by their names,
 * which therefore must not change casually.
 */
using Avtopark.Characters;
using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.Scenes.Garage.Customization;
using Avtopark.Content.UI;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;
using Avtopark.Game.Pursuit;
using Avtopark.Content.Models;

namespace Avtopark.Content.Scenes.Garage;

/// <summary>The garage's screens: the hub's bar and car panel, the walking stick, the switching arrows, the settings and the overlays.</summary>
internal static class GarageScreens
{
    /// <summary>
    /// Shared by three places that must agree: the bar itself, the car name plate hung 24 below it
    /// (132 + 24 = 156 from the top) and the top margin of the arrows' area.
    /// </summary>
    private const float BarHeight = 132f;

    /// <summary>The hub's screens, a few steps of a scene built over several frames (the pursuit's car pictures are painted in one of their own).</summary>
    public static System.Collections.IEnumerable Steps(MainMenuManager hub, CameraController camera)
    {
        // Under every other screen, so a drag on open floor turns the walking camera and buttons still win.
        var look = Ui.Canvas("LookCanvas", -1);
        // The drag field exists only for a camera that has a third-person follower, since that
        // follower is what reads it; otherwise the look canvas stays empty.
        if (camera.thirdPersonCamera is not null) camera.thirdPersonCamera.dragField = DragField.Create(look.transform, "LookField");

        var canvas = Ui.Canvas("GarageCanvas", 0);
        BuildTopBar(hub, canvas);
        BuildCarPanel(hub, canvas);
        BuildArrows(hub, canvas);

        // One layer above the garage canvas and well below the overlays at 10, so an open overlay
        // covers the stick too.
        var sticks = Ui.Canvas("JoystickCanvas", 1);
        // Above the bottom row of buttons, so the thumb on the stick never lands on "CUSTOMIZE".
        Joystick.Create(sticks.transform, new Vector2(0f, 0f), new Vector2(230f, 340f), 300f);
        // Kept on the hub because the back button of each selection screen switches this same
        // canvas on again when it closes.
        hub.joystickCanvas = sticks.gameObject;
        // A transparent, unlabelled button that starts switched off. No field receives it, so its
        // name is the only handle this code leaves to it.
        var orbit = FrontendKit.TouchButton(sticks, "OrbitCameraSlide", "", Color.clear, 10f, 10f);
        orbit.gameObject.SetActive(false);

        // Ends the first step: everything on canvases -1, 0 and 1 is in place and set on the hub
        // before any overlay is begun.
        yield return null;

        var overlays = Ui.Canvas("OverlayCanvas", 10);
        foreach (var step in BuildOverlays(hub, overlays, camera)) yield return step;
    }

    /// <summary>
    /// Lays out the bar from both ends: face and name from the left, money and settings from the
    /// right. The name's box ends at 150 + 530 = 680, and the settings strip reaches 480 + 760 =
    /// 1240 in from the right, so the two just meet on a bar 1920 wide; widening either needs room
    /// taken from the other.
    /// </summary>
    private static void BuildTopBar(MainMenuManager hub, Canvas canvas)
    {
        var bar = Ui.Panel(canvas, "TopBar", 0f, BarHeight).StretchTop(BarHeight);
        bar.cornerRadius = 0f;

        var person = FrontendKit.TouchButton(bar, GarageNames.PersonIcon, "", Theme.Secondary, 100f, 100f).Place(UiAnchor.Left, 28f, 0f, 100f, 100f);
        // The face is chosen once, from the character stored when the bar is built; nothing in
        // this class swaps the picture afterwards.
        var face = Resources.Load<Sprite>("Characters/Faces/" + PlayerModel.instance.Character);
        // The face goes inside the button's first child, which has to carry an Image. Were the
        // button's children put in another order, this lookup would fail.
        Ui.Image(person.transform.GetChild(0).GetComponent<Image>()!, "Face", Color.white, 84f, 84f, face);
        hub.playerName = Ui.Label(bar, "PlayerNameText", "", TextSize.Title, TextAnchor.MiddleLeft, 530f).Place(UiAnchor.Left, 150f, 0f, 530f, 80f);
        // A name of sixteen wide letters shrinks to its place instead of running under the money panel.
        hub.playerName.resizeTextForBestFit = true;
        // Best fit works between these two limits: short names keep the full title size and long
        // ones shrink, but not below 20.
        hub.playerName.resizeTextMinSize = 20;
        hub.playerName.resizeTextMaxSize = (int)TextSize.Title;

        var money = Ui.Image(bar, "MoneyPanel", new Color(0f, 0f, 0f, 0.35f), 420f, 88f).Place(UiAnchor.Right, -28f, 0f, 420f, 88f);
        money.cornerRadius = Theme.ButtonCornerRadius;
        hub.moneyText = Ui.Label(money, "MoneyText", "$  0", TextSize.Title, TextAnchor.MiddleRight, 380f).Stretch(20f, 0f, 24f, 0f);
        hub.moneyText.color = Theme.Accent;

        // The strip sits 480 from the right edge because the money panel takes 28 + 420 = 448 of
        // it, which leaves a gap of 32.
        BuildSettings(hub, bar);
    }

    /// <summary>
    /// Builds one row 760 wide: the caption from 0 to 140, the three levels from 150 to 590, and
    /// the mute switch in the last 140, from 620. The same controls are handed to a SettingsPanel
    /// on the strip.
    /// </summary>
    private static void BuildSettings(MainMenuManager hub, Component bar)
    {
        var strip = Ui.Rect(bar, "SettingsPanel", 760f, 88f).Place(UiAnchor.Right, -480f, 0f, 760f, 88f);
        var panel = strip.gameObject.AddComponent<SettingsPanel>();
        // Makes one quality button with its left edge at x. Buttons are 140 wide and callers step
        // x by 150, which leaves 10 between neighbours.
        Button Level(string name, string label, float x)
        {
            var b = FrontendKit.TouchButton(strip, name, label, Theme.Track, 140f, 72f).Place(UiAnchor.Left, x, 0f, 140f, 72f);
            return b;
        }
        Ui.Label(strip, "QualityLabel", "GRAPHICS", TextSize.Small, TextAnchor.MiddleRight, 140f).Place(UiAnchor.Left, 0f, 0f, 140f, 72f).color = Theme.TextMuted;
        panel.low = Level(GarageNames.LowQuality, "LOW", 150f);
        panel.medium = Level(GarageNames.MediumQuality, "MEDIUM", 300f);
        panel.high = Level(GarageNames.HighQuality, "HIGH", 450f);
        var levels = new[] { panel.low, panel.medium, panel.high };
        foreach (var button in levels)
        {
            // The level picked shows in the accent colour; the others stay dim.
            var picked = button;
            // This handler only recolours the row, by comparing every button with the one clicked.
            // Until a first click reaches it, all three keep the dim track colour they were
            // created with.
            button.onClick.AddListener(() =>
            {
                // The cast requires each button's target graphic to be an Image; a button drawn
                // with another graphic would throw here on click.
                foreach (var other in levels) ((Image)other.targetGraphic!).color = other == picked ? Theme.Accent : Theme.Track;
            });
        }
        var mute = Ui.Toggle(strip, "SoundToggle", "MUTE", false, 140f, 56f).Place(UiAnchor.Right, 0f, 0f, 140f, 56f);
        // The panel and the hub share this one toggle, so a change made through either shows in
        // both.
        panel.soundToggle = mute;
        hub.soundToggle = mute;
    }

    /// <summary>
    /// Builds the name plate at the top and, at the bottom, a panel that holds the lock panel, the
    /// refusal message and the garage buttons. The lock panel and the buttons occupy the same
    /// ground, so the hub gets each as its own object to switch separately.
    /// </summary>
    private static void BuildCarPanel(MainMenuManager hub, Canvas canvas)
    {
        // The car's name sits under the top bar, clear of the driver who walks in the middle of the view.
        var plate = Ui.Image(canvas, "CarNamePlate", Theme.Panel, 760f, 96f).Place(UiAnchor.Top, 0f, -BarHeight - 24f, 760f, 96f);
        plate.cornerRadius = Theme.ButtonCornerRadius;
        hub.carName = Ui.Label(plate, "CarName", "", TextSize.Headline, TextAnchor.MiddleCenter, 720f).Stretch(20f, 0f, 20f, 0f);
        plate.gameObject.AddComponent<LabelPlate>().label = hub.carName.gameObject;

        var panel = Ui.Rect(canvas, "CarPanel", 1400f, 220f).Place(UiAnchor.Bottom, 0f, 28f, 1400f, 220f);
        // The lock panel is 200 high from the bottom of the car panel, and the message plate
        // starts at 212. A taller lock panel would run into the message unless that offset moves
        // with it.
        var lockPanel = Ui.Panel(panel, "Lock", 900f, 200f).Place(UiAnchor.Bottom, 0f, 0f, 900f, 200f);
        Ui.Label(lockPanel, "LockSign", "LOCKED", TextSize.Title, TextAnchor.MiddleLeft, 300f).Place(UiAnchor.TopLeft, 40f, -18f, 300f, 64f).color = Theme.Warning;
        Ui.Label(lockPanel, "PriceLabel", "PRICE  $", TextSize.Body, TextAnchor.MiddleLeft, 170f).Place(UiAnchor.BottomLeft, 40f, 28f, 170f, 60f).color = Theme.TextMuted;
        hub.carPrice = Ui.Label(lockPanel, "CarPrice", "", TextSize.Title, TextAnchor.MiddleLeft, 260f).Place(UiAnchor.BottomLeft, 200f, 24f, 260f, 64f);
        Ui.Label(lockPanel, "BalanceLabel", "YOU HAVE  $", TextSize.Small, TextAnchor.MiddleRight, 220f).Place(UiAnchor.TopRight, -210f, -16f, 220f, 44f).color = Theme.TextMuted;
        hub.playerMoney = Ui.Label(lockPanel, "PlayerMoney", "", TextSize.Body, TextAnchor.MiddleLeft, 190f).Place(UiAnchor.TopRight, -20f, -16f, 190f, 44f);
        FrontendKit.TouchButton(lockPanel, GarageNames.BuyButton, "BUY", Theme.Accent, 300f, 84f).Place(UiAnchor.BottomRight, -36f, 24f, 300f, 84f);
        hub.Lock = lockPanel.gameObject;
        // Just above the lock panel: what a refused BUY lacks.
        var messagePlate = Ui.Image(panel, "BuyMessagePlate", Theme.Panel, 900f, 64f).Place(UiAnchor.Bottom, 0f, 212f, 900f, 64f);
        messagePlate.cornerRadius = Theme.ButtonCornerRadius;
        var missing = Ui.Label(messagePlate, "BuyMessage", "", TextSize.Body, TextAnchor.MiddleCenter, 860f).Stretch(20f, 0f, 20f, 0f);
        missing.color = Theme.Warning;
        missing.bold = true;
        // The message starts hidden. The hub receives both the text and its plate, because writing
        // the text alone would not make the plate appear.
        messagePlate.gameObject.SetActive(false);
        hub.buyMessage = missing;
        hub.buyMessagePanel = messagePlate.gameObject;

        // Four buttons of 320 take 1280 of the 1400, leaving 120 for all gaps and edges; a fifth
        // would not fit at this width. They stand from left to right in the order they are
        // created.
        var buttons = Ui.Rect(panel, "BottomButtons", 1400f, 110f).Place(UiAnchor.Bottom, 0f, 30f, 1400f, 110f);
        FrontendKit.TouchButton(buttons, GarageNames.CustomizeButton, "CUSTOMIZE", Theme.Secondary, 320f, 100f);
        // The two blue buttons are short cuts into PLAY's own screens and carry their names.
        FrontendKit.TouchButton(buttons, GarageNames.OnlineButton, "ONLINE RACE", Theme.Secondary, 320f, 100f);
        FrontendKit.TouchButton(buttons, GarageNames.PlayButton, "FREE RIDE", Theme.Secondary, 320f, 100f);
        FrontendKit.TouchButton(buttons, GarageNames.StartButton, "PLAY", Theme.Accent, 320f, 100f);
        buttons.StackHorizontally(Theme.Spacing * 2f, 10f);
        hub.bottomButtons = buttons.gameObject;
    }

    private static void BuildArrows(MainMenuManager hub, Canvas canvas)
    {
        // The arrows' area stops 360 above the bottom edge, which clears the hint below it (290 +
        // 64 = 354), and ends under the top bar.
        var arrows = Ui.Rect(canvas, "ChangeCarsUI").Stretch(0f, 360f, 0f, BarHeight);
        FrontendKit.TouchButton(arrows, GarageNames.LeftArrow, "<", Theme.Panel, 130f, 200f).Place(UiAnchor.Left, 40f, 0f, 130f, 200f);
        FrontendKit.TouchButton(arrows, GarageNames.RightArrow, ">", Theme.Panel, 130f, 200f).Place(UiAnchor.Right, -40f, 0f, 130f, 200f);
        // Enlarges the "<" and ">" of the two buttons just made. It touches every Text under the
        // arrows at this moment, so labels added earlier in the method would grow as well.
        foreach (var label in arrows.GetComponentsInChildren<Text>()) label.fontSize = (int)TextSize.Headline;
        hub.changeCarsUI = arrows.gameObject;

        // Where the arrows would be, while they are not: what brings them.
        var hint = Ui.Image(canvas, "SwitchCarHint", Theme.Panel, 760f, 64f).Place(UiAnchor.Bottom, 0f, 290f, 760f, 64f);
        hint.cornerRadius = Theme.ButtonCornerRadius;
        hint.raycastTarget = false;
        var words = Ui.Label(hint, "HintText", "STAND IN A BLUE CIRCLE TO SWITCH CARS", TextSize.Body, TextAnchor.MiddleCenter, 720f).Stretch(20f, 0f, 20f, 0f);
        words.raycastTarget = false;
        // The hint starts hidden while the arrows are left on, so exactly one of the two is
        // showing before the hub takes over.
        hint.gameObject.SetActive(false);
        hub.switchCarHint = hint.gameObject;
    }

    /// <summary>
    /// Adds the screens one after another to a single canvas, where later ones draw over earlier
    /// ones: a screen opened from another has to be built after it, and the loader comes after all
    /// the rest. The pauses spread the work over several frames.
    /// </summary>
    private static System.Collections.IEnumerable BuildOverlays(MainMenuManager hub, Canvas canvas, CameraController camera)
    {
        var mode = Overlay(hub, canvas, "ChooseGameModeCanvas", "CHOOSE A GAME", "ModeBack");
        Choices(mode, (SelectionNames.FreeRideButton, "FREE RIDE"), (SelectionNames.MultiplierButton, "MULTIPLAYER"), (SelectionNames.PolicePursuitButton, "POLICE PURSUIT"));
        hub.chooseGameModeCanvas = mode.overlay;

        var multi = Overlay(hub, canvas, "ChooseMultiplierModeCanvas", "MULTIPLAYER", SelectionNames.Back);
        Choices(multi, (SelectionNames.OnlineRace, "ONLINE RACE"), (SelectionNames.StartArena, "ARENA"));
        hub.chooseMultiplierModeCanvas = multi.overlay;

        var map = Overlay(hub, canvas, "ChooseFreeRideSceneCanvas", "CHOOSE A MAP", SelectionNames.BackScene);
        Ui.Image(map.panel, "SceneImage", Theme.Track, 620f, 300f).Place(UiAnchor.Top, 0f, -150f, 620f, 300f);
        Ui.Label(map.panel, "SceneName", "", TextSize.Title, width: 620f).Place(UiAnchor.Top, 0f, -460f, 620f, 70f);
        Ui.Label(map.panel, "InfoAboutScene", "", TextSize.Small, width: 900f).Place(UiAnchor.Top, 0f, -530f, 900f, 50f).color = Theme.TextMuted;
        FrontendKit.TouchButton(map.panel, SelectionNames.LeftScene, "<", Theme.Secondary, 110f, 110f).Place(UiAnchor.Left, 60f, 40f, 110f, 110f);
        FrontendKit.TouchButton(map.panel, SelectionNames.RightScene, ">", Theme.Secondary, 110f, 110f).Place(UiAnchor.Right, -60f, 40f, 110f, 110f);
        FrontendKit.TouchButton(map.panel, SelectionNames.StartGame, "START", Theme.Accent).Place(UiAnchor.Bottom, 0f, 48f, Theme.ButtonWidth, Theme.ButtonHeight);
        hub.chooseFreeRideSceneCanvas = map.overlay;
        // Unlike the screens around it, this one is given to no hub field, so its name and its
        // place under the canvas are what is left to find it by.
        var light = Overlay(hub, canvas, "ChooseLightModeCanvas", "DAY OR NIGHT", "LightBack");
        Choices(light, (SelectionNames.DayLight, "DAY"), (SelectionNames.NightLight, "NIGHT"));

        // Its back button has the same name as the one on the map screen, so a search by that name
        // must start inside the wanted overlay.
        var online = Overlay(hub, canvas, "ChooseOnline", "ONLINE RACE", SelectionNames.BackScene);
        Ui.Label(online.panel, "SituationText", "", TextSize.Title, width: 900f).Place(UiAnchor.Top, 0f, -170f, 900f, 160f);
        // The amount is only the button's text; no sum is passed on from here, so a change of
        // stake has to be made in this label separately.
        FrontendKit.TouchButton(online.panel, "PayMoney", "BET $500", Theme.Accent).Place(UiAnchor.Bottom, -200f, 60f, Theme.ButtonWidth, Theme.ButtonHeight);
        FrontendKit.TouchButton(online.panel, "WatchAdd", "WATCH AD", Theme.Secondary).Place(UiAnchor.Bottom, 200f, 60f, Theme.ButtonWidth, Theme.ButtonHeight);
        hub.chooseOnline = online.overlay;

        // The back action looks the overlay up on the hub when it is clicked, not now. That is why
        // it can be passed in before the script is added and before the hub field is set a few
        // lines below.
        var pursuitType = Overlay(hub, canvas, "ChoosePolicePursuitTypeCanvas", "PURSUIT DIFFICULTY", "PursuitTypeBack",
            () => hub.choosePolicePursuitTypeCanvas?.GetComponent<ChoosePolicePursuitTypeScript>()?.onBack());
        // The overlay is already switched off when the script is added, so its car name label is
        // in place before the screen is first shown.
        var typeScript = pursuitType.overlay.AddComponent<ChoosePolicePursuitTypeScript>();
        typeScript.carName = Ui.Label(pursuitType.panel, "CarName", "", TextSize.Body, width: 800f).Place(UiAnchor.Top, 0f, -130f, 800f, 50f);
        typeScript.carName.color = Theme.TextMuted;
        Choices(pursuitType, (SelectionNames.EasyMode, "EASY"), (SelectionNames.NormalMode, "NORMAL"), (SelectionNames.HardMode, "HARD"));
        Ui.Label(pursuitType.panel, "Hint", "More police join every level you survive", TextSize.Small, width: 900f).Place(UiAnchor.Bottom, 0f, 90f, 900f, 50f).color = Theme.TextMuted;
        hub.choosePolicePursuitTypeCanvas = pursuitType.overlay;

        yield return null;
        // Built between two pauses because its start screen loads a picture for every car. The
        // back action again reads the hub field only on click, after it has been set.
        var pursuit = Overlay(hub, canvas, "ChoosePolicePursuitCanvas", "POLICE PURSUIT", "PursuitBack",
            () => hub.choosePolicePursuitCanvas?.GetComponent<ChoosePolicePursuitMode>()?.OnBack());
        PursuitStart(pursuit.overlay, pursuit.panel);
        hub.choosePolicePursuitCanvas = pursuit.overlay;
        yield return null;

        CustomizationOverlay.Build(hub, canvas.transform);
        yield return null;

        BuildNameEntry(hub, canvas);
        BuildLoader(hub, canvas);
        // Runs last, when every overlay already stands under the canvas it is given.
        Selection.SelectionScreens.Attach(canvas.transform);
    }

    private static void BuildNameEntry(MainMenuManager hub, Canvas canvas)
    {
        var overlay = Ui.Rect(canvas, "PlayerNameCanvas").Stretch();
        // The dimmed background is itself the button that closes the entry. It must be created
        // before the panel, so that the panel lies on top and takes the clicks meant for the field
        // and OK.
        var close = FrontendKit.TouchButton(overlay, GarageNames.CloseTypeNameBg, "", new Color(0f, 0f, 0f, 0.6f)).Stretch();
        // Stretching the button is not enough: its visible picture is the first child with a size
        // of its own, and has to be stretched too for the dimming to fill the screen.
        close.transform.GetChild(0).GetComponent<Image>()!.Stretch();
        var panel = Ui.Panel(overlay, "NamePanel", 900f, 420f);
        Ui.Label(panel, "Title", "YOUR NAME", TextSize.Title, width: 800f).Place(UiAnchor.Top, 0f, -40f, 800f, 70f);
        // The 16 is the same limit as DefaultPlayerNames.MaxLength but is written out separately,
        // so the two have to be changed together, or an offered name could be longer than one that
        // can be typed.
        hub.inputField = Ui.InputField(panel, "InputField", "Type your name", 16, 700f, 96f).Place(UiAnchor.Center, 0f, 10f, 700f, 96f);
        // This is the field's own text component rather than a second label, so replacing the
        // input field means setting both hub fields again.
        hub.inputPlayerName = hub.inputField.textComponent;
        FrontendKit.TouchButton(panel, GarageNames.PlayerName, "OK", Theme.Accent).Place(UiAnchor.Bottom, 0f, 40f, Theme.ButtonWidth, Theme.ButtonHeight);
        overlay.gameObject.SetActive(false);
        hub.playerNameCanvas = overlay.gameObject;
    }

    /// <summary>
    /// Unlike the overlays, the loader is left switched on: it covers the screens and takes the
    /// clicks from the moment it is built until other code hides it.
    /// </summary>
    private static void BuildLoader(MainMenuManager hub, Canvas canvas)
    {
        var loader = Ui.Image(canvas, "Loader", FrontendKit.BackdropColor, raycastTarget: true).Stretch();
        hub.loadingCircle = FrontendKit.Spinner(loader).gameObject;
        Ui.Label(loader, "LoadingText", "LOADING", TextSize.Body, width: 400f).Place(UiAnchor.Center, 0f, -130f, 400f, 50f).color = Theme.TextMuted;
        hub.loader = loader.gameObject;
    }

    /// <summary>The pursuit start: the car's picture and name on the left, its best results on this difficulty on the right, the held start button below.</summary>
    private static void PursuitStart(GameObject overlay, Image panel)
    {
        var start = overlay.AddComponent<ChoosePolicePursuitMode>();
        // One picture per entry of CarNames and in that order, so an index must come from that
        // list and not from hub.carsName, which is filled from the garage order.
        start.cars = CarModels.CarNames.Select(car => Resources.Load<Sprite>("Vehicles/Icons/" + car)).ToArray();
        var frame = Ui.Image(panel, "CarLogoFrame", Theme.Track, 440f, 240f).Place(UiAnchor.TopLeft, 70f, -150f, 440f, 240f);
        frame.cornerRadius = Theme.ButtonCornerRadius;
        start.carLogo = Ui.Image(frame, "CarLogo", Color.white, 400f, 200f).Place(UiAnchor.Center, 0f, 0f, 400f, 200f);
        start.carLogo.preserveAspect = true;
        start.CarName = Ui.Label(panel, "CarName", "", TextSize.Title, width: 440f).Place(UiAnchor.TopLeft, 70f, -410f, 440f, 70f);
        start.difficulty = Ui.Label(panel, "Difficulty", "", TextSize.Body, width: 440f).Place(UiAnchor.TopLeft, 70f, -480f, 440f, 50f);
        start.difficulty.color = Theme.Accent;

        var table = Ui.Panel(panel, "Records", 560f, 400f).Place(UiAnchor.TopRight, -70f, -140f, 560f, 400f);
        table.color = new Color(0f, 0f, 0f, 0.3f);
        Ui.Label(table, "RecordsTitle", "BEST RESULTS", TextSize.Body, TextAnchor.MiddleLeft, 500f).Place(UiAnchor.TopLeft, 30f, -16f, 500f, 54f).color = Theme.TextMuted;
        // Adds one line to the table and returns only its value text; the caption is named after
        // it with "Label" added. At the usual width the value begins at 560 - 30 - 170 = 360, just
        // where the caption's box ends. The time row's 330 makes it begin at 200, so there the two
        // stay apart only through their opposite alignment and a short caption.
        Text Row(string name, string label, int row, float width = 170f)
        {
            // Rows start 84 below the table's top and are 60 apart. Row 4 gives -324 and is 54
            // high, so it ends at 378 of the table's 400; a sixth row would fall outside.
            float y = -84f - row * 60f;
            Ui.Label(table, name + "Label", label, TextSize.Body, TextAnchor.MiddleLeft, 330f).Place(UiAnchor.TopLeft, 30f, y, 330f, 54f);
            return Ui.Label(table, name, "0", TextSize.Title, TextAnchor.MiddleRight, width).Place(UiAnchor.TopRight, -30f, y, width, 54f);
        }
        start.currentRecords = new Records
        {
            level = Row("Level", "LEVEL", 0),
            // Decimal minutes with minutes and seconds beside them: "1.38 (1:23)".
            passedTime = Row("PassedTime", "TIME, MIN", 1, 330f),
            policeCarsCount = Row("PoliceCars", "POLICE CARS", 2),
            passedDistance = Row("PassedDistance", "DISTANCE, KM", 3),
            earnedMoney = Row("EarnedMoney", "MONEY EARNED", 4),
        };
        FrontendKit.TouchButton(panel, SelectionNames.StartPursuit, "HOLD TO START", Theme.Accent, 460f, Theme.ButtonHeight).Place(UiAnchor.Bottom, 0f, 60f, 460f, Theme.ButtonHeight);
    }

    /// <summary>A dimmed full-screen overlay with a centred panel, a title and a back button that closes it.</summary>
    private static (GameObject overlay, Image panel) Overlay(MainMenuManager hub, Canvas canvas, string name, string title, string backName, Action? onBack = null)
    {
        var root = Ui.Blocker(canvas, name, 0.6f);
        // Every selection screen has the same size and place, and a solid panel: one opened over another
        // (MULTIPLAYER over CHOOSE A GAME) hides it whole, as do all of them the garage's own labels.
        var panel = Ui.Panel(root, "Panel", 1200f, 720f);
        panel.color = Theme.PanelSolid;
        Ui.Label(panel, "Title", title, TextSize.Title, width: 900f).Place(UiAnchor.Top, 0f, -44f, 900f, 70f);
        var back = FrontendKit.TouchButton(panel, backName, "BACK", Theme.Secondary, 200f, 80f).Place(UiAnchor.TopLeft, 28f, -28f, 200f, 80f);
        var overlay = root.gameObject;
        // The overlay is closed and the garage's input restored before the screen's own back
        // action runs, so that action has the last word and may switch things again.
        back.onClick.AddListener(() =>
        {
            overlay.SetActive(false);
            GameManager.Instance.blockRaycast = false;
            // Read from the hub at click time; a hub without a stick canvas simply skips this.
            hub.joystickCanvas?.SetActive(true);
            onBack?.Invoke();
        });
        // Every screen starts closed. Callers still add their content to the returned panel
        // afterwards, while it is out of sight.
        overlay.SetActive(false);
        return (overlay, panel);
    }

    /// <summary>
    /// Adds a centred row of equally wide buttons to a screen made by Overlay; they carry names but
    /// no click handlers.
    /// </summary>
    private static void Choices((GameObject overlay, Image panel) screen, params (string name, string label)[] choices)
    {
        var row = Ui.Rect(screen.panel, "Choices", 1100f, 120f).Place(UiAnchor.Center, 0f, -40f, 1100f, 120f);
        // Takes one gap more than there are buttons, for both ends and the spaces between, and
        // shares out the rest. With a gap of 20, three choices would get (1100 - 80) / 3 = 340
        // each, and two would get 520.
        float width = (1100f - Theme.Spacing * (choices.Length + 1)) / choices.Length;
        foreach (var (name, label) in choices) FrontendKit.TouchButton(row, name, label, Theme.Accent, width, 110f);
        row.StackHorizontally(Theme.Spacing, Theme.Spacing);
    }
}
