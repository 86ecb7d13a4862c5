namespace Avtopark.Content.Pursuit;

/// <summary>
/// The police car's roof bar: its blue and red halves flash in turn, two quick flashes each, lighting the
/// street around the car in the same colours. Each car starts at its own point of the pattern.
/// </summary>
public sealed class PoliceLightBar : Behaviour
{
    /// <summary>Seconds of one whole pattern (blue twice, red twice).</summary>
    public const float Period = 0.8f;

    public Material? blue, red;
    public Light? blueLight, redLight;
    public float phase;

    private static readonly Color BlueGlow = new(0.15f, 0.35f, 1f);
    private static readonly Color RedGlow = new(1f, 0.1f, 0.08f);

    protected override void Awake() => phase = Random.Range(0f, Period);

    protected override void Update()
    {
        var (blueOn, redOn) = Lit(Time.time + phase);
        if (blue is not null) blue.emissionColor = blueOn ? BlueGlow * 3f : BlueGlow * 0.08f;
        if (red is not null) red.emissionColor = redOn ? RedGlow * 3f : RedGlow * 0.08f;
        if (blueLight is not null) blueLight.enabled = blueOn;
        if (redLight is not null) redLight.enabled = redOn;
    }

    /// <summary>Which half is lit at a time: blue flashes twice in the first half of the pattern, red twice in the second.</summary>
    public static (bool blue, bool red) Lit(float time)
    {
        float t = (time % Period + Period) % Period / Period;
        bool flash = t % 0.5f is var u && (u < 0.12f || (u >= 0.22f && u < 0.34f));
        return (flash && t < 0.5f, flash && t >= 0.5f);
    }
}
