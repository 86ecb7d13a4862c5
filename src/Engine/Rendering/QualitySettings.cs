namespace Avtopark.Engine;

/// <summary>
/// The graphics quality levels (index 0..5 by default, from the lowest) and the one in use. Content may
/// replace the list; the game selects a level by index.
/// </summary>
public static class QualitySettings
{
    private static State S => ContextLocal<State>.Get(static () => new State());

    /// <summary>
    /// The levels until content hands over its own: six plain levels, so every index the game may ask
    /// for exists. The game's levels come from its quality data file.
    /// </summary>
    public static QualityLevel[] DefaultLevels() => Volatile.Read(ref defaults)?.Select(l => l.Copy()).ToArray()
        ?? Enumerable.Range(0, 6).Select(i => new QualityLevel { name = "Level " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToArray();

    private static QualityLevel[]? defaults;

    /// <summary>The levels every new game starts with (a process that loads its content data once sets them).</summary>
    public static void SetDefaultLevels(IReadOnlyList<QualityLevel> levels)
    {
        if (levels.Count == 0) throw new ArgumentException("At least one quality level is needed", nameof(levels));
        Volatile.Write(ref defaults, levels.Select(l => l.Copy()).ToArray());
    }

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
