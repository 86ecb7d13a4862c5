/*
 * Builds the health pickup as one object tree in a single call. Meshes and materials come from
 * ModelLibrary under string keys, while the objects, lamp, trigger and script are made anew on
 * each call. The root carries the trigger sphere and the pickup script, and a child holds the
 * parts that turn.
 */
using Avtopark.Content.Models;
using Avtopark.Game.Pursuit;

namespace Avtopark.Content.Pursuit;

/// <summary>
/// "Pursuit/HealthItem": a glowing green cross in a pale halo that spins over the road, with a green lamp and
/// a faint light column so it is found from a distance, by day and by night. A trigger sphere picks it up.
/// </summary>
public static class HealthItem
{
    public const string Path = "Pursuit/HealthItem";

    public static GameObject Build()
    {
        var root = new GameObject("HealthItem");
        // Materials are looked up by key, so a change to one shows on each item using it. Emission
        // is scaled past 1: green becomes 0.9 * 1.6 = 1.44.
        var green = ModelLibrary.Get("mat:HealthCross", () => new Material(new Color(0.2f, 0.95f, 0.4f), "Health Cross") { emissionColor = new Color(0.15f, 0.9f, 0.35f) * 1.6f, smoothness = 0.8f });
        var white = ModelLibrary.Get("mat:HealthBack", () => new Material(new Color(0.97f, 0.98f, 0.97f), "Health Back") { emissionColor = new Color(0.45f, 0.5f, 0.45f) });
        var halo = ModelLibrary.Get("mat:HealthHalo", () => new Material(new Color(0.4f, 1f, 0.55f, 0.18f), "Health Halo") { transparent = true, unlit = true, doubleSided = true });
        var cross = ModelLibrary.Get("mesh:HealthCross", () => MeshBuilder.Merge(
        [
            MeshPart.At(MeshBuilder.Box(new Vector3(0.36f, 1.1f, 0.2f)), Vector3.Zero),
            MeshPart.At(MeshBuilder.Box(new Vector3(1.1f, 0.36f, 0.2f)), Vector3.Zero),
        ], "health cross"));
        // Cross, back and halo hang here, centred 0.5 above the root; column, lamp and trigger
        // stay outside, so turning this node leaves them still.
        var spin = new GameObject("Spin");
        spin.transform.SetParent(root.transform, false);
        spin.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        ModelLibrary.Part("Cross", spin.transform, cross, green);
        // The quarter turn about X lays the cylinder's axis along Z, so its flat faces look the
        // same way as the cross.
        ModelLibrary.Part("Back", spin.transform, ModelLibrary.Get("mesh:HealthBack", () => MeshBuilder.Cylinder(0.75f, 0.12f, 20, name: "health back")), white)
            .transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        ModelLibrary.Part("Halo", spin.transform, ModelLibrary.Get("mesh:HealthHalo", () => MeshBuilder.Sphere(1.15f, 16, 10, name: "health halo")), halo);
        // Raised by 12, half its height of 24, so the column starts at the root's level.
        ModelLibrary.Part("Column", root.transform, ModelLibrary.Get("mesh:HealthColumn", () => MeshBuilder.Cylinder(0.35f, 24f, 10, name: "health column")), halo, new Vector3(0f, 12f, 0f));

        var lamp = new GameObject("Glow");
        lamp.transform.SetParent(root.transform, false);
        lamp.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(0.3f, 1f, 0.45f);
        light.range = 10f;
        light.intensity = 1.8f;

        // Centred at the cross's height, the sphere reaches from 1.5 below the root to 2.5 above
        // it.
        var trigger = root.AddComponent<SphereCollider>();
        trigger.radius = 2f;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        trigger.isTrigger = true;
        var item = root.AddComponent<HealthItemScript>();
        item.getRepairSound = PursuitSounds.Repair;
        return root;
    }
}
