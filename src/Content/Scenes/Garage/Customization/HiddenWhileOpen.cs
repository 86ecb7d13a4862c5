using Avtopark.Game.Frontend;

namespace Avtopark.Content.Scenes.Garage.Customization;

/// <summary>
/// Keeps garage controls that would show through the customisation overlay (car switching, the bottom
/// buttons, the big car name) out of sight while the overlay is open, and brings back those that were
/// shown when it closes. The walking driver stays where he is but is not drawn meanwhile, so he never
/// stands between the tuning camera and the car.
/// </summary>
public sealed class HiddenWhileOpen : Behaviour
{
    /// <summary>What to hide; filled by the overlay's builder.</summary>
    public List<GameObject?> targets = new();

    /// <summary>The hub whose driver (<see cref="MainMenuManager.person"/>) is hidden while the overlay is open.</summary>
    public MainMenuManager? hub;

    private readonly List<GameObject> hidden = new();
    private readonly List<Renderer> hiddenDriver = new();

    protected override void OnEnable()
    {
        hidden.Clear();
        foreach (var target in targets)
        {
            if (target is null || !target.IsAlive || !target.activeSelf) continue;
            target.SetActive(false);
            hidden.Add(target);
        }
        hiddenDriver.Clear();
        var driver = hub is not null && hub.IsAlive ? hub.person : null;
        if (driver is null || !driver.IsAlive) return;
        foreach (var r in driver.GetComponentsInChildren<Renderer>())
        {
            if (!r.enabled) continue;
            r.enabled = false;
            hiddenDriver.Add(r);
        }
    }

    protected override void OnDisable()
    {
        foreach (var target in hidden)
            if (target.IsAlive) target.SetActive(true);
        hidden.Clear();
        foreach (var r in hiddenDriver)
            if (r.IsAlive) r.enabled = true;
        hiddenDriver.Clear();
    }
}
