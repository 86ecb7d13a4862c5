namespace Avtopark.Engine;

/// <summary>
/// A float over time: keys joined by cubic Hermite segments (the tangents are slopes in value per
/// second). Before the first key and after the last the curve holds the end values.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, (a, b) => a.time.CompareTo(b.time));
    }

    public Keyframe[] Keys => (Keyframe[])keys.Clone();

    public int length => keys.Length;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float Duration => keys.Length == 0 ? 0f : keys[^1].time;

    public void AddKey(float time, float value)
    {
        var list = new List<Keyframe>(keys) { new(time, value) };
        list.Sort((a, b) => a.time.CompareTo(b.time));
        keys = list.ToArray();
    }

    /// <summary>The value at a time.</summary>
    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        if (time >= keys[^1].time) return keys[^1].value;
        int hi = 1;
        while (keys[hi].time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        float t = (time - a.time) / span;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.value
            + (t3 - 2 * t2 + t) * span * a.outTangent
            + (-2 * t3 + 3 * t2) * b.value
            + (t3 - t2) * span * b.inTangent;
    }

    /// <summary>A straight line from one value to another.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd > timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Starts and ends with zero slope: a smooth ease in and out.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
        => new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>One value over a span of time.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Joins the given (time, value) points with straight lines.</summary>
    public static AnimationCurve Points(params (float Time, float Value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float inSlope = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float outSlope = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            k[i] = new Keyframe(points[i].Time, points[i].Value, inSlope, outSlope);
        }
        return new AnimationCurve(k);
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b)
        => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
}
