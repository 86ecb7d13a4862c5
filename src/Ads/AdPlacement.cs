namespace Avtopark.Ads;

/// <summary>One placement of a provider stand-in and its load timer.</summary>
internal sealed class AdPlacement(string id, AdKind kind)
{
    public string id { get; } = id;
    public AdKind kind { get; } = kind;
    public AdPlacementState state = AdPlacementState.Idle;

    /// <summary>Unscaled time at which the running load gives its answer.</summary>
    public float dueTime;

    /// <summary>Told whether the load filled, from the frame loop.</summary>
    public Action<AdPlacement, bool>? loaded;
}
