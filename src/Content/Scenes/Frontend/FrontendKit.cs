using Avtopark.Content.UI;
using Avtopark.Game.Frontend;

namespace Avtopark.Content.Scenes.Frontend;

/// <summary>What every front-end screen has: a camera with the listener, the UI sounds, a dark backdrop, touchable buttons and a spinner.</summary>
internal static class FrontendKit
{
    /// <summary>The backdrop behind the front-end screens: a deep blue-black.</summary>
    public static Color BackdropColor => new(0.035f, 0.045f, 0.06f);

    /// <summary>Size change of a pressed button's visual.</summary>
    public const float PressedSize = 0.92f;

    public const string ClickPath = "Sounds/UI/buttonClick2";
    public const string FailPath = "Sounds/UI/buttonClickFail";
    public const string StepPath = "Sounds/UI/nfsClick";
    public const string SpinnerPath = "Sprites/UI/Spinner";

    public static void RegisterAssets()
    {
        Resources.RegisterLazy(ClickPath, () => AudioSynth.Click("buttonClick2", 1900f, 0.05f));
        Resources.RegisterLazy(FailPath, () => AudioSynth.Sweep("buttonClickFail", 420f, 180f, 0.22f, AudioSynth.Wave.Square, 0.35f));
        Resources.RegisterLazy(StepPath, () => AudioSynth.Click("nfsClick", 3200f, 0.025f, seed: 3));
        Resources.RegisterLazy(SpinnerPath, () => new Sprite(SpinnerTexture(), "Spinner"));
    }

    /// <summary>The camera that clears to the backdrop, with the scene's audio listener.</summary>
    public static Camera Camera()
    {
        var go = new GameObject("Main Camera") { tag = Engine.Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = BackdropColor;
        go.AddComponent<AudioListener>();
        return cam;
    }

    /// <summary>The scene's <see cref="SoundEffects"/> with its three clips.</summary>
    public static SoundEffects Sounds()
    {
        var go = new GameObject("SoundEffects");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var fx = go.AddComponent<SoundEffects>();
        fx.buttonClick2 = Resources.Load<AudioClip>(ClickPath);
        fx.buttonClickFail = Resources.Load<AudioClip>(FailPath);
        fx.nfsClick = Resources.Load<AudioClip>(StepPath);
        return fx;
    }

    /// <summary>A full-screen backdrop image that also keeps presses from reaching anything behind the screen.</summary>
    public static Image Backdrop(Component canvas, string name = "Background")
        => Ui.Image(canvas, name, BackdropColor, raycastTarget: true).Stretch();

    /// <summary>
    /// A touchable button: the named object takes the press (button, clickable item) and its first
    /// child "Visual" is the coloured face that shrinks while pressed.
    /// </summary>
    public static Button TouchButton(Component parent, string name, string label, Color color, float width = Theme.ButtonWidth, float height = Theme.ButtonHeight)
    {
        var hit = Ui.Image(parent, name, Color.clear, width, height, raycastTarget: true);
        var face = Ui.Image(hit, "Visual", color, width, height);
        face.cornerRadius = Theme.ButtonCornerRadius;
        var text = Ui.Label(face, "Text", label, TextSize.Body).Stretch(12f, 0f, 12f, 0f);
        text.bold = true;
        var button = hit.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var item = hit.gameObject.AddComponent<ClickableItem>();
        item.sizeChange = PressedSize;
        return button;
    }

    /// <summary>A spinner ring (the loading scenes turn it every frame).</summary>
    public static Image Spinner(Component parent, string name = "Circle", float size = 140f)
        => Ui.Image(parent, name, Theme.Accent, size, size, Resources.Load<Sprite>(SpinnerPath));

    /// <summary>A ring that fades from full to nothing around its circle, so its turning shows.</summary>
    private static Texture2D SpinnerTexture()
    {
        const int size = 128;
        var tex = new Texture2D(size, size, "spinner");
        float c = (size - 1) / 2f, outer = size / 2f - 2f, inner = outer - 14f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x - c, dy = y - c;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float edge = Math.Clamp(MathF.Min(r - inner, outer - r) + 0.5f, 0f, 1f);
            float angle = (MathF.Atan2(dy, dx) / (2f * MathF.PI) + 1f) % 1f;
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, edge * (0.12f + 0.88f * angle)));
        }
        tex.Apply();
        return tex;
    }
}
