namespace Avtopark.Content.Maps;

/// <summary>
/// Collects the static geometry of a map and hands it out as a few merged meshes: one per material and
/// per square chunk of the ground (so the renderer can still skip what lies behind the camera), with a
/// mesh collider on the batches that cars drive on. Every face gets its own vertices: the flat-shaded look.
/// </summary>
internal sealed class MeshBatch(float chunkSize)
{
    private readonly Dictionary<(Material material, bool collide, int cx, int cz), Part> parts = new();
    private readonly List<(Material material, bool collide, int cx, int cz)> order = new();
    private ulong hash = 14695981039346656037UL;

    public int TriangleCount { get; private set; }

    /// <summary>A running hash of every vertex added, in order: equal maps give equal fingerprints.</summary>
    public ulong Fingerprint => hash;

    private sealed class Part
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Color32> Colors = new();
    }

    private Part PartAt(Material material, bool collide, Vector3 at)
    {
        var key = (material, collide, (int)MathF.Floor(at.X / chunkSize), (int)MathF.Floor(at.Z / chunkSize));
        if (!parts.TryGetValue(key, out var p))
        {
            p = new Part();
            parts[key] = p;
            order.Add(key);
        }
        return p;
    }

    /// <summary>One face; its corners are reordered so that it is seen from the side <paramref name="outward"/> points to.</summary>
    public void Triangle(Material material, bool collide, Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0)
        {
            (b, c) = (c, b);
            n = -n;
        }
        n = Vector3.Normalize(n);
        var p = PartAt(material, collide, (a + b + c) / 3f);
        var col = Color32.From(color);
        p.Vertices.Add(a); p.Vertices.Add(b); p.Vertices.Add(c);
        p.Normals.Add(n); p.Normals.Add(n); p.Normals.Add(n);
        p.Colors.Add(col); p.Colors.Add(col); p.Colors.Add(col);
        TriangleCount++;
        Mix(a); Mix(b); Mix(c);
    }

    public void Quad(Material material, bool collide, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        Triangle(material, collide, a, b, c, outward, color);
        Triangle(material, collide, a, c, d, outward, color);
    }

    /// <summary>A box standing on its centre, turned by <paramref name="yaw"/> degrees about the vertical; the bottom face is left out unless asked for.</summary>
    public void Box(Material material, bool collide, Vector3 center, Vector3 size, float yaw, Color color, bool bottom = false, Color? top = null)
    {
        var rot = Quaternion.Euler(0f, yaw, 0f);
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rot);
        Vector3 D(Vector3 v) => Vector3.Transform(v, rot);
        Quad(material, collide, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), D(Vector3.UnitX), color);
        Quad(material, collide, P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), D(-Vector3.UnitX), color);
        Quad(material, collide, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, top ?? color);
        if (bottom) Quad(material, collide, P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY, color);
        Quad(material, collide, P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), D(Vector3.UnitZ), color);
        Quad(material, collide, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), D(-Vector3.UnitZ), color);
    }

    /// <summary>A ready mesh placed by a transform (its own vertex colours, or one tint).</summary>
    public void Mesh(Material material, bool collide, Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        var cols = mesh.colors;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = Vector3.Transform(v[t[i]], transform);
            var b = Vector3.Transform(v[t[i + 1]], transform);
            var c = Vector3.Transform(v[t[i + 2]], transform);
            // The source mesh already winds its faces outward; keep that side after the transform.
            var outward = Vector3.Cross(b - a, c - a);
            if (transform.GetDeterminant() < 0) outward = -outward;
            var color = tint ?? (t[i] < cols.Length ? cols[t[i]].ToColor() : Color.white);
            Triangle(material, collide, a, b, c, outward, color);
        }
    }

    private void Mix(Vector3 v)
    {
        // Rounded to a millimetre so the fingerprint does not depend on the last bits of float maths.
        foreach (var f in new[] { v.X, v.Y, v.Z })
        {
            hash ^= (ulong)(long)MathF.Round(f * 1000f);
            hash *= 1099511628211UL;
        }
    }

    /// <summary>
    /// Makes the scene objects: one renderer per material and chunk (what cars drive on and what they don't
    /// draw as one mesh), with a static mesh collider of the faces cars drive on.
    /// </summary>
    /// <summary>
    /// Makes the merged meshes under <paramref name="parent"/>, a few at a time: each element ends a part of
    /// the work (run it to the end; the batch is empty after).
    /// </summary>
    public IEnumerable<int> Emit(Transform parent, string prefix)
    {
        var drawn = new HashSet<(Material material, int cx, int cz)>();
        int made = 0;
        foreach (var key in order)
        {
            var chunk = (key.material, key.cx, key.cz);
            if (!drawn.Add(chunk)) continue;
            parts.TryGetValue((key.material, true, key.cx, key.cz), out var solid);
            parts.TryGetValue((key.material, false, key.cx, key.cz), out var loose);
            int count = (solid?.Vertices.Count ?? 0) + (loose?.Vertices.Count ?? 0);
            if (count == 0) continue;
            var mesh = new Mesh($"{prefix} {key.material.name} {key.cx},{key.cz}")
            {
                vertices = Joined(solid?.Vertices, loose?.Vertices),
                normals = Joined(solid?.Normals, loose?.Normals),
                colors = Joined(solid?.Colors, loose?.Colors),
            };
            var tris = new int[count];
            for (int i = 0; i < tris.Length; i++) tris[i] = i;
            mesh.triangles = tris;
            var go = new GameObject(mesh.name);
            go.transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = key.material;
            if (solid is { Vertices.Count: > 0 }) AddCollider(go, solid.Vertices);
            if (++made % MeshesAStep == 0) yield return made;
        }
        parts.Clear();
        order.Clear();
    }

    /// <summary>How many merged meshes one part of <see cref="Emit"/> makes.</summary>
    private const int MeshesAStep = 12;

    /// <summary>Both lists in one array of just their length (no growing copies on the way).</summary>
    private static T[] Joined<T>(List<T>? first, List<T>? second)
    {
        int a = first?.Count ?? 0, b = second?.Count ?? 0;
        var all = new T[a + b];
        first?.CopyTo(all, 0);
        second?.CopyTo(all, a);
        return all;
    }

    // The collision surface shares the corners of neighbouring faces, so wheels roll over inner edges
    // of the road instead of catching on them.
    private static void AddCollider(GameObject go, List<Vector3> corners)
    {
        var index = new Dictionary<(int, int, int), int>();
        var welded = new List<Vector3>();
        var tris = new int[corners.Count];
        for (int i = 0; i < corners.Count; i++)
        {
            var v = corners[i];
            var key = ((int)MathF.Round(v.X * 200f), (int)MathF.Round(v.Y * 200f), (int)MathF.Round(v.Z * 200f));
            if (!index.TryGetValue(key, out int k))
            {
                k = welded.Count;
                index[key] = k;
                welded.Add(v);
            }
            tris[i] = k;
        }
        var collider = go.AddComponent<MeshCollider>();
        collider.SetTriangles(welded.ToArray(), tris);
        // Made while the map is built, a part a frame, not all in the frame the map starts.
        collider.PrepareShapes();
    }
}
