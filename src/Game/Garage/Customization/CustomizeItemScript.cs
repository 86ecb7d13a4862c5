using Avtopark.Game.Core;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Garage;

/// <summary>
/// A tappable marker beside the car on display (its name ends in "customize", so the garage camera turns
/// taps on it into touches of that name): it opens the customisation overlay on its page and always
/// faces the camera.
/// </summary>
public class CustomizeItemScript : Behaviour
{
    /// <summary>The page this marker opens.</summary>
    public Enums.Menus menu;

    /// <summary>The scene's main camera, found when the marker starts.</summary>
    public GameObject? camera;

    /// <summary>The overlay the marker opens.</summary>
    public RealTimeVehicleModification? realTimeVehicleModification;

    protected override void Start() => camera = GameObject.FindWithTag("MainCamera");

    protected override void Update()
    {
        if (InputManager.getSingleTouchBool(gameObject.name)) Open();
        if (camera is not null && camera.IsAlive)
        {
            var away = transform.position - camera.transform.position;
            if (away.LengthSquared() > 1e-8f) transform.rotation = Quaternion.LookRotation(away);
        }
    }

    private void Open()
    {
        SoundEffects.playSound(SoundEffects.instance?.buttonClick2);
        GameManager.Instance.blockRaycast = true;
        var hub = MainMenuManager.HasLiveInstance ? MainMenuManager.Instance : null;
        hub?.joystickCanvas?.SetActive(false);
        var panel = realTimeVehicleModification;
        if (panel is null) return;
        // The overlay lives under the customisation canvas: both must be shown for it to appear.
        hub?.customizeCarCanvas?.SetActive(true);
        panel.gameObject.SetActive(true);
        int page = (int)menu;
        if (page < panel.menus.Length && panel.menus[page] is { } target) panel.setActiveSubmenu(target);
        var cam = CameraController.Instance;
        if (cam is not null && hub?.currentCar is { } car) cam.target = car.transform;
    }
}
