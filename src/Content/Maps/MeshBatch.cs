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

    // Faces are kept in blocks of a shared store, each part a list of its blocks: a part grows without
    // copying what it holds, and each face keeps one normal and one colour for its three corners. The
    // merged meshes are then made straight into arrays of their final length.
    private const int BlockFaces = 64;
    private const int StoreBlocks = 256;
    private const int StoreFaces = BlockFaces * StoreBlocks;
    private readonly List<Vector3[]> storedCorners = new();
    private readonly List<Vector3[]> storedNormals = new();
    private readonly List<Color32[]> storedColors = new();
    private int blocksTaken;

    private sealed class Part
    {
        public readonly List<int> Blocks = new();
        public int Faces;
    }

    private int NewBlock()
    {
        if (blocksTaken == storedCorners.Count * StoreBlocks)
        {
            storedCorners.Add(new Vector3[StoreFaces * 3]);
            storedNormals.Add(new Vector3[StoreFaces]);
            storedColors.Add(new Color32[StoreFaces]);
        }
        return blocksTaken++;
    }

    /// <summary>Where a part's face lies in the store: which of its arrays, and the face's place in it.</summary>
    private static (int array, int face) Slot(Part p, int face)
    {
        int at = p.Blocks[face / BlockFaces] * BlockFaces + face % BlockFaces;
        return (at / StoreFaces, at % StoreFaces);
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
        if (p.Faces % BlockFaces == 0) p.Blocks.Add(NewBlock());
        var (array, face) = Slot(p, p.Faces++);
        var corners = storedCorners[array];
        corners[face * 3] = a;
        corners[face * 3 + 1] = b;
        corners[face * 3 + 2] = c;
        storedNormals[array][face] = n;
        storedColors[array][face] = Color32.From(color);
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
        MixOne(v.X);
        MixOne(v.Y);
        MixOne(v.Z);
    }

    private void MixOne(float f)
    {
        hash ^= (ulong)(long)MathF.Round(f * 1000f);
        hash *= 1099511628211UL;
    }

    /// <summary>
    /// Makes the merged meshes under <paramref name="parent"/>, a few at a time: one renderer per material and
    /// chunk (what cars drive on and what they don't draw as one mesh), with a static mesh collider of the
    /// faces cars drive on. Each element ends a part of the work (run it to the end; the batch is empty after).
    /// </summary>
    public IEnumerable<int> Emit(Transform parent, string prefix)
    {
        var drawn = new HashSet<(Material material, int cx, int cz)>();
        int made = 0, stepMeshes = 0, stepFaces = 0;
        foreach (var key in order)
        {
            var chunk = (key.material, key.cx, key.cz);
            if (!drawn.Add(chunk)) continue;
            parts.TryGetValue((key.material, true, key.cx, key.cz), out var solid);
            parts.TryGetValue((key.material, false, key.cx, key.cz), out var loose);
            int solidFaces = solid?.Faces ?? 0;
            int count = (solidFaces + (loose?.Faces ?? 0)) * 3;
            if (count == 0) continue;
            var vertices = new Vector3[count];
            var normals = new Vector3[count];
            var colors = new Color32[count];
            if (solid is not null) CopyFaces(solid, vertices, normals, colors, 0);
            if (loose is not null) CopyFaces(loose, vertices, normals, colors, solidFaces * 3);
            var mesh = new Mesh($"{prefix} {key.material.name} {key.cx},{key.cz}")
            {
                vertices = vertices,
                normals = normals,
                colors = colors,
            };
            var tris = new int[count];
            for (int i = 0; i < tris.Length; i++) tris[i] = i;
            mesh.triangles = tris;
            var go = new GameObject(mesh.name);
            go.transform.SetParent(parent, false);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = key.material;
            if (solidFaces > 0) AddCollider(go, vertices.AsSpan(0, solidFaces * 3));
            made++;
            stepFaces += count / 3 + solidFaces;
            if (++stepMeshes == MeshesAStep || stepFaces >= FacesAStep)
            {
                stepMeshes = 0;
                stepFaces = 0;
                yield return made;
            }
        }
        parts.Clear();
        order.Clear();
        storedCorners.Clear();
        storedNormals.Clear();
        storedColors.Clear();
        blocksTaken = 0;
        weldIndex.Clear();
        welded.Clear();
    }

    /// <summary>How many merged meshes one part of <see cref="Emit"/> makes at most.</summary>
    private const int MeshesAStep = 12;

    /// <summary>
    /// About how many faces one part of <see cref="Emit"/> takes on (those with collision counted twice, for their
    /// shapes): the ground's and the roads' big chunks end a part sooner.
    /// </summary>
    private const int FacesAStep = 12_000;

    /// <summary>A part's faces in the order they were added, their normal and colour on each of the three corners.</summary>
    private void CopyFaces(Part p, Vector3[] vertices, Vector3[] normals, Color32[] colors, int at)
    {
        for (int f = 0; f < p.Faces; f++)
        {
            var (array, face) = Slot(p, f);
            var corners = storedCorners[array];
            var n = storedNormals[array][face];
            var col = storedColors[array][face];
            for (int k = 0; k < 3; k++)
            {
                vertices[at] = corners[face * 3 + k];
                normals[at] = n;
                colors[at] = col;
                at++;
            }
        }
    }

    // Kept from one collider to the next: the map's hundreds of colliders weld without growing new tables.
    private readonly Dictionary<(int, int, int), int> weldIndex = new();
    private readonly List<Vector3> welded = new();

    // The collision surface shares the corners of neighbouring faces, so wheels roll over inner edges
    // of the road instead of catching on them.
    private void AddCollider(GameObject go, ReadOnlySpan<Vector3> corners)
    {
        weldIndex.Clear();
        welded.Clear();
        var tris = new int[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            var v = corners[i];
            var key = ((int)MathF.Round(v.X * 200f), (int)MathF.Round(v.Y * 200f), (int)MathF.Round(v.Z * 200f));
            if (!weldIndex.TryGetValue(key, out int k))
            {
                k = welded.Count;
                weldIndex[key] = k;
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
