namespace Avtopark.Engine;

/// <summary>
/// Applies a post-processing profile to cameras that carry an enabled <see cref="PostProcessLayer"/>:
/// everywhere when global, otherwise inside its box. Volumes blend by weight in order of priority.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    public PostProcessProfile profile = new();
    public bool isGlobal = true;

    /// <summary>0..1: how much of the profile applies.</summary>
    public float weight = 1f;
    public float priority;

    /// <summary>Box of influence when not global, centred on the object.</summary>
    public Vector3 size = new(10, 10, 10);

    /// <summary>Whether the volume applies at a world position.</summary>
    public bool Covers(Vector3 position) => isGlobal || new Bounds(transform.position, size).Contains(position);

    /// <summary>The profile that the volumes give a camera at a position, or null when none applies.</summary>
    public static PostProcessProfile? Evaluate(Vector3 position)
    {
        PostProcessProfile? result = null;
        var volumes = RenderRegistry.Current.Volumes.Where(v => v.Covers(position) && v.weight > 0).OrderBy(v => v.priority);
        foreach (var v in volumes)
            result = (result ?? new PostProcessProfile()).Lerp(v.profile, Mathf.Clamp01(v.weight));
        return result;
    }

    protected override void OnEnable() => RenderRegistry.Current.Add(this);

    protected override void OnDisable() => RenderRegistry.Current.Remove(this);
}
