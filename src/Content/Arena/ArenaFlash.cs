namespace Avtopark.Content.Arena;

/// <summary>
/// The explosion's flash: a point light that starts bright and dies away within a fraction of a second,
/// lighting the arena floor and the cars round the wreck. Switches itself off when it has gone out.
/// </summary>
public sealed class ArenaFlash : Behaviour
{
    /// <summary>Seconds the flash takes to die away.</summary>
    public float duration = 0.45f;

    /// <summary>Brightness at the instant of the blast.</summary>
    public float peakIntensity = 4f;

    public Light? flash;
    private float age;

    protected override void OnEnable()
    {
        age = 0f;
        if (flash is not null) flash.intensity = peakIntensity;
    }

    protected override void Update()
    {
        if (flash is null) return;
        age += Time.deltaTime;
        float left = 1f - age / duration;
        flash.intensity = peakIntensity * MathF.Max(0f, left * left);
        if (left <= 0f) flash.enabled = false;
    }
}
