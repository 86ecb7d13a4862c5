namespace Avtopark.Vehicles;

/// <summary>The tyre-smoke emitter every car wheel carries; the car controller starts it while the tyre slides.</summary>
public static class TyreSmoke
{
    /// <summary>Adds a stopped smoke emitter under <paramref name="parent"/> (its colour follows the ground and the disk paint).</summary>
    public static ParticleSystem Create(Transform parent, string name = "TyreSmoke")
    {
        var smoke = new GameObject(name);
        smoke.transform.SetParent(parent, false);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.emissionRate = 18f;
        ps.startLifetime = new Vector2(0.6f, 1.1f);
        ps.startSize = new Vector2(0.25f, 0.45f);
        ps.endSizeMultiplier = 2.5f;
        ps.startColor = new Color(0.85f, 0.85f, 0.85f, 0.5f);
        ps.startSpeed = new Vector2(0.2f, 0.8f);
        ps.maxParticles = 120;
        return ps;
    }
}
