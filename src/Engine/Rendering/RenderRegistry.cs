namespace Avtopark.Engine;

/// <summary>
/// The enabled renderers, cameras, lights, particle systems, reflection probes and post-processing
/// volumes of one game, kept as they enable and disable so a frame never searches the scene. Particle
/// systems are stepped here after LateUpdate.
/// </summary>
public sealed class RenderRegistry : EngineSubsystem
{
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<ReflectionProbe> probes = new();
    private readonly List<PostProcessVolume> volumes = new();

    /// <summary>The current game's registry.</summary>
    public static RenderRegistry Current => EngineContext.Current.GetOrAddSubsystem<RenderRegistry>();

    public override int Order => 100;

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;
    public IReadOnlyList<ReflectionProbe> ReflectionProbes => probes;
    public IReadOnlyList<PostProcessVolume> Volumes => volumes;

    /// <summary>Particles alive in all systems, held under the quality level's particle budget.</summary>
    public int LiveParticles { get; internal set; }

    internal void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    // Swap-remove keeps disabling one of thousands of renderers cheap; their order carries no meaning.
    internal void Remove(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        var last = renderers[^1];
        renderers[i] = last;
        last.registryIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.registryIndex = -1;
    }
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ParticleSystem p) => particles.Add(p);
    internal void Remove(ParticleSystem p) => particles.Remove(p);
    internal void Add(ReflectionProbe p) => probes.Add(p);
    internal void Remove(ReflectionProbe p) => probes.Remove(p);
    internal void Add(PostProcessVolume v) => volumes.Add(v);
    internal void Remove(PostProcessVolume v) => volumes.Remove(v);

    public override void AfterLateUpdate()
    {
        float dt = Context.Time.deltaTime;
        int live = 0;
        for (int i = 0; i < particles.Count; i++) live += particles[i].particleCount;
        LiveParticles = live;
        for (int i = 0; i < particles.Count; i++) particles[i].Simulate(dt);
    }
}
