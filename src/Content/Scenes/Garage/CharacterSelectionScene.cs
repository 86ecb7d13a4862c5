/*
 * Sets up the driver selection scene and the assets it loads by path. Register hands Build to the
 * scene registry and adds lazy makers for two speaker icons and a voice sweep. Build then lays out
 * light, camera, podium and drivers in the given scene, and BuildScreen lays the canvas over them.
 * Both fill fields of one ChooseCharacter component, which holds the references needed to run the
 * selection. Its per-driver arrays share one index, taken from the order of CharacterModels.Names.
 */
using Avtopark.Content.Models;
using Avtopark.Content.Scenes.Frontend;
using Avtopark.Content.UI;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;

namespace Avtopark.Content.Scenes.Garage;

/// <summary>
/// "ChooseCharacter": the drivers stand one at a time on a lit podium; arrows step through them, a face
/// card and an idle picture show who is chosen, a sound switch sits in the corner, a name entry greets a
/// new player, and "START" leads on to the garage.
/// </summary>
public sealed class CharacterSelectionScene : IContentRegistrar
{
    public const string SceneName = "ChooseCharacter";

    /// <summary>After the front-end placeholders, so this selection replaces theirs.</summary>
    public int Order => 10;

    /// <summary>
    /// Camera, platform, glow, backdrop and spot light are offset from this point, so they move
    /// together when it changes. The chooser object has a position of its own and doesn't follow.
    /// </summary>
    private static readonly Vector3 Podium = new(1.999998f, 0f, 0f);

    /// <summary>
    /// Nothing is built here: the scene and the three assets are passed as delegates.
    /// </summary>
    public void Register()
    {
        SceneRegistry.Register(SceneName, Build);
        Resources.RegisterLazy(SoundOnPath, () => SpeakerIcons.Make(true));
        Resources.RegisterLazy(SoundOffPath, () => SpeakerIcons.Make(false));
        Resources.RegisterLazy(VoicePath, () => AudioSynth.Sweep("chooseDriver", 520f, 880f, 0.35f, AudioSynth.Wave.Triangle, 0.4f));
    }

    /// <summary>
    /// Register and the Resources.Load calls share these constants, so a path changed here stays
    /// matched on both sides.
    /// </summary>
    private const string SoundOnPath = "Sprites/UI/SoundOn";
    private const string SoundOffPath = "Sprites/UI/SoundOff";
    private const string VoicePath = "Sounds/UI/chooseDriver";

    private static void Build(Scene scene)
    {
        var rs = scene.renderSettings;
        rs.skybox = new SkyMaterial(new Color(0.05f, 0.07f, 0.12f), new Color(0.18f, 0.2f, 0.28f), new Color(0.06f, 0.06f, 0.08f), "studio");
        rs.ambientLight = new Color(0.45f, 0.46f, 0.52f);
        rs.fog = false;
        var sunObject = new GameObject("KeyLight");
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 0.9f;
        sun.color = new Color(1f, 0.92f, 0.82f);
        sunObject.transform.rotation = Quaternion.Euler(35f, 150f, 0f);
        rs.sun = sun;

        FrontendKit.Sounds();
        var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        var listener = camObject.AddComponent<AudioListener>();
        // The 6.4 units back from the podium are repeated as panDepth below; change both together.
        camObject.transform.position = Podium + new Vector3(0f, 1.45f, -6.4f);
        // Aiming 0.9 to the side of the podium keeps it out of the middle of the view, which
        // leaves room for the driver card.
        camObject.transform.LookAt(Podium + new Vector3(0.9f, 1.0f, 0f));
        var pan = camObject.AddComponent<CameraDepthPan>();
        pan.camera = cam;
        pan.rectLimitMinMax = [-6.8f, -5.8f];
        // A drag moves the camera as far as the driver's own spot moves under the finger.
        pan.panDepth = 6.4f;

        GarageHall.Solid("Floor", MeshBuilder.Plane(30f, 30f, 6, 6, new Color(0.16f, 0.17f, 0.2f)), Vector3.Zero, null);
        // A height of 0.2 centred at 0.1 puts the top at 0.2, the height the chooser object is
        // given below.
        GarageHall.Solid("Podium", MeshBuilder.Cylinder(1.1f, 0.2f, 36, new Color(0.26f, 0.27f, 0.3f)), Podium + new Vector3(0f, 0.1f, 0f), null);
        // The radius of 1.18 against the podium's 1.1 leaves a rim of 0.08 showing round its foot.
        var glow = GarageHall.Solid("GlowPanel", MeshBuilder.Cylinder(1.18f, 0.04f, 36, Color.white), Podium + new Vector3(0f, 0.02f, 0f), null);
        // A new material is assigned instead of editing the present one, so the glow stays on this
        // panel.
        glow.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Theme.Accent, "podium glow") { emissionColor = Theme.Accent * 0.8f };
        GarageHall.Solid("Backdrop", MeshBuilder.Box(new Vector3(32f, 9f, 0.2f), new Color(0.12f, 0.14f, 0.2f)), Podium + new Vector3(0f, 4.5f, 4f), null);
        var spot = new GameObject("Spot");
        spot.transform.position = Podium + new Vector3(0f, 3.2f, -1.2f);
        var spotLight = spot.AddComponent<Light>();
        spotLight.type = LightType.Point;
        spotLight.range = 8f;
        spotLight.intensity = 1.6f;

        var chooserObject = new GameObject("CharacterChooser");
        chooserObject.transform.position = new Vector3(0f, 0.2f, 0f);
        var chooser = chooserObject.AddComponent<ChooseCharacter>();
        chooser.glowPanel = glow.transform;
        chooser.audioListener = listener;
        chooser.defaultPlayerNames = [.. DefaultPlayerNames.Load()];
        var voice = chooserObject.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.clip = Resources.Load<AudioClip>(VoicePath);
        chooser.chooseDriverSound = voice;

        var names = CharacterModels.Names;
        // Index i means the same driver here, in charSpritesHolders and in idleCharImages. All
        // three are sized from the same names array and must stay in step.
        chooser.charArray = new Transform[names.Length];
        chooser.charSpritesHolders = new Sprite?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var driver = Resources.Load<Prefab>("Characters/" + names[i]);
            // A missing prefab gives an empty object, so charArray has no gap and later drivers
            // keep their indexes.
            var go = driver is null ? new GameObject(names[i]) : Object.Instantiate(driver);
            go.name = names[i];
            go.transform.SetParent(chooserObject.transform, false);
            // Drivers all share one spot and one turn, and none is hidden here; showing one at a
            // time is left to the chooser.
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Euler(0f, 200f, 0f);
            chooser.charArray[i] = go.transform;
            chooser.charSpritesHolders[i] = Resources.Load<Sprite>("Characters/Faces/" + names[i]);
        }

        BuildScreen(chooser, names);
    }

    private static void BuildScreen(ChooseCharacter chooser, string[] names)
    {
        var canvas = Ui.Canvas("ChooseCharacterCanvas");
        // Created before the other controls so that they lie over it and it takes only the touches
        // they leave.
        var drag = FrontendKit.TouchButton(canvas, "DragArea", "", Color.clear).Stretch();
        drag.transform.GetChild(0).GetComponent<Image>()!.Stretch();
        // Removed at once, not at the end of the frame, so the click behaviour is gone before the
        // drag component is added.
        Object.DestroyImmediate(drag.GetComponent<ClickableItem>());
        drag.gameObject.AddComponent<DragTouchItem>();

        var header = Ui.Panel(canvas, "Header", 0f, 130f).StretchTop(130f);
        header.cornerRadius = 0f;
        Ui.Label(header, "Title", "CHOOSE YOUR DRIVER", TextSize.Title, TextAnchor.MiddleLeft, 900f).Place(UiAnchor.Left, 60f, 0f, 900f, 80f);
        var sound = FrontendKit.TouchButton(header, CharacterNames.SoundButton, "", Theme.Secondary, 100f, 100f).Place(UiAnchor.Right, -30f, 0f, 100f, 100f);
        // The button's first child is its face image. It gets no sprite here; the chooser receives
        // both the on and off pictures.
        var soundIcon = sound.transform.GetChild(0).GetComponent<Image>()!;
        soundIcon.preserveAspect = true;
        chooser.soundButton = sound;
        sound.targetGraphic = soundIcon;
        chooser.soundOn = Resources.Load<Sprite>(SoundOnPath);
        chooser.soundOff = Resources.Load<Sprite>(SoundOffPath);

        var card = Ui.Panel(canvas, "DriverCard", 560f, 640f).Place(UiAnchor.Right, -80f, 20f, 560f, 640f);
        var faceRing = Ui.Image(card, "FaceRing", Theme.Secondary, 220f, 220f).Place(UiAnchor.Top, 0f, -40f, 220f, 220f);
        // Half of the 220 side turns the square into a circle; the 190 face inside leaves a
        // 15-unit ring.
        faceRing.cornerRadius = 110f;
        chooser.charFaceCircleImage = Ui.Image(faceRing, "CharFaceCircleImage", Color.white, 190f, 190f);
        chooser.charFaceCircleImage.preserveAspect = true;
        chooser.idleCharImages = new Image?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Below the face ring, with the name under it.
            var idle = Ui.Image(card, "Idle_" + names[i], Color.white, 420f, 220f, Resources.Load<Sprite>("Characters/Idle/" + names[i])).Place(UiAnchor.Bottom, 0f, 140f, 420f, 220f);
            idle.preserveAspect = true;
            // Being a child of the picture, the name shows and hides with it. The offset of -110
            // from the picture's bottom at 140 puts it 30 above the card's edge.
            Ui.Label(idle, "Name", names[i].ToUpperInvariant(), TextSize.Title, width: 420f).Place(UiAnchor.Bottom, 0f, -110f, 420f, 70f);
            chooser.idleCharImages[i] = idle;
        }

        chooser.left_Arrow = FrontendKit.TouchButton(canvas, CharacterNames.ArrowLeft, "<", Theme.Panel, 130f, 200f).Place(UiAnchor.Left, 60f, 0f, 130f, 200f).GetComponent<ClickableItem>();
        // Anchored to the centre because the card fills the right side. On a 1920-unit width the
        // arrow spans 1145 to 1275, just short of the card's left edge at 1280.
        chooser.right_Arrow = FrontendKit.TouchButton(canvas, CharacterNames.ArrowRight, ">", Theme.Panel, 130f, 200f).Place(UiAnchor.Center, 250f, 0f, 130f, 200f).GetComponent<ClickableItem>();
        foreach (var arrow in new[] { chooser.left_Arrow!, chooser.right_Arrow! })
            arrow.GetComponentInChildren<Text>()!.fontSize = (int)TextSize.Headline;
        chooser.startButton = FrontendKit.TouchButton(canvas, CharacterNames.ChooseCharacter, "START", Theme.Accent, 420f, 110f).Place(UiAnchor.Bottom, -260f, 60f, 420f, 110f);

        // Built last so that it covers the controls above.
        var entry = Ui.Blocker(canvas, "InputPlayerNameCanvas", 0.65f);
        var panel = Ui.Panel(entry, "NamePanel", 900f, 440f);
        // Nearly opaque: the arrows and the driver card must not show through the name being typed.
        panel.color = panel.color with { a = 0.97f };
        Ui.Label(panel, "Title", "WHAT IS YOUR NAME?", TextSize.Title, width: 800f).Place(UiAnchor.Top, 0f, -40f, 800f, 70f);
        chooser.inputField = Ui.InputField(panel, "InputField", "Type your name", DefaultPlayerNames.MaxLength, 700f, 96f).Place(UiAnchor.Center, 0f, 10f, 700f, 96f);
        // The same Text object the input field edits, not a second label.
        chooser.inputPlayerNameText = chooser.inputField.textComponent;
        FrontendKit.TouchButton(panel, CharacterNames.PlayerName, "OK", Theme.Accent).Place(UiAnchor.Bottom, 0f, 40f, Theme.ButtonWidth, Theme.ButtonHeight);
        // The whole blocker is handed over, so switching it off removes the dimming and the panel
        // together.
        chooser.inputPlayerNameCanvas = entry.gameObject;
    }
}
