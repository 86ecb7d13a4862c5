using Avtopark.Content.Models;
using Avtopark.Game.Garage;

namespace Avtopark.Content.Scenes.Garage;

/// <summary>
/// Makes sure every car template under "Vehicles/" carries a <see cref="VehicleCustomizer"/> wired to its
/// body, glass, wheels and calipers, with an inactive root so the customiser runs when the car is shown.
/// A template that already has one (the full driving template) is left as it is.
/// </summary>
internal static class CarTemplates
{
    public static void EnsureCustomizers()
    {
        foreach (var car in CarModels.CarNames)
        {
            string path = "Vehicles/" + car;
            if (Resources.Exists(path) && Resources.Load<Prefab>(path)?.Template.GetComponent<VehicleCustomizer>() is not null) continue;
            Resources.RegisterPrefab(path, () => Dressed(CarModels.BuildBody(car)));
        }
    }

    /// <summary>Adds the customiser to a car body built with the body's part names, and leaves it inactive.</summary>
    public static GameObject Dressed(GameObject body)
    {
        body.SetActive(false);
        var customizer = body.AddComponent<VehicleCustomizer>();
        var t = body.transform;
        customizer.bodyColorRenderer = t.Find("MainBody")?.GetComponent<MeshRenderer>();
        customizer.windowGlassRenderer = t.Find("MainGlass")?.GetComponent<MeshRenderer>();
        for (int i = 0; i < CarModels.WheelSides.Length; i++)
        {
            string side = CarModels.WheelSides[i];
            customizer.wheelParents[i] = t.Find($"Wheels/WheelRoot_{side}/Wheel_{side}")?.gameObject;
            var brake = t.Find($"Brakes/Brake_{side}");
            customizer.brakes[i] = brake?.gameObject;
            customizer.wheelCaliper[i] = brake?.FindDeep("Caliper")?.GetComponent<MeshRenderer>();
            customizer.wheelColliders[i] = customizer.wheelParents[i]?.GetComponentInParent<WheelCollider>();
        }
        return body;
    }
}
