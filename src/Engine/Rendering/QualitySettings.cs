namespace Avtopark.Engine;

/// <summary>
/// The graphics quality levels (index 0..5 by default, from the lowest) and the one in use. Content may
/// replace the list; the game selects a level by index.
/// </summary>
public static class QualitySettings
{
    private static State S => ContextLocal<State>.Get(static () => new State());

    /// <summary>The default levels, lowest first.</summary>
    public static QualityLevel[] DefaultLevels() =>
    [
        new() { name = "Very Low", drawDistance = 180, shadows = ShadowQuality.Disable, antiAliasing = 0, renderScale = 0.5f, perPixelLighting = false, particleBudget = 80, pixelLightCount = 2, vertexLightCount = 0, reflections = false },
        new() { name = "Low", drawDistance = 260, shadows = ShadowQuality.Disable, antiAliasing = 0, renderScale = 0.6f, perPixelLighting = false, particleBudget = 200, pixelLightCount = 2, vertexLightCount = 2, reflections = false },
        new() { name = "Medium", drawDistance = 420, shadows = ShadowQuality.HardOnly, antiAliasing = 0, renderScale = 0.8f, perPixelLighting = false, particleBudget = 500, pixelLightCount = 2, vertexLightCount = 6 },
        new() { name = "High", drawDistance = 650, shadows = ShadowQuality.All, antiAliasing = 4, renderScale = 1f, perPixelLighting = true, particleBudget = 1500, pixelLightCount = 8, postProcessing = true },
        new() { name = "Very High", drawDistance = 800, shadows = ShadowQuality.All, antiAliasing = 4, particleBudget = 2500, pixelLightCount = 8, postProcessing = true },
        new() { name = "Ultra", drawDistance = 1000, shadows = ShadowQuality.All, antiAliasing = 8, particleBudget = 4000, pixelLightCount = 8, postProcessing = true },
    ];

    public static IReadOnlyList<QualityLevel> levels => S.Levels;

    public static string[] names => S.Levels.Select(l => l.name).ToArray();

    /// <summary>The level in use.</summary>
    public static QualityLevel current => S.Levels[S.Index];

    public static int GetQualityLevel() => S.Index;

    /// <summary>
    /// Multiplies every level's draw distance (0.25 to 4; the settings file's
    /// <c>quality.drawDistanceScale</c>): lower helps a slow machine, higher shows more of the map.
    /// </summary>
    public static float drawDistanceScale
    {
        get => S.DrawDistanceScale;
        set
        {
            var s = S;
            float scale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
            if (scale == s.DrawDistanceScale) return;
            s.DrawDistanceScale = scale;
            s.Changed?.Invoke(s.Index);
        }
    }

    /// <summary>The level in use as the renderer draws it: <see cref="current"/> with the draw distance scaled.</summary>
    public static QualityLevel effective
    {
        get
        {
            var s = S;
            var level = s.Levels[s.Index];
            if (s.DrawDistanceScale == 1f) return level;
            if (!ReferenceEquals(s.ScaledFrom, level) || s.Scaled!.drawDistance != level.drawDistance * s.DrawDistanceScale)
            {
                s.ScaledFrom = level;
                s.Scaled = level.WithDrawDistance(level.drawDistance * s.DrawDistanceScale);
            }
            return s.Scaled;
        }
    }

    /// <summary>Selects a level by index; an index outside the list is logged and ignored.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        var s = S;
        if (index < 0 || index >= s.Levels.Length)
        {
            Debug.LogWarning($"Quality level {index} does not exist (0..{s.Levels.Length - 1}); keeping {s.Index}");
            return;
        }
        if (s.Index == index) return;
        s.Index = index;
        s.Changed?.Invoke(index);
    }

    /// <summary>Replaces the list of levels (content loads it from data); keeps the index when it still exists.</summary>
    public static void SetLevels(IReadOnlyList<QualityLevel> newLevels, int? selected = null)
    {
        if (newLevels.Count == 0) throw new ArgumentException("At least one quality level is needed", nameof(newLevels));
        var s = S;
        s.Levels = newLevels.ToArray();
        s.Index = Math.Clamp(selected ?? s.Index, 0, s.Levels.Length - 1);
        s.Changed?.Invoke(s.Index);
    }

    /// <summary>Raised with the new index whenever the level changes.</summary>
    public static event Action<int>? qualityChanged
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    private sealed class State
    {
        public QualityLevel[] Levels = DefaultLevels();
        public int Index = 3;
        public float DrawDistanceScale = 1f;
        public QualityLevel? ScaledFrom;
        public QualityLevel? Scaled;
        public Action<int>? Changed;
    }
}
