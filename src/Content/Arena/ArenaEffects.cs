namespace Avtopark.Content.Arena;

/// <summary>The arena's health effects: grey smoke from a damaged car, flames from a dying one, and the explosion.</summary>
public static class ArenaEffects
{
    public static readonly Prefab Smoke = new("ArenaSmoke", () => Emitter("Smoke", ps =>
    {
        ps.emissionRate = 26f;
        ps.startLifetime = new Vector2(1.4f, 2.4f);
        ps.startSize = new Vector2(0.5f, 0.9f);
        ps.endSizeMultiplier = 3.5f;
        ps.startColor = new Color(0.32f, 0.32f, 0.33f, 0.75f);
        ps.endColor = new Color(0.2f, 0.2f, 0.2f, 0f);
        ps.startSpeed = new Vector2(1.2f, 2.4f);
        ps.gravityModifier = -0.12f;
        ps.shapeAngle = 15f;
        ps.maxParticles = 200;
    }));

    public static readonly Prefab Fire = new("ArenaFire", () => Emitter("Fire", ps =>
    {
        ps.emissionRate = 60f;
        ps.startLifetime = new Vector2(0.35f, 0.7f);
        ps.startSize = new Vector2(0.45f, 0.8f);
        ps.endSizeMultiplier = 0.3f;
        ps.startColor = new Color(1f, 0.72f, 0.18f, 0.95f);
        ps.endColor = new Color(0.9f, 0.15f, 0.02f, 0f);
        ps.startSpeed = new Vector2(1.5f, 3f);
        ps.gravityModifier = -0.25f;
        ps.shapeAngle = 20f;
        ps.shapeRadius = 0.5f;
        ps.additive = true;
        ps.maxParticles = 240;
    }));

    public static readonly Prefab Explosion = new("ArenaExplosion", () =>
    {
        var root = new GameObject("Explosion");
        Child(root, "Blast", ps =>
        {
            ps.loop = false;
            ps.duration = 1.8f;
            ps.emissionRate = 0f;
            // A second, smaller blast as the tank goes: the fireball lasts through the first two seconds.
            ps.bursts.Add(new ParticleBurst(0f, 90));
            ps.bursts.Add(new ParticleBurst(0.45f, 45));
            ps.startLifetime = new Vector2(0.7f, 1.5f);
            ps.startSize = new Vector2(1.2f, 2.4f);
            ps.endSizeMultiplier = 2.2f;
            ps.startColor = new Color(1f, 0.78f, 0.25f, 1f);
            ps.endColor = new Color(0.85f, 0.12f, 0.02f, 0f);
            ps.startSpeed = new Vector2(5f, 11f);
            ps.shapeAngle = 80f;
            ps.drag = 2.5f;
            ps.additive = true;
            ps.maxParticles = 160;
        });
        Child(root, "Cloud", ps =>
        {
            ps.loop = false;
            ps.duration = 3f;
            ps.emissionRate = 0f;
            ps.bursts.Add(new ParticleBurst(0.1f, 50));
            ps.startLifetime = new Vector2(2f, 3.5f);
            ps.startSize = new Vector2(1.5f, 2.5f);
            ps.endSizeMultiplier = 3f;
            ps.startColor = new Color(0.3f, 0.25f, 0.22f, 0.7f);
            ps.endColor = new Color(0.25f, 0.25f, 0.25f, 0f);
            ps.startSpeed = new Vector2(1.5f, 4f);
            ps.gravityModifier = -0.1f;
            ps.shapeAngle = 70f;
            ps.drag = 1f;
            ps.maxParticles = 80;
        });
        return root;
    });

    private static GameObject Emitter(string name, Action<ParticleSystem> setUp)
    {
        var go = new GameObject(name);
        setUp(go.AddComponent<ParticleSystem>());
        return go;
    }

    private static void Child(GameObject root, string name, Action<ParticleSystem> setUp)
    {
        var go = Emitter(name, setUp);
        go.transform.SetParent(root.transform, false);
    }
}
