/*
 * Builds the object tree of the driving HUD in code and hands its pieces to two receivers: the
 * GameMenuManager, whose fields are filled along the way, and a Parts object returned to the
 * caller. Build runs the section builders in turn, each making its widgets under a given parent,
 * placing them and storing the references needed later. Nothing here updates the HUD during play;
 * it only sets starting texts, colours and visibility. The choice of parent matters: what hangs
 * under "UIPanel" is shown and hidden with the driving HUD, while what hangs directly on the
 * canvas is independent of it.
 */
using Avtopark.Characters;
using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.Scenes.Play.Fuel;
using Avtopark.Content.UI;
using Avtopark.Game.Frontend;
using Avtopark.Game.Online;
using Avtopark.Game.Play;

namespace Avtopark.Content.Scenes.Play;

/// <summary>
/// The driving HUD: speed and engine-speed dial bottom right, money and frame rate top left, the
/// side buttons (lights, drift, slow motion, camera, refresh, get out), pause and the side buttons' menu
/// switch top right; the pedals and
/// the three steering kinds; the pause menu with the settings; the stunt hint; the walking joystick;
/// the online waiting panel, count-down and result pop-ups (shown by the online modes).
/// </summary>
internal static class PlayHud
{
    /// <summary>What the controller needs of the HUD.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// These start as null and are filled by the section builders, so they can be relied on
        /// only once Build has returned.
        /// </summary>
        public GameObject? gameMenuPanel, joystickCanvas, changeWheelsPanel, controls, timer, winPopup, losePopup;
        public Slider? healthSlider;
        public Text? healthText;
        public Canvas? canvas;
    }

    /// <summary>
    /// See-through dark backing shared by the HUD's panels and buttons; being a property, it makes
    /// a fresh Color on each read.
    /// </summary>
    private static Color Glass => new(0.06f, 0.07f, 0.08f, 0.62f);

    /// <summary>
    /// Adds new objects and a new pause canvas on each call and overwrites the references in the
    /// menu, so it is meant to run once per HUD. The order of the calls is also the order of the
    /// siblings on the canvas, and later siblings draw over earlier ones.
    /// </summary>
    public static Parts Build(Canvas canvas, GameMenuManager menu)
    {
        var parts = new Parts { canvas = canvas };
        // The full-size parent of the driving HUD. Turning it off through menu.uiPanel takes the
        // dial, money, fuel, side buttons and hint with it, but leaves health, frame rate and the
        // pause button, which sit on the canvas itself.
        var ui = Ui.Rect(canvas, "UIPanel").Stretch();
        menu.uiPanel = ui.gameObject;

        Dial(ui, menu);
        Money(ui, menu);
        menu.fuel = FuelUi.Build(ui).gameObject;
        SideButtons(ui, menu, parts);
        Hint(ui, menu);
        // Its own panel, not the driving HUD's: the arena shows it while the driving HUD stays hidden.
        Health(canvas, parts);
        FrameRate(canvas, menu);

        // Left of the side buttons, so it never covers the lights switch.
        FrontendKit.TouchButton(canvas, HudNames.Pause, "II", Glass, 110f, 110f).Place(UiAnchor.TopRight, -226f, -36f, 110f, 110f);
        // Shows or hides the side buttons (and closes the wheels panel first when it is open).
        FrontendKit.TouchButton(ui, HudNames.OpenCustomize, "MENU", Glass, 150f, 110f).Place(UiAnchor.TopRight, -356f, -36f, 150f, 110f);

        Controls(canvas, menu, parts);
        PauseMenu(menu);
        Joystick(canvas, parts);
        OnlinePanels(canvas, menu, parts);

        // An empty, hidden container: nothing is put in it here, the caller gets it through Parts.
        var wheels = Ui.Rect(canvas, "ChangeWheelsPanel").Stretch();
        wheels.gameObject.SetActive(false);
        parts.changeWheelsPanel = wheels.gameObject;

        // Both panels are built empty; the initial one stays active and the death one starts
        // hidden.
        menu.initialPanel = Ui.Rect(canvas, "InitialPanel").Stretch().gameObject;
        menu.deathPanel = Ui.Rect(canvas, "DeathPanel").Stretch().gameObject;
        menu.deathPanel.SetActive(false);
        return parts;
    }

    /// <summary>The speed in big numbers over the unit, inside a dial whose needle runs along a curve with the engine speed.</summary>
    private static void Dial(Component ui, GameMenuManager menu)
    {
        var dash = Ui.Panel(ui, "DashBoard", 420f, 300f).Place(UiAnchor.BottomRight, -40f, 40f, 420f, 300f);
        dash.color = Glass;
        menu.dashBoard = dash.gameObject;
        var dial = Ui.Rect(dash, "Dial", 360f, 180f).Place(UiAnchor.Top, 0f, -24f, 360f, 180f);
        // The curve's three points are handed over as objects, in the dial's centre-based
        // coordinates. The outer two come from Bezier, but the middle one repeats its (0, 150) by
        // hand, so a change to the curve must be made in both places or the needle leaves the
        // marks.
        menu.point0 = Point(dial, "Point0", Bezier(0f));
        menu.point1 = Point(dial, "Point1", new Vector2(0f, 150f));
        menu.point2 = Point(dial, "Point2", Bezier(1f));
        // The scale: a mark and a figure every thousand rpm of the car driven, laid out once the car is known.
        var scale = dial.gameObject.AddComponent<RpmScale>();
        // Nine marks give eight equal steps of t. Both arrays share the index, so figure i belongs
        // to mark i.
        const int most = 9;
        scale.marks = new Image[most];
        scale.figures = new Text[most];
        for (int i = 0; i < most; i++)
        {
            // The float divisor keeps the fraction: mark 0 gets t = 0 and lands at (-150, -30),
            // mark 4 gets 0.5 and lands at (0, 60), mark 8 gets 1 and lands at (150, -30). An
            // integer division would put the first eight marks on the left end.
            var p = Bezier(i / (most - 1f));
            var tick = Ui.Image(dial, "Tick" + i, Theme.TextMuted, 10f, 10f).Place(UiAnchor.Center, p.X, p.Y, 10f, 10f);
            tick.cornerRadius = 5f;
            scale.marks[i] = tick;
            scale.figures[i] = Ui.Label(dial, "Figure" + i, "", TextSize.Small, width: 44f).Place(UiAnchor.Center, p.X, p.Y + 30f, 44f, 32f);
        }
        // The scale gets the same point objects as the menu, so marks laid out again later follow
        // the curve the needle uses. They must already have been assigned above.
        scale.point0 = menu.point0;
        scale.point1 = menu.point1;
        scale.point2 = menu.point2;
        scale.normal = Theme.TextMuted;
        scale.warning = Theme.Warning;
        var rpm = Ui.Label(dial, "RpmLabel", "RPM x1000", TextSize.Small, width: 200f).Place(UiAnchor.Center, 0f, -6f, 200f, 32f);
        rpm.color = Theme.TextMuted;
        // The needle is a round dot that starts at the left end of the curve, where t is 0.
        var arrow = Ui.Image(dial, "Arrow", Theme.Accent, 26f, 26f).Place(UiAnchor.Center, Bezier(0f).X, Bezier(0f).Y, 26f, 26f);
        arrow.cornerRadius = 13f;
        menu.arrow = arrow.transform;
        menu.arrowRotationRange = [90f, -90f];

        menu.speedometer = Ui.Label(dash, "Speedometer", "0", TextSize.Headline, width: 300f).Place(UiAnchor.Bottom, 0f, 70f, 300f, 90f);
        menu.speedometer.bold = true;
        menu.kmOrMiPerhour = Ui.Label(dash, "KmOrMiPerHour", "Km/h", TextSize.Small, width: 200f).Place(UiAnchor.Bottom, 0f, 30f, 200f, 36f);
        menu.kmOrMiPerhour.color = Theme.TextMuted;
    }

    /// <summary>The needle's curve across the dial (the same shape the HUD computes from its three points).</summary>
    private static Vector2 Bezier(float t)
    {
        // The ends lie at y = -30 and the control point at y = 150, which the curve only leans
        // towards: its top is at t = 0.5, where y = 0.25 * -30 + 0.5 * 150 + 0.25 * -30 = 60. That
        // keeps it inside the 180-high dial, which reaches 90 above its centre.
        var p = GameMenuManager.CalculateQuadraticBezierPoint(t, new Vector3(-150f, -30f, 0f), new Vector3(0f, 150f, 0f), new Vector3(150f, -30f, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A one-unit rectangle with no image, used only as a position. It is anchored to the centre
    /// like the marks and the arrow, so their coordinates can be compared directly.
    /// </summary>
    private static RectTransform Point(Component dial, string name, Vector2 at)
        => Ui.Rect(dial, name, 1f, 1f).Place(UiAnchor.Center, at.X, at.Y, 1f, 1f);

    private static void Money(Component ui, GameMenuManager menu)
    {
        var panel = Ui.Panel(ui, "MoneyPanel", 380f, 90f).Place(UiAnchor.TopLeft, 36f, -36f, 380f, 90f);
        panel.color = Glass;
        menu.moneyPanel = panel.gameObject;
        menu.moneyText = Ui.Label(panel, "MoneyText", "0 $", TextSize.Title, TextAnchor.MiddleLeft, 340f).Stretch(28f, 0f, 20f, 0f);
        menu.moneyText.color = Theme.Win;
    }

    private static void FrameRate(Canvas canvas, GameMenuManager menu)
    {
        // Fits the gap between the money panel, which ends 126 below the top edge, and the fuel
        // gauge, which starts at 190.
        menu.fpsText = Ui.Label(canvas, "FpsText", "0", TextSize.Small, TextAnchor.MiddleLeft, 160f).Place(UiAnchor.TopLeft, 44f, -132f, 160f, 36f);
        menu.fpsText.color = Theme.TextMuted;
    }

    /// <summary>The column of round-cornered buttons on the right, each with its state under its name.</summary>
    private static void SideButtons(Component ui, GameMenuManager menu, Parts parts)
    {
        // Five buttons of 116 with four gaps of 16 take 644 of the column's 700, so a sixth would
        // not fit without resizing.
        var column = Ui.Rect(ui, "GameMenuPanel", 170f, 700f).Place(UiAnchor.Right, -36f, 90f, 170f, 700f);
        parts.gameMenuPanel = column.gameObject;
        menu.lightsOnOff = SideButton(column, HudNames.FrontLights, "LIGHTS", "Off");
        menu.driftOnOff = SideButton(column, HudNames.DriftMode, "DRIFT", "OFF");
        SideButton(column, HudNames.SlowMo, "SLOW", "");
        SideButton(column, HudNames.SwitchCamera, "CAMERA", "");
        // SideButton returns the state text, but the menu needs the whole button here: the text's
        // parent is the button's face, and the face's parent is the button. The climb must change
        // if the nesting in SideButton does.
        menu.refresh = SideButton(column, HudNames.Refresh, "RESET", "").transform.parent!.parent!.gameObject;
        column.StackVertically(16f);

        // Starts 480 from the right edge, 20 clear of the dashboard, whose far side is at 460.
        var walk = FrontendKit.TouchButton(ui, HudNames.Walk, "GET OUT", Theme.Secondary, 240f, 90f).Place(UiAnchor.BottomRight, -480f, 40f, 240f, 90f);
        menu.walkButton = walk.gameObject;
    }

    /// <summary>
    /// Makes a touch button with its name at the top and a state line at the bottom, and returns
    /// the state text so the caller can keep it and change it during play. Buttons without a state
    /// pass an empty string and ignore the result.
    /// </summary>
    private static Text SideButton(Component parent, string name, string label, string state)
    {
        var button = FrontendKit.TouchButton(parent, name, label, Glass, 170f, 116f);
        // Relies on TouchButton's layout: the first child is the face, and the face holds the
        // caption as "Text". The state text goes on the face too, so that it stays together with
        // the caption.
        var face = button.transform.GetChild(0);
        var caption = face.Find("Text")!.GetComponent<Text>()!;
        caption.fontSize = (int)TextSize.Small;
        caption.Place(UiAnchor.Top, 0f, -18f, 160f, 40f);
        var value = Ui.Label(face, "State", state, TextSize.Body, width: 160f).Place(UiAnchor.Bottom, 0f, 14f, 160f, 48f);
        value.color = Theme.Accent;
        value.bold = true;
        return value;
    }

    private static void Hint(Component ui, GameMenuManager menu)
    {
        var hint = Ui.Rect(ui, "Hint", 600f, 100f).Place(UiAnchor.Top, 0f, -60f, 600f, 100f);
        // The icon's colour has an alpha of 0, so the hint is invisible until something raises it;
        // the text starts empty for the same reason.
        menu.hintIcon = Ui.Image(hint, "HintIcon", new Color(1f, 0.42f, 0.07f, 0f), 72f, 72f).Place(UiAnchor.Left, 20f, 0f, 72f, 72f);
        menu.hintIcon.cornerRadius = 36f;
        menu.hintText = Ui.Label(hint, "HintText", "", TextSize.Headline, TextAnchor.MiddleLeft, 480f).Place(UiAnchor.Left, 110f, 0f, 480f, 100f);
        menu.hintText.bold = true;
        menu.hintSprites = PlayIcons.Hints();
    }

    private static void Health(Component ui, Parts parts)
    {
        // The panel is left active and only its slider and text go into Parts. The slider runs
        // from 0 to 100 and starts full, matching the "100%" beside it.
        var display = Ui.Panel(ui, "HealthDisplay", 460f, 80f).Place(UiAnchor.Top, 0f, -40f, 460f, 80f);
        display.color = Glass;
        parts.healthSlider = Ui.Slider(display, "HealthSlider", 0f, 100f, 100f, width: 300f, height: 36f).Place(UiAnchor.Left, 24f, 0f, 300f, 36f);
        parts.healthText = Ui.Label(display, "HealthText", "100%", TextSize.Body, width: 110f).Place(UiAnchor.Right, -16f, 0f, 110f, 50f);
    }

    /// <summary>Pedals bottom left and right, and the steering of each kind: buttons, tilt, a wheel.</summary>
    private static void Controls(Canvas canvas, GameMenuManager menu, Parts parts)
    {
        var controls = Ui.Rect(canvas, "Controls").Stretch();
        parts.controls = controls.gameObject;
        // The pedals stand above the GET OUT button, which ends at 130, and left of the dashboard.
        // GAS covers 500 to 690 from the right edge and BRAKE 710 to 900, which leaves a gap of
        // 20; HAND and LAMPS sit 20 above them. Moving one means checking its neighbours.
        Holdable(FrontendKit.TouchButton(controls, DrivingControlsScript.Gas, "GAS", new Color(0.26f, 0.63f, 0.28f, 0.75f), 190f, 230f))
            .Place(UiAnchor.BottomRight, -500f, 160f, 190f, 230f);
        Holdable(FrontendKit.TouchButton(controls, DrivingControlsScript.BrakePedal, "BRAKE", new Color(0.9f, 0.22f, 0.21f, 0.7f), 190f, 150f))
            .Place(UiAnchor.BottomRight, -710f, 160f, 190f, 150f);
        Holdable(FrontendKit.TouchButton(controls, HudNames.Brake, "HAND", Glass, 150f, 100f)).Place(UiAnchor.BottomRight, -710f, 330f, 150f, 100f);
        // The driving controls' own light switch: on or off, where the side column's LIGHTS cycles the beams.
        FrontendKit.TouchButton(controls, HudNames.FrontLightsSwitch, "LAMPS", Glass, 150f, 100f).Place(UiAnchor.BottomRight, -520f, 410f, 150f, 100f);

        var lr = Ui.Rect(controls, "LRControl").Stretch();
        Holdable(FrontendKit.TouchButton(lr, DrivingControlsScript.Left, "<", Glass, 200f, 200f)).Place(UiAnchor.BottomLeft, 40f, 40f, 200f, 200f);
        Holdable(FrontendKit.TouchButton(lr, DrivingControlsScript.Right, ">", Glass, 200f, 200f)).Place(UiAnchor.BottomLeft, 260f, 40f, 200f, 200f);

        var tilt = Ui.Rect(controls, "GyroControl").Stretch();
        Ui.Label(tilt, "TiltHint", "TILT TO STEER", TextSize.Small, width: 400f).Place(UiAnchor.BottomLeft, 40f, 60f, 400f, 40f).color = Theme.TextMuted;

        var wheel = Ui.Rect(controls, "WheelControl").Stretch();
        var rim = Ui.Image(wheel, "SteeringWheel", Glass, 300f, 300f).Place(UiAnchor.BottomLeft, 40f, 40f, 300f, 300f);
        rim.cornerRadius = 150f;
        // Two clear buttons of 150 split the 300-wide wheel exactly, so a press on its left half
        // steers left and one on its right half steers right.
        Holdable(FrontendKit.TouchButton(rim, DrivingControlsScript.WheelLeft, "<", Color.clear, 150f, 300f)).Place(UiAnchor.Left, 0f, 0f, 150f, 300f);
        Holdable(FrontendKit.TouchButton(rim, DrivingControlsScript.WheelRight, ">", Color.clear, 150f, 300f)).Place(UiAnchor.Right, 0f, 0f, 150f, 300f);

        // The position in this array identifies the steering kind: 0 buttons, 1 tilt, 2 wheel. The
        // groups share the bottom left corner, so they start hidden and one has to be switched on
        // later.
        menu.controlTypeMenus = [lr.gameObject, tilt.gameObject, wheel.gameObject];
        foreach (var kind in menu.controlTypeMenus) kind!.SetActive(false);

        // Comes after the controls are built, because it adds a CanvasGroup to them and keeps it
        // for its input mode.
        KeyHints.Build(canvas, controls);
    }

    /// <summary>
    /// Switches a button's ClickableItem to the holdable type, for controls that are kept pressed
    /// rather than tapped. It returns the same button so that Place can follow in the chain; a
    /// button without that component comes back unchanged.
    /// </summary>
    private static Button Holdable(Button button)
    {
        var item = button.GetComponent<ClickableItem>();
        if (item is not null) item.type = ClickableItem.Type.Holdable;
        return button;
    }

    /// <summary>The pause menu: continue, restart, back to the garage, and the play settings beside them.</summary>
    private static void PauseMenu(GameMenuManager menu)
    {
        // A canvas of its own, not a child of the HUD's, so hiding HUD panels does not touch the
        // menu. Its order of 20 keeps it under the fuel pop-up's 100.
        var root = Ui.Canvas("PauseCanvas", sortingOrder: 20);
        var blocker = Ui.Blocker(root, "PausedPanel", 0.6f);
        menu.pausedPanel = blocker.gameObject;

        var actions = Ui.Panel(blocker, "PausePanel", 520f, 560f).Place(UiAnchor.Center, -420f, 0f, 520f, 560f);
        Ui.Label(actions, "Title", "PAUSED", TextSize.Title, width: 460f).Place(UiAnchor.Top, 0f, -40f, 460f, 70f);
        FrontendKit.TouchButton(actions, HudNames.ContinueButton, "CONTINUE", Theme.Accent, 420f, 100f).Place(UiAnchor.Top, 0f, -150f, 420f, 100f);
        FrontendKit.TouchButton(actions, HudNames.RestartButton, "RESTART", Theme.Secondary, 420f, 100f).Place(UiAnchor.Top, 0f, -270f, 420f, 100f);
        FrontendKit.TouchButton(actions, HudNames.BackToGarage, "GARAGE", Theme.Secondary, 420f, 100f).Place(UiAnchor.Top, 0f, -390f, 420f, 100f);

        // The settings go on the same blocker as the actions, which are shifted 420 to the left to
        // leave them room. Hiding the blocker therefore hides both, and the menu opens by
        // activating pausedPanel alone.
        PlaySettings.Build(blocker);
        blocker.gameObject.SetActive(false);
    }

    private static void Joystick(Canvas canvas, Parts parts)
    {
        var root = Ui.Rect(canvas, "JoystickCanvas").Stretch();
        // The pad has to catch touches itself, so it is made a raycast target; the knob is only a
        // picture that moves within it.
        var pad = Ui.Image(root, "Joystick", Glass, 300f, 300f, raycastTarget: true).Place(UiAnchor.BottomLeft, 60f, 60f, 300f, 300f);
        pad.cornerRadius = 150f;
        var knob = Ui.Image(pad, "Handle", Theme.Accent, 120f, 120f);
        knob.cornerRadius = 60f;
        var stick = pad.gameObject.AddComponent<Characters.Joystick>();
        stick.background = pad.rectTransform;
        stick.handle = knob.rectTransform;
        // Has the same name, size and corner as GET OUT on the driving HUD, so the button stays in
        // place when the player switches between driving and walking.
        FrontendKit.TouchButton(root, HudNames.Walk, "GET IN", Theme.Secondary, 240f, 90f).Place(UiAnchor.BottomRight, -480f, 40f, 240f, 90f);
        root.gameObject.SetActive(false);
        parts.joystickCanvas = root.gameObject;
    }

    private static void OnlinePanels(Canvas canvas, GameMenuManager menu, Parts parts)
    {
        var waiting = Ui.Panel(canvas, "WaitingForPlayers", 800f, 160f).Place(UiAnchor.Top, 0f, -200f, 800f, 160f);
        Ui.Label(waiting, "Text", "WAITING FOR PLAYERS", TextSize.Title, width: 760f).Stretch();
        waiting.gameObject.SetActive(false);
        menu.waitingForPLayers = waiting.gameObject;

        var timerGo = Ui.Rect(canvas, "Timer").Stretch();
        var steps = Ui.Image(timerGo, "TimeSteps", Color.white, 300f, 300f);
        // The picture is switched off separately from its parent, so activating the timer object
        // alone does not show it.
        steps.gameObject.SetActive(false);
        timerGo.gameObject.SetActive(false);
        // The component is given its image and sprites while the timer object is still off, so
        // they are in place before the count-down is first shown.
        var countDown = timerGo.gameObject.AddComponent<CountDownTimer>();
        countDown.timeStepsHolderImage = steps;
        countDown.timeSteps = PlayIcons.CountDown();
        parts.timer = timerGo.gameObject;

        // The amount comes from the race mode's own constant, so the text follows a change of the
        // prize.
        parts.winPopup = ResultPopup(canvas, "WinPopup", "YOU WIN", Theme.Win, $"+{OnlineRaceMode.OnlineWinPrize} $   Back to the garage...");
        parts.losePopup = ResultPopup(canvas, "LosePopup", "YOU LOSE", Theme.Warning, "Back to the garage...");
    }

    /// <summary>
    /// Builds a hidden panel with a coloured title over a muted line and returns its object;
    /// showing it is left to whoever holds the reference.
    /// </summary>
    private static GameObject ResultPopup(Canvas canvas, string name, string title, Color color, string line)
    {
        var panel = Ui.Panel(canvas, name, 800f, 300f);
        Ui.Label(panel, "Title", title, TextSize.Headline, width: 760f).Place(UiAnchor.Center, 0f, 30f, 760f, 140f).color = color;
        Ui.Label(panel, "Line", line, TextSize.Body, width: 760f).Place(UiAnchor.Center, 0f, -80f, 760f, 56f).color = Theme.TextMuted;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
