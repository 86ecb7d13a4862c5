namespace Avtopark.Vehicles;

/// <summary>
/// The package's own car customisation panel. Games that bring their own garage derive from it and
/// override the four operations (an empty override switches that part of the panel off).
/// </summary>
public class CustomizationPanel : Behaviour
{
    /// <summary>The menus this panel opens and closes.</summary>
    public List<GameObject> menus = new();

    public bool customizationMode { get; private set; }

    /// <summary>Brings the panel's controls in line with the player's car.</summary>
    public virtual void CheckUIs()
    {
        var car = VehicleSceneManager.Instance.activePlayerVehicle;
        if (car is null) return;
        foreach (var m in menus) if (m is not null && Object.Alive(m)) m.SendMessage("OnCarChanged", car);
    }

    /// <summary>Opens one menu and closes the others.</summary>
    public virtual void OpenMenu(GameObject menu)
    {
        CloseAllMenus();
        menu.SetActive(true);
    }

    public virtual void CloseAllMenus()
    {
        foreach (var m in menus) if (m is not null && Object.Alive(m)) m.SetActive(false);
    }

    /// <summary>Enters or leaves customisation: the player's car is held still meanwhile.</summary>
    public virtual void SetCustomizationMode(bool state)
    {
        customizationMode = state;
        var car = VehicleSceneManager.Instance.activePlayerVehicle;
        if (car is not null) car.canControl = !state;
        if (!state) CloseAllMenus();
    }
}
