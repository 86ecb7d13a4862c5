namespace Avtopark.Game.Frontend;

/// <summary>The garage hub: owner of the car on display.</summary>
public class MainMenuManager : Behaviour
{
    /// <summary>Name of the car on display (its scene object's name).</summary>
    public string currentCustomizableVehicleName = "";

    /// <summary>
    /// The hub of the live garage scene; outside the garage, a fresh hub that belongs to no scene, so
    /// state written to it is not kept.
    /// </summary>
    public static MainMenuManager Instance
    {
        get
        {
            var live = ContextLocal<MainMenuManager>.Peek();
            return Object.Alive(live) ? live : new MainMenuManager();
        }
    }

    protected override void Awake()
    {
        ContextLocal<MainMenuManager>.Set(this);
    }
}
