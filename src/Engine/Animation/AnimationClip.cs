namespace Avtopark.Engine;

/// <summary>
/// Keyframed values over time, bound by name so one clip can animate any copy of an object: each curve
/// names an object under the animated one (a child path, "" for itself), a component type and a
/// member, such as "localPosition.x" or "localScale.y" of the transform, "fillAmount" of an image or
/// "color.a" of any graphic. Events call methods at times in the clip.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<CurveBinding> curves = new();
    private readonly List<AnimationEvent> events = new();
    private float? fixedLength;

    public AnimationClip(string name = "clip") => this.name = name;

    public string name { get; set; }

    /// <summary>How the clip ends when the animation doesn't say otherwise.</summary>
    public WrapMode wrapMode = WrapMode.Once;

    /// <summary>Seconds: the time of the last key or event unless set explicitly.</summary>
    public float length
    {
        get
        {
            if (fixedLength is { } l) return l;
            float max = 0f;
            foreach (var c in curves) max = MathF.Max(max, c.Curve.Duration);
            foreach (var e in events) max = MathF.Max(max, e.time);
            return max;
        }
        set => fixedLength = MathF.Max(0f, value);
    }

    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Animates a member of a component on the object at <paramref name="relativePath"/>.</summary>
    public void SetCurve(string relativePath, Type componentType, string propertyName, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var setter = AnimationProperty.Setter(componentType, propertyName)
            ?? throw new ArgumentException($"{componentType.Name} has no animatable float '{propertyName}'", nameof(propertyName));
        curves.RemoveAll(c => c.Path == relativePath && c.ComponentType == componentType && c.Property == propertyName);
        curves.Add(new CurveBinding(relativePath, componentType, propertyName, curve, setter));
    }

    /// <summary>Animates anything through a setter that receives the bound object and the curve's value.</summary>
    public void SetCurve(string relativePath, string label, Action<GameObject, float> setter, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(curve);
        curves.Add(new CurveBinding(relativePath, typeof(GameObject), label, curve, (target, v) => setter((GameObject)target, v)));
    }

    public void ClearCurves() => curves.Clear();

    /// <summary>Adds an event, kept in time order.</summary>
    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        events.Add(evt);
        events.Sort((a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>Sets every bound value of <paramref name="root"/>'s hierarchy to the clip's values at a time.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        foreach (var c in curves)
        {
            var target = c.Resolve(root);
            if (target is not null) c.Apply(target, c.Curve.Evaluate(time));
        }
    }

    internal sealed class CurveBinding(string path, Type componentType, string property, AnimationCurve curve, Action<object, float> apply)
    {
        public string Path { get; } = path;
        public Type ComponentType { get; } = componentType;
        public string Property { get; } = property;
        public AnimationCurve Curve { get; } = curve;
        public Action<object, float> Apply { get; } = apply;

        /// <summary>The object (or component) this curve moves under a root; null when it isn't there.</summary>
        public object? Resolve(GameObject root)
        {
            var t = Path.Length == 0 ? root.transform : root.transform.Find(Path);
            if (t is null) return null;
            if (ComponentType == typeof(GameObject)) return t.gameObject;
            if (ComponentType.IsAssignableFrom(t.GetType())) return t;
            return t.gameObject.GetComponent(ComponentType);
        }
    }
}
