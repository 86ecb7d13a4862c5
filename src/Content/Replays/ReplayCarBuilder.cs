using Avtopark.Content.Models;
using Avtopark.Content.Pursuit;
using Avtopark.Game.Online;
using Avtopark.Game.Replays;
using Avtopark.Vehicles;

namespace Avtopark.Content.Replays;

/// <summary>
/// The model of a recorded car: its template built asleep and stripped of everything but what draws (no
/// physics, no driving, no sound), with a <see cref="ReplayCarView"/> holding its wheels, beams, lamp glass,
/// the police roof bar and the arena's smoke and fire. A ghost is translucent and casts no shadow.
/// </summary>
public static class ReplayCarBuilder
{
    /// <summary>How much of a ghost shows.</summary>
    public const float GhostAlpha = 0.38f;

    /// <summary>The model used for a car whose template this game doesn't have.</summary>
    public const string FallbackTemplate = "Gaz-23";

    public static ReplayCarView? Build(ReplayCar car, bool ghost)
    {
        var path = "Vehicles/" + car.template;
        if (!Resources.Exists(path))
        {
            Debug.LogWarning($"No car template \"{path}\" in this game: {car.name} is shown as the {FallbackTemplate}");
            path = "Vehicles/" + FallbackTemplate;
        }
        var template = Resources.Load<Prefab>(path);
        if (template is null) return null;
        var holder = new GameObject("ReplayCarHolder");
        holder.SetActive(false);
        var model = Object.Instantiate(template, holder.transform);
        model.SetActive(false);
        model.transform.SetParent(null, true);
        Object.Destroy(holder);
        model.name = (ghost ? "Ghost_" : "Replay_") + car.name;

        var view = Collect(model);
        // The body in the paint it drove in (the player's own, another player's colours).
        if (car.paint != 0 && model.GetComponent<Game.Garage.VehicleCustomizer>()?.bodyColorRenderer is { } body) body.material.color = ReplayCar.Unpack(car.paint);
        Strip(model);
        if (ghost) MakeGhost(model, view);
        model.SetActive(true);
        return view;
    }

    /// <summary>What the view needs, read from the car's parts before they go.</summary>
    private static ReplayCarView Collect(GameObject model)
    {
        var view = model.AddComponent<ReplayCarView>();
        view.wheels = model.GetComponentsInChildren<VehicleWheel>(true).Take(8).Select(w => w.wheelModel ?? w.transform).ToArray();
        if (model.GetComponent<CarController>() is { } controller)
        {
            view.lowBeams = controller.lowBeamLights.Where(l => l is not null).ToArray();
            view.highBeams = controller.highBeamLights.Where(l => l is not null).ToArray();
        }
        if (model.GetComponent<CarLamps>() is { } lamps)
        {
            view.headLamps = lamps.headLamps?.material;
            view.tailLamps = lamps.tailLamps?.material;
            (view.headOff, view.headOn, view.tailOff, view.tailOn, view.tailBrake) = (lamps.headOff, lamps.headOn, lamps.tailOff, lamps.tailOn, lamps.tailBrake);
        }
        view.flasher = model.GetComponentInChildren<PoliceLightBar>(true);
        if (model.GetComponent<ArenaPlayerScript>() is { } arena)
        {
            var at = arena.particlePos ?? model.transform;
            view.smoke = Effect(arena.smoke, at);
            view.fire = Effect(arena.fire, at);
        }
        return view;
    }

    private static GameObject? Effect(Prefab? prefab, Transform at)
    {
        if (prefab is null) return null;
        var effect = Object.Instantiate(prefab, at);
        effect.transform.localPosition = Vector3.Zero;
        effect.SetActive(false);
        return effect;
    }

    /// <summary>Removes every part that acts rather than draws.</summary>
    private static void Strip(GameObject model)
    {
        foreach (var c in model.GetComponentsInChildren<Behaviour>(true))
        {
            if (c is Renderer or Light or ParticleSystem or PoliceLightBar or ReplayCarView or OneShotEffect) continue;
            Object.DestroyImmediate(c);
        }
    }

    private static void MakeGhost(GameObject model, ReplayCarView view)
    {
        foreach (var r in model.GetComponentsInChildren<Renderer>(true))
        {
            var m = r.material;
            m.transparent = true;
            var c = m.color;
            m.color = new Color(c.r * 0.6f + 0.25f, c.g * 0.6f + 0.35f, c.b * 0.6f + 0.4f, c.a * GhostAlpha);
            m.emissionColor = new Color(0.05f, 0.12f, 0.2f);
            r.castShadows = false;
            r.shadowPatch = false;
        }
        foreach (var l in view.lowBeams.Concat(view.highBeams)) l.enabled = false;
        view.lowBeams = [];
        view.highBeams = [];
        view.smoke = null;
        view.fire = null;
    }
}
