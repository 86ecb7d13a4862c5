namespace Avtopark.Game.Online;

/// <summary>
/// The race road of a race map: its middle line from the start to the end wall (the corners, at road
/// height), the half width between its side walls, the checkpoints along it and how far along the
/// finish line lies. It answers where along the road a point is (metres, and 0 to 1 of the race) and
/// whether a car there is still on the course.
/// </summary>
public class RaceRoute : Behaviour
{
    /// <summary>The road's middle line: the start, each corner, the end, at road height.</summary>
    public Vector3[] line = [];

    /// <summary>Metres from the middle line to the side walls.</summary>
    public float halfWidth = 12f;

    /// <summary>Metres along the line from its start to the start places, and to the finish line.</summary>
    public float startDistance, finishDistance = 1f;

    /// <summary>The checkpoints in race order, each on the road's middle facing along the road; the first is the start.</summary>
    public Transform[] checkpoints = [];

    /// <summary>Metres along the line of each checkpoint.</summary>
    public float[] checkpointDistances = [];

    /// <summary>How far off the road's middle (beyond the walls) or below the road a car is off the course.</summary>
    public const float OffCourseMargin = 6f, BelowRoad = 4f;

    /// <summary>Where along the line a point lies: metres from its start, metres off the middle, and the road's height there.</summary>
    public (float along, float off, float roadY) Locate(Vector3 p)
    {
        float best = float.MaxValue, along = 0f, y = p.Y, run = 0f;
        for (int k = 0; k + 1 < line.Length; k++)
        {
            var a = line[k];
            var b = line[k + 1];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            float len = ab.Length();
            if (len < 1e-4f) continue;
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            float t = Math.Clamp(Vector2.Dot(ap, ab) / (len * len), 0f, 1f);
            float d = Vector2.Distance(ap, ab * t);
            if (d < best)
            {
                best = d;
                along = run + len * t;
                y = a.Y + (b.Y - a.Y) * t;
            }
            run += len;
        }
        return (along, best, y);
    }

    /// <summary>The share of the race (0 at the start places, 1 at the finish line) at <paramref name="along"/> metres.</summary>
    public float ProgressAt(float along)
    {
        float span = finishDistance - startDistance;
        return span <= 0f ? 0f : Math.Clamp((along - startDistance) / span, 0f, 1f);
    }

    /// <summary>Metres left to the finish line from <paramref name="along"/>.</summary>
    public float ToFinish(float along) => MathF.Max(0f, finishDistance - along);

    /// <summary>Whether a car at <paramref name="p"/> is on the course: between the walls (give or take a margin) and not below the road.</summary>
    public bool OnCourse(Vector3 p)
    {
        if (line.Length < 2 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        var (_, off, roadY) = Locate(p);
        return off <= halfWidth + OffCourseMargin && p.Y >= roadY - BelowRoad;
    }
}
