namespace Avtopark.Ads;

/// <summary>
/// The fill simulation shared by both provider stand-ins: placements load for a delay of real time and
/// then fill by chance; answers come from the frame loop, never from inside a caller's request.
/// </summary>
internal sealed class AdSimulator
{
    private readonly List<AdPlacement> placements = new();
    private System.Random rng = new();
    private AdProviderOptions options = new();

    public AdSimulator() => AdRuntime.Current.Register(this);

    public AdProviderOptions Options
    {
        get => options;
        set
        {
            options = value;
            rng = value.seed is { } s ? new System.Random(s) : new System.Random();
        }
    }

    public AdPlacement Add(string id, AdKind kind, Action<AdPlacement, bool> loaded)
    {
        var p = Find(id);
        if (p is null)
        {
            p = new AdPlacement(id, kind);
            placements.Add(p);
        }
        p.loaded = loaded;
        return p;
    }

    public AdPlacement? Find(string? id)
    {
        foreach (var p in placements)
            if (p.id == id) return p;
        return null;
    }

    public IReadOnlyList<AdPlacement> Placements => placements;

    /// <summary>Starts a load unless one is running or an ad is waiting already.</summary>
    public void Load(AdPlacement p)
    {
        if (p.state is AdPlacementState.Loading or AdPlacementState.Ready or AdPlacementState.Showing) return;
        p.state = AdPlacementState.Loading;
        p.dueTime = Time.unscaledTime + MathF.Max(0f, options.loadDelaySeconds);
    }

    public bool RollShowError() => options.showErrorRate > 0f && rng.NextDouble() < options.showErrorRate;

    public float SecondsFor(AdKind kind) => MathF.Max(0f, kind == AdKind.Rewarded ? options.rewardedSeconds : options.interstitialSeconds);

    internal void Tick(float now)
    {
        for (int i = 0; i < placements.Count; i++)
        {
            var p = placements[i];
            if (p.state != AdPlacementState.Loading || now < p.dueTime) continue;
            // A rate of 1 always fills and 0 never does, whatever the draw.
            bool filled = options.fillRate >= 1f || (options.fillRate > 0f && rng.NextDouble() < options.fillRate);
            p.state = filled ? AdPlacementState.Ready : AdPlacementState.Idle;
            p.loaded?.Invoke(p, filled);
        }
    }
}
