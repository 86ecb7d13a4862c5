using Avtopark.Game.Online;

namespace Avtopark.Content.Arena;

/// <summary>
/// What every car template carries for the arena: the car on the "Car" layer, three trigger zones along its
/// body ("Front", "Middle", "Back") that tell a striker where it hit, and the damage component with its
/// smoke, fire and explosion, switched off until an online game wires it. The zones start switched off too:
/// a free ride or a pursuit never asks where a hit landed, and the physics would test them against the road
/// every step.
/// </summary>
public static class ArenaCarParts
{
    public static void Add(GameObject car, float halfWidth, float height, float front, float rear)
    {
        ArenaPlayerScript.RegisterLayers();
        car.layer = ArenaPlayerScript.CarLayerIndex;
        float length = front - rear, third = length / 3f;
        string[] zones = [ArenaPlayerScript.FrontZone, ArenaPlayerScript.MiddleZone, ArenaPlayerScript.BackZone];
        var boxes = new BoxCollider[zones.Length];
        for (int i = 0; i < zones.Length; i++)
        {
            var zone = new GameObject(zones[i]);
            zone.transform.SetParent(car.transform, false);
            zone.transform.localPosition = new Vector3(0f, height * 0.5f, front - third * (i + 0.5f));
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // A little proud of the body, so the striker touches the zone before the metal.
            box.size = new Vector3(halfWidth * 2f + 0.5f, height, third + (i == 1 ? 0f : 0.5f));
            box.enabled = false;
            boxes[i] = box;
        }
        var particles = new GameObject("ParticlePos");
        particles.transform.SetParent(car.transform, false);
        particles.transform.localPosition = new Vector3(0f, height * 0.75f, front - third * 0.6f);
        var script = car.AddComponent<ArenaPlayerScript>();
        script.smoke = ArenaEffects.Smoke;
        script.fire = ArenaEffects.Fire;
        script.death = ArenaEffects.Explosion;
        script.particlePos = particles.transform;
        script.hitZones = boxes;
        script.enabled = false;
    }
}
