/*
 * Builds the pursuit's interface and objects once and hands them over through fields on the
 * scene's GameScript. Build is the entry point: it calls one builder per screen, and each builder
 * adds the game component to the new object, fills in its references to labels, images and sounds,
 * switches the object off and returns the component. Nothing here reacts to play; the components
 * and GameScript work on the references set here. The sprites drawn here go through ModelLibrary
 * under string keys, so a picture is identified by its key and not by its colours or shape.
 */
using Avtopark.Content.Models;
using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.Scenes.Play;
using Avtopark.Content.UI;
using Avtopark.Game.Play;
using Avtopark.Game.Pursuit;

namespace Avtopark.Content.Pursuit;

/// <summary>
/// The pursuit's screens in the play scene: the level info panel along the top (level or endless mark, stars,
/// timer, health bar, refresh), the start count-down, the intro camera, the failed and level-passed pop-ups,
/// and the level manager with its health item. All start hidden; a free ride removes them.
/// </summary>
internal static class PursuitScreens
{
    private static Color Glass => new(0.06f, 0.07f, 0.08f, 0.7f);
    private static Color Gold => new(1f, 0.8f, 0.2f);

    /// <summary>
    /// The canvas must already hold the HUD, because InfoPanel looks up the pause button on it by
    /// name and leaves info.pause null when there is none. Call order also sets sibling order on
    /// the canvas, where later children draw over earlier ones: the two pop-ups come after the
    /// panel and the count-down.
    /// </summary>
    public static void Build(Canvas canvas, GameScript script)
    {
        script.pursuitLevelInfoScript = InfoPanel(canvas);
        script.pursuitStartTimerScript = CountDown(canvas);
        script.policePursuitCameraScript = IntroCamera();
        script.pursuitLevelPassedPopUp = PassedPopUp(canvas);
        script.pursuitLevelFailedPopUpScript = FailedPopUp(canvas);

        var manager = new GameObject("PursuitManager");
        // Switched off before the component is added, not after as with the screens, so by the
        // engine's usual life cycle the manager does not wake until it is activated, when
        // healthItemPrefab is already set.
        manager.SetActive(false);
        // The path is the one PursuitContent registers the prefab under, so that registration has
        // to run before this load.
        manager.AddComponent<RealTimePursuitLevelsManager>().healthItemPrefab = Resources.Load<Prefab>(HealthItem.Path);
        script.pursuitManager = manager;
    }

    private static PursuitLevelInfoScript InfoPanel(Canvas canvas)
    {
        var panel = Ui.Panel(canvas, "PursuitLevelInfo", 1160f, 150f).Place(UiAnchor.Top, 0f, -24f, 1160f, 150f);
        panel.color = Glass;
        var info = panel.gameObject.AddComponent<PursuitLevelInfoScript>();

        Ui.Label(panel, "LevelLabel", "LEVEL", TextSize.Small, width: 150f).Place(UiAnchor.TopLeft, 24f, -14f, 150f, 36f).color = Theme.TextMuted;
        info.level = Ui.Label(panel, "Level", "0", TextSize.Headline, width: 150f).Place(UiAnchor.TopLeft, 24f, -46f, 150f, 84f);
        // Shares the level number's rectangle, so the two would print over each other if both had
        // something to show. The image itself is clear and only carries the mark, which lets one
        // switch on it show or hide the sign.
        info.infiniteLevel = Ui.Image(panel, "InfiniteLevel", Color.clear, 150f, 84f).Place(UiAnchor.TopLeft, 24f, -46f, 150f, 84f);
        Ui.Label(info.infiniteLevel, "Mark", "\u221E", TextSize.Headline, width: 150f).Stretch().color = Gold;

        var starRow = Ui.Rect(panel, "Stars", 260f, 40f).Place(UiAnchor.Left, 130f, -12f, 260f, 40f);
        // One star per level up to MaxLevel, spaced 42 apart and 36 wide. Six end at 5 * 42 + 36 =
        // 246 inside the row's 260; a seventh would reach 288 and run out of it.
        var stars = new Image[PursuitLevelData.MaxLevel];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = Ui.Image(starRow, "Star" + i, new Color(1f, 1f, 1f, 0.22f), 36f, 36f, StarSprite()).Place(UiAnchor.Left, i * 42f, 0f, 36f, 36f);
            // A gold copy stretched over the dim star, so the lit look can be switched through
            // this child while the dim star stays behind it.
            Ui.Image(star, "Lit", Gold, 36f, 36f, StarSprite()).Stretch();
            stars[i] = star;
        }
        info.stars = stars;

        Ui.Label(panel, "TimerLabel", "TIME LEFT", TextSize.Small, width: 300f).Place(UiAnchor.Top, 40f, -14f, 300f, 36f).color = Theme.TextMuted;
        // There is no separate label for the colons: minutes and seconds carry their own, so text
        // written here later has to include it. The boxes are centred on their offsets and meet
        // edge to edge, minutes ending at -60 + 55 = -5, where seconds begin at 50 - 55 = -5.
        info.timerMinutesText = Ui.Label(panel, "TimerMinutes", "00:", TextSize.Headline, TextAnchor.MiddleRight, 110f).Place(UiAnchor.Top, -60f, -50f, 110f, 84f);
        info.timerSecondsText = Ui.Label(panel, "TimerSeconds", "00:", TextSize.Headline, TextAnchor.MiddleRight, 110f).Place(UiAnchor.Top, 50f, -50f, 110f, 84f);
        info.timerMillisecondsText = Ui.Label(panel, "TimerMilliseconds", "00", TextSize.Title, TextAnchor.MiddleLeft, 80f).Place(UiAnchor.Top, 150f, -60f, 80f, 70f);
        info.timerMillisecondsText.color = Theme.TextMuted;

        Ui.Label(panel, "HealthLabel", "HEALTH", TextSize.Small, TextAnchor.MiddleLeft, 200f).Place(UiAnchor.TopRight, -190f, -14f, 200f, 36f).color = Theme.TextMuted;
        info.healthSlider = Ui.Slider(panel, "HealthSlider", 0f, 1f, 1f, width: 200f, height: 44f).Place(UiAnchor.TopRight, -190f, -62f, 200f, 44f);
        // The slider serves as a gauge from 0 to 1, so input is turned off and the handle hidden.
        info.healthSlider.interactable = false;
        info.healthSlider.handleRect?.gameObject.SetActive(false);
        // The order matters: full health first, low health last. The first entry is put on the
        // fill below to match the slider's starting value of 1.
        info.sliderSprites = [Fill("HealthHigh", Theme.Win), Fill("HealthMiddle", new Color(1f, 0.7f, 0.1f)), Fill("HealthLow", Theme.Warning)];
        var fill = info.healthSlider.fillRect?.GetComponent<Image>();
        if (fill is not null)
        {
            // An image's colour multiplies its sprite, so white lets the sprite's own colour
            // through unchanged.
            fill.color = Color.white;
            fill.sprite = info.sliderSprites[0];
        }

        info.refresh = FrontendKit.TouchButton(panel, HudNames.Refresh, "RESET", Theme.Secondary, 150f, 90f).Place(UiAnchor.Right, -20f, 0f, 150f, 90f);
        // The HUD's pause button is the panel's pause: it sits beside the panel on every kind of game.
        info.pause = canvas.transform.FindDeep(HudNames.Pause)?.GetComponent<Button>();
        panel.gameObject.SetActive(false);
        return info;
    }

    private static PursuitStartTimerScript CountDown(Canvas canvas)
    {
        var root = Ui.Rect(canvas, "PursuitStartTimer").Stretch();
        var timer = root.gameObject.AddComponent<PursuitStartTimerScript>();
        timer.number = Ui.Image(root, "Number", Color.white, 300f, 300f).Place(UiAnchor.Center, 0f, 60f, 300f, 300f);
        timer.numberSprites = CountDownPictures.Numbers();
        // The number and the badge are hidden separately from the root, so switching the root on
        // shows just the hint until one of them is switched on too. The number has no sprite yet
        // at this point.
        timer.number.gameObject.SetActive(false);
        timer.go = Ui.Image(root, "Go", Color.white, 560f, 280f, CountDownPictures.Go()).Place(UiAnchor.Center, 0f, 60f, 560f, 280f).gameObject;
        timer.go.SetActive(false);
        timer.sounds = PursuitSounds.CountDown;
        Ui.Label(root, "Hint", "SURVIVE THE TIMER  -  KEEP AWAY FROM THE POLICE", TextSize.Body, width: 1200f).Place(UiAnchor.Center, 0f, -160f, 1200f, 56f).color = Theme.Text;
        root.gameObject.SetActive(false);
        return timer;
    }

    private static PursuitCameraAnimationScript IntroCamera()
    {
        var go = new GameObject("PursuitIntroCamera");
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 900f;
        cam.clearFlags = CameraClearFlags.Skybox;
        // Drawn after cameras of lower depth, and so over them. Camera, sky and listener share
        // this one object, so a single switch brings in or removes the view and its hearing
        // together.
        cam.depth = 2f;
        go.AddComponent<Skybox>().material = PlaySkies.Day;
        go.AddComponent<AudioListener>();
        var intro = go.AddComponent<PursuitCameraAnimationScript>();
        intro.cam = cam;
        go.SetActive(false);
        return intro;
    }

    private static PursuitLevelPassedPopUp PassedPopUp(Canvas canvas)
    {
        var root = Ui.Rect(canvas, "PursuitLevelPassed").Stretch();
        var popUp = root.gameObject.AddComponent<PursuitLevelPassedPopUp>();
        var body = Ui.Panel(root, "Background", 720f, 260f).Place(UiAnchor.Center, 0f, 120f, 720f, 260f);
        body.color = Theme.PanelStrong;
        Ui.Label(body, "Title", "LEVEL PASSED", TextSize.Headline, width: 680f).Place(UiAnchor.Top, 0f, -30f, 680f, 90f).color = Theme.Win;
        // The caption is right aligned and ends at -90 + 150 = 60; the number is left aligned from
        // 150 - 80 = 70, so they read as one line whatever the number's length.
        Ui.Label(body, "LevelLabel", "NOW ON LEVEL", TextSize.Body, TextAnchor.MiddleRight, 300f).Place(UiAnchor.Bottom, -90f, 44f, 300f, 70f);
        popUp.level = Ui.Label(body, "Level", "1", TextSize.Headline, TextAnchor.MiddleLeft, 160f).Place(UiAnchor.Bottom, 150f, 40f, 160f, 80f);
        popUp.level.color = Gold;
        popUp.background = body;
        popUp.levelUp = PursuitSounds.LevelUp;
        root.gameObject.SetActive(false);
        return popUp;
    }

    private static PursuitLevelFailedPopUpScript FailedPopUp(Canvas canvas)
    {
        var root = Ui.Blocker(canvas, "PursuitLevelFailed", 0.5f);
        var popUp = root.gameObject.AddComponent<PursuitLevelFailedPopUpScript>();
        var panel = Ui.Panel(root, "Panel", 1100f, 640f);
        panel.color = Theme.PanelStrong;
        Ui.Label(panel, "Title", "BUSTED!", TextSize.Headline, width: 1000f).Place(UiAnchor.Top, 0f, -30f, 1000f, 90f).color = Theme.Warning;
        Ui.Label(panel, "Subtitle", "The police stopped your car", TextSize.Body, width: 1000f).Place(UiAnchor.Top, 0f, -116f, 1000f, 50f).color = Theme.TextMuted;
        var frame = Ui.Image(panel, "CarLogoFrame", Theme.Track, 400f, 220f).Place(UiAnchor.Left, 60f, -20f, 400f, 220f);
        frame.cornerRadius = Theme.ButtonCornerRadius;
        popUp.carLogo = Ui.Image(frame, "CarLogo", Color.white, 380f, 190f).Place(UiAnchor.Center, 0f, 0f, 380f, 190f);
        // Fits a car picture of another shape inside the 380 by 190 box instead of stretching it.
        popUp.carLogo.preserveAspect = true;
        popUp.currentRecords = RecordsTable(panel);
        Ui.Label(panel, "Back", "BACK TO THE GARAGE IN A MOMENT", TextSize.Small, width: 1000f).Place(UiAnchor.Bottom, 0f, 30f, 1000f, 44f).color = Theme.TextMuted;
        root.gameObject.SetActive(false);
        return popUp;
    }

    /// <summary>Five rows of a pursuit's figures, labels left and values right.</summary>
    private static Records RecordsTable(Component parent)
    {
        var table = Ui.Rect(parent, "Records", 520f, 320f).Place(UiAnchor.Right, -60f, -20f, 520f, 320f);
        // Rows step down by 62 from -10: row 4 starts at -258 and ends at -314, just inside the
        // table's 320, so a sixth row needs a taller table. Label and value fill the 520 width as
        // 330 + 190; a wider value overlaps the label's box and relies on a short label.
        Text Row(string name, string label, int row, float width = 190f)
        {
            float y = -10f - row * 62f;
            Ui.Label(table, name + "Label", label, TextSize.Body, TextAnchor.MiddleLeft, 330f).Place(UiAnchor.TopLeft, 0f, y, 330f, 56f);
            return Ui.Label(table, name, "0", TextSize.Title, TextAnchor.MiddleRight, width).Place(UiAnchor.TopRight, 0f, y, width, 56f);
        }
        return new Records
        {
            level = Row("Level", "LEVEL", 0),
            // Decimal minutes with minutes and seconds beside them: "1.38 (1:23)".
            passedTime = Row("PassedTime", "TIME, MIN", 1, 330f),
            policeCarsCount = Row("PoliceCars", "POLICE CARS", 2),
            passedDistance = Row("PassedDistance", "DISTANCE, KM", 3),
            earnedMoney = Row("EarnedMoney", "MONEY EARNED", 4),
        };
    }

    /// <summary>
    /// The key holds the name but not the colour, so each colour needs a name of its own.
    /// </summary>
    private static Sprite Fill(string name, Color color) => ModelLibrary.Get("sprite:" + name, () =>
    {
        var tex = new Texture2D(4, 4, name);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, color);
        // Pixels set above reach the drawn texture only once they are applied.
        tex.Apply();
        return new Sprite(tex, name);
    });

    private static Sprite StarSprite() => ModelLibrary.Get("sprite:PursuitStar", () =>
    {
        var points = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart from straight up, alternate between radius 0.48 and
            // 0.2. Corner 0 is the top tip at (0.5, 0.98) and corner 1 the notch near (0.38,
            // 0.66), so the star stays within the 0 to 1 square.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            points.Add(new Vector2(0.5f + r * MathF.Cos(a), 0.5f + r * MathF.Sin(a)));
        }
        // Painted plain white so each image's colour tints it: the dim and the gold stars share
        // this one sprite.
        var tex = IconPainter.Paint(64, 64, "PursuitStar", (u, v) => IconPainter.Inside(points, new Vector2(u, v)) ? Color.white : Color.clear);
        return new Sprite(tex, "PursuitStar");
    });
}
