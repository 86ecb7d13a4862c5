/*
 * Start restores the stored index and shows its map. After that Update polls the touch registry,
 * and each arrow press moves currentSceneIndex and goes through Store, which saves the index and
 * refreshes the screen. The shown map is therefore already in the profile when StartGame is
 * pressed, and only the game type and the car are set before the light mode canvas opens.
 */
using Avtopark.Game.Core;

namespace Avtopark.Game.Frontend;

/// <summary>
/// The map selection of the free ride: steps cyclically through the offered maps, remembers the choice
/// at once (so it reopens on it) and leads on to the light mode.
/// </summary>
public class ChooseSceneScript : Behaviour
{
    /// <summary>One offered map.</summary>
    public class InitScene
    {
        /// <summary>What the player reads.</summary>
        public string sceneName = "";

        /// <summary>The world map scene, stored as the profile's map.</summary>
        public string sceneNameInPlayerSettings = "";

        public Sprite? sceneSprite;
        public string infoAboutScene = "";
    }

    public Text? sceneName;
    public Image? sceneImage;
    public Text? infoAboutScene;
    public InitScene[] initScenes = [];
    public int currentSceneIndex;
    public GameObject? chooseLightModeCanvas;

    protected override void Start()
    {
        currentSceneIndex = PlayerModel.instance.lastCoosedSceneIndex;
        // The stored index may not fit the present list: with 4 maps, 4 or -1 becomes 0. The 0 is
        // not written back here.
        if (currentSceneIndex < 0 || currentSceneIndex >= initScenes.Length) currentSceneIndex = 0;
        ShowCurrent();
    }

    protected override void Update()
    {
        if (initScenes.Length == 0) return;
        if (InputManager.getSingleTouchBool(SelectionNames.RightScene))
        {
            SelectionSounds.Click();
            // Wraps past the end: with 3 maps, index 2 goes to 0.
            currentSceneIndex = currentSceneIndex + 1 >= initScenes.Length ? 0 : currentSceneIndex + 1;
            Store();
        }
        if (InputManager.getSingleTouchBool(SelectionNames.LeftScene))
        {
            SelectionSounds.Click();
            // Wraps the other way: with 3 maps, index 0 goes to 2.
            currentSceneIndex = currentSceneIndex - 1 < 0 ? initScenes.Length - 1 : currentSceneIndex - 1;
            Store();
        }
        if (InputManager.getSingleTouchBool(SelectionNames.StartGame))
        {
            var game = GameManager.Instance;
            game.gameType = Enums.GameType.Local;
            SelectionSounds.Click();
            PlayerModel.instance.SelectedCar = MainMenuManager.Instance.currentCustomizableVehicleName;
            chooseLightModeCanvas?.SetActive(true);
            gameObject.SetActive(false);
        }
        if (InputManager.getSingleTouchBool(SelectionNames.BackScene))
        {
            GameManager.Instance.blockRaycast = false;
            MainMenuManager.Instance.chooseGameModeCanvas?.SetActive(false);
        }
    }

    private void Store()
    {
        PlayerModel.instance.lastCoosedSceneIndex = currentSceneIndex;
        ShowCurrent();
    }

    private void ShowCurrent()
    {
        // Start calls this even with no maps, where index 0 would already be out of range.
        if (initScenes.Length == 0) return;
        var map = initScenes[currentSceneIndex];
        if (sceneName is not null) sceneName.text = map.sceneName.ToUpperInvariant();
        if (sceneImage is not null) sceneImage.sprite = map.sceneSprite;
        if (infoAboutScene is not null) infoAboutScene.text = map.infoAboutScene;
        GameManager.Instance.choosedSceneName = map.sceneNameInPlayerSettings;
        // For the Local game type AdditiveSceneManager loads this name as the world map, so
        // showing a map is already choosing it.
        PlayerModel.instance.savedPositionSceneName = map.sceneNameInPlayerSettings;
    }
}
