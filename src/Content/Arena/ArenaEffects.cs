namespace Avtopark.Content.Arena;

/// <summary>
/// The arena's health effects: a grey-black smoke column from a damaged car, flames licking out of a dying
/// one's engine bay, and the explosion (flash, fireball, sparks and debris, then a dark cloud). Every effect
/// points straight up whichever way the car faces, and the flames and flashes add light, so they read by day
/// as well as at night, where the smoke takes
/// the scene's light and darkens.
/// </summary>
public static class ArenaEffects
{
    // Turns an emitter's forward axis to the sky.
    private static readonly Quaternion Upward = MathUtil.Euler(-90f, 0f, 0f);

    public static readonly Prefab Smoke = new("ArenaSmoke", () => Emitter("Smoke", ps =>
    {
        ps.emissionRate = 16f;
        ps.startLifetime = new Vector2(2f, 3.2f);
        ps.startSize = new Vector2(0.55f, 0.9f);
        ps.endSizeMultiplier = 4f;
        ps.startColor = new Color(0.24f, 0.24f, 0.25f, 0.5f);
        ps.endColor = new Color(0.5f, 0.5f, 0.52f, 0f);
        ps.startSpeed = new Vector2(1.4f, 2.4f);
        ps.gravityModifier = -0.08f;
        ps.drag = 0.35f;
        ps.shapeAngle = 12f;
        ps.shapeRadius = 0.3f;
        ps.lit = true;
        ps.maxParticles = 80;
    }));

    public static readonly Prefab Fire = new("ArenaFire", () =>
    {
        var root = Root("Fire");
        // The tongues of flame: solid orange-yellow that reads against a bright sky, curling up and away.
        Child(root, "Flames", ps =>
        {
            ps.emissionRate = 40f;
            ps.startLifetime = new Vector2(0.4f, 0.8f);
            ps.startSize = new Vector2(0.6f, 1.1f);
            ps.endSizeMultiplier = 0.25f;
            ps.startColor = new Color(1f, 0.62f, 0.12f, 0.95f);
            ps.endColor = new Color(0.75f, 0.12f, 0.02f, 0f);
            ps.startSpeed = new Vector2(2.4f, 4f);
            ps.gravityModifier = -0.2f;
            ps.shapeAngle = 18f;
            ps.shapeRadius = 0.45f;
            ps.maxParticles = 40;
        });
        // The hot yellow core, adding light over the flames and the body round them.
        Child(root, "Glow", ps =>
        {
            ps.emissionRate = 24f;
            ps.startLifetime = new Vector2(0.25f, 0.5f);
            ps.startSize = new Vector2(0.6f, 1.1f);
            ps.endSizeMultiplier = 0.5f;
            ps.startColor = new Color(1f, 0.85f, 0.4f, 0.8f);
            ps.endColor = new Color(1f, 0.35f, 0.05f, 0f);
            ps.startSpeed = new Vector2(1f, 2.2f);
            ps.shapeAngle = 15f;
            ps.shapeRadius = 0.35f;
            ps.additive = true;
            ps.maxParticles = 16;
        });
        return root;
    });

    public static readonly Prefab Explosion = new("ArenaExplosion", () =>
    {
        var root = Root("Explosion");
        var flashObject = new GameObject("Flash");
        flashObject.transform.SetParent(root.transform, false);
        flashObject.transform.localPosition = new Vector3(0f, 0f, 1f);
        var light = flashObject.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.62f, 0.28f, 1f);
        light.range = 22f;
        light.important = true;
        var flash = flashObject.AddComponent<ArenaFlash>();
        flash.flash = light;

        // The dark cloud rolls up out of the fireball and thins over a few seconds. It comes first so that
        // the fireball is drawn over it rather than smothered by it.
        Child(root, "Cloud", ps =>
        {
            Burst(ps, 2.5f, (0.15f, 16));
            ps.emissionRate = 8f;
            ps.startLifetime = new Vector2(2.5f, 4f);
            ps.startSize = new Vector2(1.1f, 1.8f);
            ps.endSizeMultiplier = 3.5f;
            ps.startColor = new Color(0.13f, 0.12f, 0.11f, 0.6f);
            ps.endColor = new Color(0.4f, 0.39f, 0.38f, 0f);
            ps.startSpeed = new Vector2(1f, 3f);
            ps.gravityModifier = -0.12f;
            ps.shapeAngle = 50f;
            ps.shapeRadius = 0.8f;
            ps.drag = 0.8f;
            ps.lit = true;
            ps.maxParticles = 40;
        });
        // The fireball swells and burns out within a second, with a smaller second blast as the tank goes.
        Child(root, "Fireball", ps =>
        {
            Burst(ps, 1.2f, (0f, 22), (0.3f, 8));
            ps.startLifetime = new Vector2(0.45f, 0.9f);
            ps.startSize = new Vector2(1.1f, 1.9f);
            ps.endSizeMultiplier = 2.3f;
            ps.startColor = new Color(1f, 0.86f, 0.38f, 1f);
            ps.endColor = new Color(0.95f, 0.32f, 0.05f, 0f);
            ps.startSpeed = new Vector2(2f, 6f);
            ps.shapeAngle = 85f;
            ps.shapeRadius = 0.6f;
            ps.drag = 3f;
            ps.gravityModifier = -0.15f;
            ps.maxParticles = 30;
        });
        Child(root, "Glow", ps =>
        {
            Burst(ps, 0.5f, (0f, 8), (0.3f, 4));
            ps.startLifetime = new Vector2(0.3f, 0.65f);
            ps.startSize = new Vector2(2f, 3f);
            ps.endSizeMultiplier = 1.6f;
            ps.startColor = new Color(1f, 0.78f, 0.4f, 0.8f);
            ps.endColor = new Color(1f, 0.4f, 0.08f, 0f);
            ps.startSpeed = new Vector2(0.5f, 2f);
            ps.shapeAngle = 90f;
            ps.additive = true;
            ps.maxParticles = 12;
        });
        Child(root, "Sparks", ps =>
        {
            Burst(ps, 0.5f, (0f, 36));
            ps.startLifetime = new Vector2(0.5f, 1.2f);
            ps.startSize = new Vector2(0.1f, 0.2f);
            ps.endSizeMultiplier = 0.4f;
            ps.startColor = new Color(1f, 0.92f, 0.55f, 1f);
            ps.endColor = new Color(1f, 0.4f, 0.08f, 0f);
            ps.startSpeed = new Vector2(8f, 16f);
            ps.shapeAngle = 80f;
            ps.gravityModifier = 1f;
            ps.drag = 0.6f;
            ps.additive = true;
            ps.maxParticles = 36;
        });
        // Bits of the body thrown out and falling back.
        Child(root, "Debris", ps =>
        {
            Burst(ps, 0.5f, (0f, 12));
            ps.startLifetime = new Vector2(0.8f, 1.4f);
            ps.startSize = new Vector2(0.1f, 0.22f);
            ps.startColor = new Color(0.08f, 0.07f, 0.06f, 1f);
            ps.endColor = new Color(0.1f, 0.1f, 0.1f, 0.6f);
            ps.startSpeed = new Vector2(5f, 10f);
            ps.shapeAngle = 70f;
            ps.gravityModifier = 1f;
            ps.lit = true;
            ps.maxParticles = 12;
        });
        return root;
    });

    private static GameObject Root(string name)
    {
        var go = new GameObject(name);
        go.transform.localRotation = Upward;
        return go;
    }

    private static GameObject Emitter(string name, Action<ParticleSystem> setUp)
    {
        var go = Root(name);
        setUp(go.AddComponent<ParticleSystem>());
        return go;
    }

    private static void Child(GameObject root, string name, Action<ParticleSystem> setUp)
    {
        var go = new GameObject(name);
        setUp(go.AddComponent<ParticleSystem>());
        go.transform.SetParent(root.transform, false);
    }

    // A one-off emitter: plays for `duration` seconds and fires the given bursts (time, count).
    private static void Burst(ParticleSystem ps, float duration, params (float time, int count)[] bursts)
    {
        ps.loop = false;
        ps.duration = duration;
        ps.emissionRate = 0f;
        foreach (var (time, count) in bursts) ps.bursts.Add(new ParticleBurst(time, count));
    }
}
