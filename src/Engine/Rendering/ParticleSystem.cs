namespace Avtopark.Engine;

/// <summary>
/// Camera-facing particles simulated on the CPU: tyre smoke, exhaust, dust, sparks, fire and explosions.
/// Emits continuously at <see cref="emissionRate"/> and in bursts while playing; each particle lives for a
/// random time within <see cref="startLifetime"/>, grows or shrinks and fades from the start to the end
/// colour. All systems together stay within the quality level's particle budget.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] buffer = new Particle[64];
    private int count;
    private float emitDebt;
    private float cycleTime;
    private int nextBurst;
    private System.Random? rng;
    private bool playing;
    private bool emitting;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;

    /// <summary>Particles a second while emitting.</summary>
    public float emissionRate = 10f;
    public List<ParticleBurst> bursts = new();

    /// <summary>Lifetime range in seconds (x min, y max).</summary>
    public Vector2 startLifetime = new(1f, 1f);

    /// <summary>Speed range along the emission cone (x min, y max).</summary>
    public Vector2 startSpeed = new(1f, 1f);

    /// <summary>Size range at birth (x min, y max).</summary>
    public Vector2 startSize = new(0.5f, 0.5f);

    /// <summary>Size at death relative to birth size (smoke grows, sparks shrink).</summary>
    public float endSizeMultiplier = 1f;

    public Color startColor = Color.white;

    /// <summary>Colour at death; a clear end colour fades particles out.</summary>
    public Color endColor = new(1, 1, 1, 0);

    /// <summary>Multiplies the world's gravity (9.81 down); negative rises like hot smoke.</summary>
    public float gravityModifier;

    /// <summary>Slows particles by this fraction of their speed each second.</summary>
    public float drag;

    /// <summary>Half-angle of the emission cone about the emitter's forward axis, degrees (180: every direction).</summary>
    public float shapeAngle = 25f;

    /// <summary>Particles start within this distance of the emitter.</summary>
    public float shapeRadius;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    public int maxParticles = 1000;

    /// <summary>Texture and tint of each particle (null: a soft round dot).</summary>
    public Material? material;

    /// <summary>Adds light instead of covering (fire, sparks, exhaust flames).</summary>
    public bool additive;

    /// <summary>
    /// Takes the scene's ambient and sun light, so smoke and dust darken at night; without it a particle shows
    /// its own colour in any light, as flames and glows should.
    /// </summary>
    public bool lit;

    /// <summary>
    /// Largest share of the view's height one particle may cover; a nearer one is drawn smaller, so a smoke
    /// puff or fireball right at the camera never fills the screen.
    /// </summary>
    public float maxScreenSize = 0.45f;

    /// <summary>Fixes the random sequence (tests, replays); 0 seeds from the object.</summary>
    public int randomSeed;

    public bool isPlaying => playing;
    public bool isEmitting => playing && emitting;
    public bool isStopped => !playing && count == 0;
    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>The live particles (first <see cref="particleCount"/> entries).</summary>
    public ReadOnlySpan<Particle> Particles => buffer.AsSpan(0, count);

    /// <summary>A particle's colour for its age.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.normalizedAge);

    /// <summary>A particle's size for its age.</summary>
    public float SizeAt(in Particle p) => p.startSize * Mathf.Lerp(1f, endSizeMultiplier, p.normalizedAge);

    /// <summary>
    /// How a particle of <paramref name="size"/> metres at <paramref name="distance"/> from the camera is drawn:
    /// its size limited to <paramref name="maxShare"/> of a view whose half-height is <paramref name="tanHalfFov"/>
    /// times the distance, and how much of its colour shows (1 from its own size off; down to 0 as the camera
    /// comes within half its size, so the camera passes through smoke instead of into a wall of it).
    /// </summary>
    public static (float size, float fade) SeenFrom(float size, float distance, float tanHalfFov, float maxShare)
    {
        if (!(distance > 0f) || !(size > 0f)) return (size, 0f);
        float fade = Mathf.Clamp01((distance - size * 0.5f) / (size * 0.5f));
        float limit = maxShare * 2f * distance * tanHalfFov;
        return (limit > 0f ? MathF.Min(size, limit) : size, fade);
    }

    public void Play()
    {
        if (playing && emitting) return;
        if (!playing)
        {
            cycleTime = 0;
            nextBurst = 0;
            emitDebt = 0;
        }
        playing = true;
        emitting = true;
    }

    /// <summary>Stops emitting; live particles run out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
        if (count == 0) playing = false;
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not (sparks on a hit).</summary>
    public void Emit(int particles)
    {
        int budget = Budget();
        for (int i = 0; i < particles && count < maxParticles && budget-- > 0; i++) Spawn();
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the engine calls this every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (playing && emitting) EmitForCycle(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    private void EmitForCycle(float dt)
    {
        float before = cycleTime;
        cycleTime += dt;
        while (nextBurst < bursts.Count && bursts[nextBurst].time <= cycleTime)
        {
            if (bursts[nextBurst].time >= before || before == 0f) Emit(bursts[nextBurst].count);
            nextBurst++;
        }
        emitDebt += emissionRate * dt;
        int whole = (int)emitDebt;
        emitDebt -= whole;
        if (whole > 0) Emit(whole);
        if (cycleTime >= duration)
        {
            if (loop)
            {
                cycleTime -= duration;
                nextBurst = 0;
            }
            else
            {
                emitting = false;
            }
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        float damping = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref buffer[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                buffer[i] = buffer[--count];
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * damping;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private int Budget()
    {
        var registry = RenderRegistry.Current;
        int free = QualitySettings.current.particleBudget - registry.LiveParticles;
        return Math.Max(0, free);
    }

    private void Spawn()
    {
        rng ??= new System.Random(randomSeed != 0 ? randomSeed : GetInstanceID());
        if (count == buffer.Length) Array.Resize(ref buffer, Math.Min(buffer.Length * 2, Math.Max(maxParticles, 1)));
        float Range(Vector2 r) => r.X + (float)rng.NextDouble() * (r.Y - r.X);

        float half = Math.Clamp(shapeAngle, 0f, 180f) * MathUtil.Deg2Rad;
        float cosA = MathF.Cos(half);
        float z = cosA + (float)rng.NextDouble() * (1f - cosA);
        float phi = (float)rng.NextDouble() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var localDir = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
        var localPos = shapeRadius > 0 ? localDir * shapeRadius * (float)rng.NextDouble() : Vector3.Zero;

        Vector3 pos, dir;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            var t = transform;
            pos = t.TransformPoint(localPos);
            dir = t.TransformDirection(localDir);
        }
        else
        {
            pos = localPos;
            dir = localDir;
        }
        buffer[count++] = new Particle
        {
            position = pos,
            velocity = dir * Range(startSpeed),
            startSize = Range(startSize),
            lifetime = MathF.Max(0.01f, Range(startLifetime)),
            rotation = (float)rng.NextDouble() * 360f,
        };
        RenderRegistry.Current.LiveParticles++;
    }

    // A copied object starts with its own particles and bursts rather than sharing the original's arrays.
    protected override void Awake()
    {
        buffer = new Particle[Math.Clamp(maxParticles, 1, 64)];
        count = 0;
        bursts = new List<ParticleBurst>(bursts);
        rng = null;
    }

    protected override void OnEnable()
    {
        RenderRegistry.Current.Add(this);
        if (playOnAwake && !playing) Play();
    }

    protected override void OnDisable()
    {
        RenderRegistry.Current.Remove(this);
        Stop(true);
    }
}
