using Avtopark.Game.Core;

namespace Avtopark.Game.Frontend;

/// <summary>The pursuit difficulty overlay: shows the car on display and opens the pursuit start on easy, normal or hard.</summary>
public class ChoosePolicePursuitTypeScript : Behaviour
{
    public Text? carName;

    protected override void OnEnable()
    {
        var hub = MainMenuManager.Instance;
        var car = hub.currentCustomizableVehicleName;
        if (string.IsNullOrEmpty(car)) return;
        PlayerModel.instance.SelectedCar = car;
        if (carName is not null) carName.text = car.ToUpperInvariant();
    }

    protected override void Update()
    {
        // Two buttons pressed in one frame: the later one's difficulty is the one chosen, and the start
        // overlay opens once, on that difficulty.
        bool chosen = Choose(SelectionNames.EasyMode, Enums.PursuitType.Easy);
        chosen |= Choose(SelectionNames.NormalMode, Enums.PursuitType.Normal);
        chosen |= Choose(SelectionNames.HardMode, Enums.PursuitType.Hard);
        if (!chosen) return;
        var hub = MainMenuManager.Instance;
        hub.choosePolicePursuitCanvas?.SetActive(true);
        (hub.choosePolicePursuitTypeCanvas ?? gameObject).SetActive(false);
    }

    private static bool Choose(string button, Enums.PursuitType type)
    {
        if (!InputManager.getSingleTouchBool(button)) return false;
        SelectionSounds.Click();
        GameManager.Instance.pursuitType = type;
        return true;
    }

    public void onBack()
    {
        SelectionSounds.Click();
        GameManager.Instance.blockRaycast = false;
        (MainMenuManager.Instance.choosePolicePursuitTypeCanvas ?? gameObject).SetActive(false);
    }
}
