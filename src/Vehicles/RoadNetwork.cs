namespace Avtopark.Vehicles;

/// <summary>
/// A map's streets as a graph for computer-driven cars: crossings (points on the road) joined by straight
/// streets. <see cref="Route(Vector3, Vector3, List{Vector3})"/> gives the crossings to drive through from one point to another, shortest
/// first, starting from the street the car is on and ending on the target's street.
/// </summary>
public sealed class RoadNetwork
{
    private readonly List<Vector3> nodes = new();
    private readonly List<List<int>> links = new();
    private readonly List<(int a, int b)> streets = new();

    public IReadOnlyList<Vector3> Nodes => nodes;

    public IReadOnlyList<(int a, int b)> Streets => streets;

    public int AddNode(Vector3 at)
    {
        nodes.Add(at);
        links.Add(new List<int>());
        return nodes.Count - 1;
    }

    public void AddStreet(int a, int b)
    {
        if (a == b || links[a].Contains(b)) return;
        links[a].Add(b);
        links[b].Add(a);
        streets.Add((a, b));
    }

    /// <summary>The street nearest to a point (on the ground plane), and where along it (0 at a, 1 at b) the point lies.</summary>
    public (int a, int b, float along, float distance) NearestStreet(Vector3 p)
    {
        var best = (a: -1, b: -1, along: 0f, distance: float.MaxValue);
        foreach (var (a, b) in streets)
        {
            var (t, d) = Project(p, nodes[a], nodes[b]);
            if (d < best.distance) best = (a, b, t, d);
        }
        return best;
    }

    /// <summary>
    /// The crossings to drive through from <paramref name="from"/> to <paramref name="to"/>, in order; empty
    /// when both are on the same street (drive straight at the target) or the network is empty.
    /// </summary>
    public List<Vector3> Route(Vector3 from, Vector3 to)
    {
        var route = new List<Vector3>();
        Route(from, to, route);
        return route;
    }

    /// <summary>
    /// The same crossings into <paramref name="route"/> (cleared first): the planning's scratch is kept from
    /// plan to plan, so that chasers replanning several times a second make no garbage.
    /// </summary>
    public void Route(Vector3 from, Vector3 to, List<Vector3> route)
    {
        route.Clear();
        if (streets.Count == 0) return;
        var start = NearestStreet(from);
        var end = NearestStreet(to);
        if (SameStreet(start, end, from, to)) return;

        // Shortest distances from the target's street ends, then the best end of the car's street to leave by.
        var scratch = planning ??= new Planning();
        if (scratch.dist.Length < nodes.Count)
        {
            scratch.dist = new float[nodes.Count];
            scratch.next = new int[nodes.Count];
        }
        var dist = scratch.dist.AsSpan(0, nodes.Count);
        var next = scratch.next.AsSpan(0, nodes.Count);
        dist.Fill(float.MaxValue);
        next.Fill(-1);
        var open = scratch.open;
        open.Clear();
        // A node is queued once for each time its distance shrinks, at most once a link end: room for all at
        // the first plan, so that the queue never grows in the middle of a chase.
        open.EnsureCapacity(2 * streets.Count + 2);
        foreach (int e in (ReadOnlySpan<int>)[end.a, end.b])
        {
            float d = Flat(nodes[e] - to);
            if (d < dist[e])
            {
                dist[e] = d;
                open.Enqueue(e, d);
            }
        }
        while (open.TryDequeue(out int n, out float d))
        {
            if (d > dist[n]) continue;
            foreach (int m in links[n])
            {
                float nd = d + Flat(nodes[m] - nodes[n]);
                if (nd >= dist[m]) continue;
                dist[m] = nd;
                next[m] = n;
                open.Enqueue(m, nd);
            }
        }
        int first = -1;
        float bestCost = float.MaxValue;
        foreach (int s in (ReadOnlySpan<int>)[start.a, start.b])
        {
            if (dist[s] == float.MaxValue) continue;
            float cost = Flat(nodes[s] - from) + dist[s];
            if (cost < bestCost)
            {
                bestCost = cost;
                first = s;
            }
        }
        for (int n = first, guard = 0; n >= 0 && guard <= nodes.Count; n = next[n], guard++) route.Add(nodes[n]);
    }

    /// <summary>A route plan's distances, links and queue, kept per thread (games run on several threads).</summary>
    private sealed class Planning
    {
        public float[] dist = [];
        public int[] next = [];
        public readonly PriorityQueue<int, float> open = new();
    }

    [ThreadStatic] private static Planning? planning;

    /// <summary>How near a crossing a point counts as standing in it.</summary>
    public const float CrossingRadius = 9f;

    /// <summary>Both points on one street, or one of them in a crossing at an end of the other's street.</summary>
    private bool SameStreet((int a, int b, float along, float distance) x, (int a, int b, float along, float distance) y, Vector3 px, Vector3 py)
    {
        if ((x.a == y.a && x.b == y.b) || (x.a == y.b && x.b == y.a)) return true;
        bool In(Vector3 p, int node) => Flat(nodes[node] - p) < CrossingRadius;
        return In(px, y.a) || In(px, y.b) || In(py, x.a) || In(py, x.b);
    }

    private static (float along, float distance) Project(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 0f : Vector2.Dot(ap, ab) / len2;
        float c = Math.Clamp(t, 0f, 1f);
        return (t, (ap - ab * c).Length());
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
