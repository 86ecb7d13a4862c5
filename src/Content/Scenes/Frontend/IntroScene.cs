/*
 * Builds the opening screen and the two animations that drive it. The canvas holds the logo and,
 * above it, a loading overlay that starts hidden; LogoClip animates the first and ProgressClip the
 * second. An event inside the logo clip calls IntroLoader, which has been given the next scene's
 * name, the overlay and the progress bar. Register also registers the sounds and the spinner that
 * the front-end screens load by path.
 */
using Avtopark.Content.UI;
using Avtopark.Game.Frontend;

namespace Avtopark.Content.Scenes.Frontend;

/// <summary>
/// "Intro", the first scene: the AVTOPARK logo grows and fades in (its animation starts loading the
/// character scene half way through), then the loading screen with a progress bar that fills in two
/// seconds and shows its percentage. The intro then hands over to "ChooseCharacter".
/// </summary>
public sealed class IntroScene : IContentRegistrar
{
    public const string SceneName = "Intro";
    public const string NextScene = "ChooseCharacter";

    /// <summary>Length of the logo animation; the load of the next scene starts at <see cref="LoadEventTime"/>.</summary>
    public const float LogoSeconds = 2.2f;
    /// <summary>
    /// Counted in seconds from the start of the logo clip, so it must stay below LogoSeconds for
    /// the event to fall inside the clip.
    /// </summary>
    public const float LoadEventTime = 0.6f;
    public const float ProgressSeconds = 2f;

    /// <summary>
    /// Puts this registrar ahead of those with a higher order, since its Register also supplies the
    /// shared front-end assets.
    /// </summary>
    public int Order => -10;

    public void Register()
    {
        FrontendKit.RegisterAssets();
        SceneRegistry.Register(SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        FrontendKit.Camera();
        FrontendKit.Sounds();

        var canvas = Ui.Canvas("Intro");
        FrontendKit.Backdrop(canvas);

        var logo = Ui.Rect(canvas, "Logo", 1200f, 420f);
        Ui.Label(logo, "Title", "AVTOPARK", TextSize.Headline, width: 1200f, height: 220f).Place(UiAnchor.Center, 0f, 50f, 1200f, 220f).fontSize = 168;
        var underline = Ui.Image(logo, "Underline", Theme.Accent).Place(UiAnchor.Center, 0f, -80f, 760f, 12f);
        // A filled image shows only the share given by fillAmount, which is what lets the logo
        // clip draw the line from one side to the other.
        underline.type = Image.Type.Filled;
        underline.fillMethod = Image.FillMethod.Horizontal;
        underline.cornerRadius = 6f;
        var tagline = Ui.Label(logo, "Tagline", "DRIVE  ·  TUNE  ·  ESCAPE", TextSize.Body, width: 900f).Place(UiAnchor.Center, 0f, -150f, 900f, 56f);
        tagline.color = Theme.TextMuted;

        // Added after the logo, so it covers the logo once it is switched on.
        var loadBackground = Ui.Image(canvas, "LoadBackground", FrontendKit.BackdropColor, raycastTarget: true).Stretch();
        Ui.Label(loadBackground, "Brand", "AVTOPARK", TextSize.Title, width: 800f).Place(UiAnchor.Top, 0f, -80f, 800f, 80f);
        Ui.Label(loadBackground, "Loading", "Loading", TextSize.Title, width: 800f).Place(UiAnchor.Center, 0f, 90f, 800f, 80f);
        var tip = Ui.Label(loadBackground, "Tip", "Tip: a drift pays more the longer you hold it.", TextSize.Small, width: 1200f).Place(UiAnchor.Bottom, 0f, 120f, 1200f, 40f);
        tip.color = Theme.TextMuted;

        var bar = Ui.Rect(loadBackground, "ProgressBar", 1000f, 28f);
        var track = Ui.Image(bar, "Track", Theme.Track).Stretch();
        track.cornerRadius = 14f;
        var fill = Ui.Image(bar, "Fill", Theme.Accent).Stretch();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.cornerRadius = 14f;
        Ui.Label(bar, "Percent", "0%", TextSize.Body, width: 200f).Place(UiAnchor.Center, 0f, -60f, 200f, 48f);
        var barAnimation = bar.gameObject.AddComponent<Animation>();
        // The bar must not run by itself; IntroLoader receives the bar's object below.
        barAnimation.playAutomatically = false;
        barAnimation.AddClip(ProgressClip(), "ProgressBar");
        // Switched off only after its children are complete. The loader gets a direct reference,
        // because a search by name does not find inactive objects.
        loadBackground.gameObject.SetActive(false);

        var logoAnimation = canvas.gameObject.AddComponent<Animation>();
        logoAnimation.clip = LogoClip();
        var intro = canvas.gameObject.AddComponent<IntroLoader>();
        intro.sceneToLoad = NextScene;
        intro.loadBackground = loadBackground.gameObject;
        intro.progressBar = bar.gameObject;
    }

    /// <summary>The logo grows from 85% and fades in, the underline draws across, the tagline follows; half way it starts the next scene's load.</summary>
    private static AnimationClip LogoClip()
    {
        // The length is set by hand because the last curve ends at 1.5 seconds; the finished logo
        // then stands for another 0.7.
        var clip = new AnimationClip("Logo") { wrapMode = WrapMode.Once, length = LogoSeconds };
        var grow = AnimationCurve.EaseInOut(0f, 0.85f, 0.9f, 1f);
        // Curve paths start at the object that carries the Animation, here the canvas, so renaming
        // "Logo" or one of its children in Build breaks the match.
        clip.SetCurve("Logo", typeof(Transform), "localScale.x", grow);
        clip.SetCurve("Logo", typeof(Transform), "localScale.y", grow);
        clip.SetCurve("Logo/Title", typeof(Text), "color.a", AnimationCurve.EaseInOut(0f, 0f, 0.8f, 1f));
        clip.SetCurve("Logo/Underline", typeof(Image), "fillAmount", AnimationCurve.EaseInOut(0.3f, 0f, 1.2f, 1f));
        clip.SetCurve("Logo/Tagline", typeof(Text), "color.a", AnimationCurve.EaseInOut(0.9f, 0f, 1.5f, 0.6f));
        // The event finds its method by name on the animated object, so IntroLoader has to sit on
        // the canvas beside the Animation.
        clip.AddEvent(new AnimationEvent(LoadEventTime, nameof(IntroLoader.loadSceneAction)));
        return clip;
    }

    private static AnimationClip ProgressClip()
    {
        var clip = new AnimationClip("ProgressBar") { wrapMode = WrapMode.Once };
        // Points are seconds and filled share: 35% at 0.5, 70% at 1.2 and full at ProgressSeconds.
        // The percentage curve below repeats them, and both must change together or the number
        // will disagree with the bar.
        var progress = AnimationCurve.Points((0f, 0f), (0.5f, 0.35f), (1.2f, 0.7f), (ProgressSeconds, 1f));
        clip.SetCurve("Fill", typeof(Image), "fillAmount", progress);
        // Text has no numeric field to animate, so a callback writes each value as a whole
        // percentage: 0.35 becomes "35%".
        clip.SetCurve("Percent", "percentage", (go, v) =>
        {
            if (go.GetComponent<Text>() is { } text) text.text = $"{MathF.Round(v * 100f):0}%";
        }, AnimationCurve.Points((0f, 0f), (0.5f, 0.35f), (1.2f, 0.7f), (ProgressSeconds, 1f)));
        return clip;
    }
}
