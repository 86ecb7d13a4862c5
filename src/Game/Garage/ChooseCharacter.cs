using Avtopark.Game.Core;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Garage;

/// <summary>
/// The character selection: the player steps through the drivers with two arrows, names himself on
/// first use, switches sound, and starts, which leads through "preLoader" to the garage. The driver
/// shown is stored at once under "character"; the garage loads "Characters/" + that name.
/// </summary>
public class ChooseCharacter : Behaviour
{
    private const string Unnamed = "unnamed";
    private const string NextScene = "preLoader";
    private const string ThisScene = "ChooseCharacter";

    // A sideways drag wider than this is a swipe along the drivers, not a tap.
    private const float TapDragLimit = 10f;

    public Sprite?[] charSpritesHolders = [];
    public Image?[] idleCharImages = [];
    public Image? charFaceCircleImage;

    /// <summary>The drivers in order; each object's name is the driver's name.</summary>
    public Transform[] charArray = [];

    public Transform? glowPanel;
    public Button? startButton;
    public Selectable? soundButton;
    public Sprite? soundOn;
    public Sprite? soundOff;
    public AudioListener? audioListener;
    public AudioSource? chooseDriverSound;
    public List<string> defaultPlayerNames = new();
    public InputField? inputField;
    public GameObject? inputPlayerNameCanvas;
    public Text? inputPlayerNameText;
    public string curPlayerNameText = "";
    public int index_current_char;
    public bool choosed;
    public float dragSpeed;
    public string characterName = "";
    public ClickableItem? left_Arrow;
    public ClickableItem? right_Arrow;
    public AsyncOperation? asyncLoad;

    public ChooseCharacter()
    {
        dragSpeed = 2f;
    }

    /// <summary>The stored driver; without one, the middle driver of the row.</summary>
    public string ChoosedCharacter
    {
        get => PlayerPrefs.GetString("character", charArray.Length > 0 ? charArray[charArray.Length / 2].name : "");
        set => PlayerPrefs.SetString("character", value);
    }

    protected override void Start()
    {
        var profile = PlayerModel.instance;
        index_current_char = charArray.Length / 2;

        AudioListener.pause = profile.soundOFF;
        if (audioListener is not null) audioListener.enabled = !AudioListener.pause;
        SetSoundPicture(AudioListener.pause ? soundOff : soundOn);

        bool naming = profile.PlayerName == Unnamed;
        if (naming && defaultPlayerNames.Count > 0)
        {
            inputField?.SetTextWithoutNotify(defaultPlayerNames[Random.Range(0, defaultPlayerNames.Count)]);
            curPlayerNameText = TypedName();
        }
        inputPlayerNameCanvas?.SetActive(naming);
        // Enter in the name field confirms it like the OK button.
        inputField?.onSubmit.AddListener(_ => InputManager.registerTouch(CharacterNames.PlayerName));
        // The offered name is selected, so the first key typed replaces it.
        if (naming) inputField?.ActivateInputField();
        if (!naming && !profile.soundOFF) chooseDriverSound?.Play();

        setArrows();
#pragma warning disable CA2245 // Writing the stored driver back puts the default into the profile of a new player.
        ChoosedCharacter = ChoosedCharacter;
#pragma warning restore CA2245

        string chosen = ChoosedCharacter;
        for (int i = 0; i < charArray.Length; i++)
        {
            bool shown = charArray[i].name == chosen;
            ShowDriver(i, shown);
            if (shown) SetFace(i);
        }

        if (glowPanel is not null)
            transform.position = new Vector3(glowPanel.position.X, transform.position.Y, glowPanel.position.Z);
    }

    protected override void Update()
    {
        var profile = PlayerModel.instance;
        curPlayerNameText = TypedName();
        AudioListener.pause = profile.soundOFF;

        if (MathF.Abs(DragTouchItem.TouchDist.X) > TapDragLimit) return;

        if (InputManager.getSingleTouchBool(CharacterNames.SoundButton))
        {
            Click();
            bool nowMuted = SoundPicture() == soundOn;
            SetSoundPicture(nowMuted ? soundOff : soundOn);
            profile.soundOFF = nowMuted;
            AudioListener.pause = nowMuted;
            if (audioListener is not null) audioListener.enabled = !nowMuted;
        }
        if (InputManager.getSingleTouchBool(CharacterNames.ChooseCharacter))
        {
            Click();
            asyncLoad = SceneManager.LoadSceneAsync(NextScene);
            asyncLoad.allowSceneActivation = true;
            if (startButton is not null) startButton.interactable = false;
            choosed = true;
            // The single-mode load replaces this scene anyway; the request only matters if it was additive.
            if (SceneManager.GetSceneByName(ThisScene).isLoaded && SceneManager.sceneCount > 1) SceneManager.UnloadSceneAsync(ThisScene);
        }
        if (choosed) return;

        setArrows();
        if (InputManager.getSingleTouchBool(CharacterNames.ArrowLeft)) Step(-1);
        if (InputManager.getSingleTouchBool(CharacterNames.ArrowRight)) Step(1);

        if (InputManager.getSingleTouchBool(CharacterNames.PlayerName))
        {
            Click();
            profile.PlayerName = curPlayerNameText;
            inputPlayerNameCanvas?.SetActive(false);
            if (!profile.soundOFF) chooseDriverSound?.Play();
        }
    }

    /// <summary>Finds the driver shown and shows or hides each arrow for the ends of the row.</summary>
    public void setArrows()
    {
        for (int i = 0; i < charArray.Length; i++)
        {
            if (!charArray[i].gameObject.activeSelf) continue;
            index_current_char = i;
            break;
        }
        int last = charArray.Length - 1;
        left_Arrow?.gameObject.SetActive(index_current_char > 0);
        right_Arrow?.gameObject.SetActive(index_current_char < last);
    }

    private void Step(int direction)
    {
        int next = index_current_char + direction;
        if (next < 0 || next >= charArray.Length) return;
        Click();
        ShowDriver(index_current_char, false);
        index_current_char = next;
        ShowDriver(next, true);
        SetFace(next);
        characterName = charArray[next].name;
        ChoosedCharacter = characterName;
    }

    private void ShowDriver(int index, bool shown)
    {
        charArray[index].gameObject.SetActive(shown);
        if (index < idleCharImages.Length) idleCharImages[index]?.gameObject.SetActive(shown);
    }

    private void SetFace(int index)
    {
        if (charFaceCircleImage is not null && index < charSpritesHolders.Length) charFaceCircleImage.sprite = charSpritesHolders[index];
    }

    private string TypedName() => inputField?.text ?? inputPlayerNameText?.text ?? "";

    private Sprite? SoundPicture() => soundButton?.image?.sprite;

    private void SetSoundPicture(Sprite? picture)
    {
        if (soundButton?.image is { } image) image.sprite = picture;
    }

    private static void Click() => SoundEffects.playSound(SoundEffects.instance?.buttonClick2);
}
