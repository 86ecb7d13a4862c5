using Avtopark.Game.Core;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Garage;

/// <summary>
/// A tappable marker beside the car on display (its name ends in "customize", so the garage camera turns
/// taps on it into touches of that name): it opens the customisation overlay on its page and always
/// faces the camera. It is a hint, not furniture: it shows only on a car the player owns, while the driver
/// stands near it, and grows in and shrinks away as he comes and goes.
/// </summary>
public class CustomizeItemScript : Behaviour
{
    /// <summary>How close (metres, along the floor) the driver must be to the car for its markers to show.</summary>
    public const float HintDistance = 4.2f;

    /// <summary>How fast a marker grows in or shrinks away, in full sizes a second.</summary>
    private const float GrowRate = 5f;

    /// <summary>The page this marker opens.</summary>
    public Enums.Menus menu;

    /// <summary>The scene's main camera, found when the marker starts.</summary>
    public GameObject? camera;

    /// <summary>The overlay the marker opens.</summary>
    public RealTimeVehicleModification? realTimeVehicleModification;

    private Vector3 fullSize = Vector3.One;
    private float shown;
    private bool drawn = true;
    private Renderer[] renderers = [];
    private Collider[] colliders = [];

    protected override void Start()
    {
        camera = GameObject.FindWithTag("MainCamera");
        fullSize = transform.localScale;
        renderers = GetComponentsInChildren<Renderer>(true);
        colliders = GetComponentsInChildren<Collider>(true);
        shown = hintWanted() ? 1f : 0f;
        drawn = !(shown > 0f);
        showAsHint();
    }

    protected override void Update()
    {
        if (InputManager.getSingleTouchBool(gameObject.name)) Open();
        shown = Mathf.MoveTowards(shown, hintWanted() ? 1f : 0f, Time.deltaTime * GrowRate);
        showAsHint();
        if (camera is not null && camera.IsAlive)
        {
            var away = transform.position - camera.transform.position;
            if (away.LengthSquared() > 1e-8f) transform.rotation = Quaternion.LookRotation(away);
        }
    }

    /// <summary>Whether the car on display is the player's and the driver stands near it.</summary>
    private static bool hintWanted()
    {
        if (!MainMenuManager.HasLiveInstance) return false;
        var hub = MainMenuManager.Instance;
        if (hub.currentCustomizableCarDataHolder is not { } record || record.isBoughtVehicle <= 0) return false;
        if (!Object.Alive(hub.person) || !Object.Alive(hub.currentCar)) return false;
        var apart = hub.person!.transform.position - hub.currentCar!.transform.position;
        apart.Y = 0f;
        return apart.Length() < HintDistance;
    }

    /// <summary>Sizes the marker by how far it has grown in; a marker shrunk away is neither drawn nor tappable.</summary>
    private void showAsHint()
    {
        var size = fullSize * shown;
        if (transform.localScale != size) transform.localScale = size;
        bool visible = shown > 0f;
        if (visible == drawn) return;
        drawn = visible;
        foreach (var r in renderers)
            if (r.IsAlive) r.enabled = visible;
        foreach (var c in colliders)
            if (c.IsAlive) c.enabled = visible;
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
