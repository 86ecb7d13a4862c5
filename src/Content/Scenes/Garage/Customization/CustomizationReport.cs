using Avtopark.Game.Frontend;

namespace Avtopark.Content.Scenes.Garage.Customization;

/// <summary>
/// The "customization" section of the run report: what the player sees of the car on display's
/// customisation at exit (the wheels fitted, their size, the body paint) and where the overlay stands,
/// so a scripted run can tell that the stored choices came back on the car itself.
/// </summary>
internal static class CustomizationReport
{
    public const string Section = "customization";

    public static void Register() => ReportExtras.Set(Section, Describe);

    private static object? Describe()
    {
        if (!MainMenuManager.HasLiveInstance) return null;
        var hub = MainMenuManager.Instance;
        var car = hub.CurrentCustomizableVehicle;
        var overlay = hub.realTimeVehicleModification;
        bool open = hub.customizeCarCanvas is { } canvas && canvas.activeInHierarchy;
        var body = car?.bodyColorMaterial?.color;
        return new Dictionary<string, object?>
        {
            ["car"] = hub.currentCustomizableVehicleName,
            ["open"] = open,
            ["page"] = open && overlay?.last is { } page ? page.name : null,
            ["menuIcon"] = hub.menuImage?.sprite?.name,
            ["disks"] = car is null ? null : Fitted(car.wheelParents, "Disk"),
            ["tyres"] = car is null ? null : Fitted(car.wheelParents, "Tyre"),
            ["wheelRootScale"] = car?.wheelParents[0]?.transform.parent?.localScale.X,
            ["bodyColor"] = body is { } c ? new[] { c.r, c.g, c.b, c.a } : null,
        };
    }

    /// <summary>The model fitted on each wheel, named as its template ("Disk_2"), or null for a wheel without one.</summary>
    private static string?[] Fitted(GameObject?[] wheels, string prefix)
        => wheels.Select(w => w?.transform.Children.FirstOrDefault(c => c.name.StartsWith(prefix, StringComparison.Ordinal))?.name.Replace("(Clone)", "", StringComparison.Ordinal)).ToArray();
}
