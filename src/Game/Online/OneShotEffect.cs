namespace Avtopark.Game.Online;

/// <summary>
/// On an effect that plays once (a car's explosion): removes the effect's object as soon as every particle
/// system under it has stopped and its last particle has faded, so spent blasts do not pile up in the scene.
/// </summary>
public sealed class OneShotEffect : Behaviour
{
    private ParticleSystem[] systems = [];

    protected override void Start() => systems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    protected override void LateUpdate()
    {
        foreach (var ps in systems)
            if (Object.Alive(ps) && !ps.isStopped) return;
        Object.Destroy(gameObject);
    }
}
