using Avtopark.Game.Garage;

namespace Avtopark.Game.Frontend;

/// <summary>
/// An entry of the garage's customisation menu: each time it is shown, the garage camera glides to the
/// entry's viewpoint and the hub's menu icon shows the entry's picture.
/// </summary>
public class MenuItemScript : Behaviour
{
    public Sprite? menuIconSprite;

    /// <summary>Where the garage camera looks from while this entry is open; none keeps the camera where it is.</summary>
    public GameObject? cameraHolder;

    protected override void OnEnable()
    {
        if (!MainMenuManager.HasLiveInstance) return;
        var hub = MainMenuManager.Instance;
        if (cameraHolder is not null) CameraController.Instance?.callChangeCameraPositionCorutine(cameraHolder.transform);
        if (hub.menuImage is not null) hub.menuImage.sprite = menuIconSprite;
    }
}
