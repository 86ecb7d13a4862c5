/*
 * Turns shape parameters into finished Mesh objects. The shape methods work out corner points and
 * a rough outward direction for each face and hand them to a MeshData collector, which settles the
 * winding, drops faces without area, computes normals and finally builds the mesh in ToMesh.
 * Extrude also needs SignedArea and Triangulate to normalise its outline and cut the end caps.
 * Merge does not use the collector: it transforms and joins the arrays of meshes that already
 * exist. The class holds no state, since each call works on its own lists.
 */
namespace Avtopark.Engine;

/// <summary>
/// Builds the game's low-poly, flat-shaded meshes: every face has its own vertices so it lights as one
/// flat colour. Shapes are centred on the origin unless said otherwise; colours go into the vertices.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given size centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color? color = null, string name = "box")
    {
        var b = new MeshData(color);
        var h = size * 0.5f;
        // Scales corner signs by the half size: for a size of (2, 4, 6), P(1, -1, -1) is (1, -2,
        // -3).
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        b.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX);
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY);
        b.Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY);
        b.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Vector3.UnitZ);
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ);
        return b.ToMesh(name);
    }

    /// <summary>A flat-sided cylinder along Y (wheels are cylinders turned onto their side); without <paramref name="caps"/> an open tube.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12, Color? color = null, string name = "cylinder", bool caps = true)
    {
        // With two sides, opposite rim points would cancel out and leave no outward direction for
        // the walls.
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 sides");
        var b = new MeshData(color);
        float y0 = -height / 2f, y1 = height / 2f;
        var top = new Vector3(0, y1, 0);
        var bottom = new Vector3(0, y0, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            // The mean of the two rim directions points through the middle of the wall; only its
            // sign against the face normal matters, so it is not normalised.
            var outward = (d0 + d1) * 0.5f;
            b.Quad(d0 + bottom, d0 + top, d1 + top, d1 + bottom, outward);
            if (!caps) continue;
            // Each side adds its own wedge of both caps, so the default 12 sides give 12 * (2 + 1
            // + 1) = 48 triangles, or 24 without caps.
            b.Triangle(top, d1 + top, d0 + top, Vector3.UnitY);
            b.Triangle(bottom, d0 + bottom, d1 + bottom, -Vector3.UnitY);
        }
        return b.ToMesh(name);
    }

    /// <summary>A faceted sphere of <paramref name="rings"/> bands and <paramref name="segments"/> sides.</summary>
    public static Mesh Sphere(float radius, int segments = 12, int rings = 8, Color? color = null, string name = "sphere")
    {
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "A sphere needs at least 3 sides and 2 bands");
        var b = new MeshData(color);
        Vector3 P(int ring, int seg)
        {
            // Ring 0 is the top pole and ring number "rings" the bottom one; phi runs from 0 to pi
            // between them, and theta goes once around Y.
            float phi = MathF.PI * ring / rings, theta = MathF.Tau * seg / segments;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius;
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = P(r, s), c = P(r + 1, s), d = P(r + 1, s + 1), e = P(r, s + 1);
                // The sphere is centred on the origin, so the average of a cell's corners already
                // points outward.
                var outward = (a + c + d + e) * 0.25f;
                // At the top pole a and e coincide, and in the last band c and d do, so those
                // cells are single triangles. The defaults give 12 * (1 + 6 * 2 + 1) = 168
                // triangles.
                if (r == 0) b.Triangle(a, c, d, outward);
                else if (r == rings - 1) b.Triangle(a, c, e, outward);
                else b.Quad(a, c, d, e, outward);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A flat rectangle in the XZ plane facing up, split into cells (ground, roads, water).</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, Color? color = null, string name = "plane")
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), "A plane needs at least one cell");
        var b = new MeshData(color);
        for (int i = 0; i < cellsX; i++)
        {
            for (int j = 0; j < cellsZ; j++)
            {
                float u0 = (float)i / cellsX, u1 = (float)(i + 1) / cellsX, v0 = (float)j / cellsZ, v1 = (float)(j + 1) / cellsZ;
                Vector3 P(float u, float v) => new((u - 0.5f) * width, 0, (v - 0.5f) * depth);
                // Texture coordinates run 0..1 over the whole plane, not per cell. With width 20
                // and cellsX 4, cell i = 1 spans u 0.25..0.5 and x -5..0.
                b.Quad(P(u0, v0), P(u0, v1), P(u1, v1), P(u1, v0), Vector3.UnitY,
                    new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// A 2D outline (points in the XY plane, in order, either direction, convex or not) pushed out along Z
    /// from -depth/2 to +depth/2, with both ends capped. A car's side profile turned 90 degrees about Y
    /// becomes its body.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, Color? color = null, string name = "extrusion")
    {
        if (outline.Count < 3) throw new ArgumentException("An outline needs at least 3 points", nameof(outline));
        // ToList makes a copy, so the reversal below leaves the caller's outline as it was. Both
        // the outward formula and Triangulate rely on counter-clockwise order.
        var pts = outline.ToList();
        if (SignedArea(pts) < 0) pts.Reverse();
        var b = new MeshData(color);
        float z0 = -depth / 2f, z1 = depth / 2f;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            var edge = q - p;
            // Repeated points, such as a closing point equal to the first, give an edge with no
            // direction and so no wall.
            if (edge.LengthSquared() < 1e-12f) continue;
            // Going counter-clockwise, the outside lies to the right of the edge: a bottom edge
            // (1, 0) gives (0, -1), pointing down.
            var outward = new Vector3(edge.Y, -edge.X, 0);
            b.Quad(new Vector3(p, z0), new Vector3(p, z1), new Vector3(q, z1), new Vector3(q, z0), outward);
        }
        foreach (var (i, j, k) in Triangulate(pts))
        {
            // Both caps use the same index triples; the opposite outward vectors make Triangle
            // wind them in opposite ways.
            b.Triangle(new Vector3(pts[i], z0), new Vector3(pts[j], z0), new Vector3(pts[k], z0), -Vector3.UnitZ);
            b.Triangle(new Vector3(pts[i], z1), new Vector3(pts[j], z1), new Vector3(pts[k], z1), Vector3.UnitZ);
        }
        return b.ToMesh(name);
    }

    /// <summary>One mesh from many placed parts (a car body from boxes, a street from its kerbs).</summary>
    public static Mesh Merge(IEnumerable<MeshPart> parts, string name = "merged")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var cols = new List<Color32>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        foreach (var part in parts)
        {
            var m = part.Mesh;
            var t = part.Transform;
            Matrix4x4.Invert(t, out var inv);
            // Normals need the inverse transpose to stay perpendicular to their faces when a part
            // is scaled unevenly.
            var normalMatrix = Matrix4x4.Transpose(inv);
            // A mirroring transform has a negative determinant and turns the winding around, so
            // the last two indices of each triangle are swapped below to keep the front faces in
            // front.
            bool flip = t.GetDeterminant() < 0;
            // Taken before this part's vertices are added, as its indices count from its own first
            // vertex.
            int baseIndex = verts.Count;
            var tint = part.Tint is { } c ? Color32.From(c) : (Color32?)null;
            for (int i = 0; i < m.vertexCount; i++)
            {
                verts.Add(Vector3.Transform(m.vertices[i], t));
                var n = i < m.normals.Length ? Vector3.TransformNormal(m.normals[i], normalMatrix) : Vector3.UnitY;
                // A normal that is too short, or NaN, fails this comparison and becomes straight
                // up instead of being normalised.
                norms.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                // A tint replaces the part's vertex colours rather than multiplying them; without
                // a tint, vertices lacking a colour become white.
                cols.Add(tint ?? (i < m.colors.Length ? m.colors[i] : new Color32(255, 255, 255, 255)));
                uvs.Add(i < m.uv.Length ? m.uv[i] : Vector2.Zero);
            }
            var src = m.triangles;
            for (int i = 0; i + 2 < src.Length; i += 3)
            {
                tris.Add(baseIndex + src[i]);
                tris.Add(baseIndex + (flip ? src[i + 2] : src[i + 1]));
                tris.Add(baseIndex + (flip ? src[i + 1] : src[i + 2]));
            }
        }
        var mesh = new Mesh(name) { vertices = verts.ToArray(), normals = norms.ToArray(), colors = cols.ToArray(), uv = uvs.ToArray() };
        // Must follow the vertices, because the triangles setter checks each index against the
        // vertex array already set.
        mesh.triangles = tris.ToArray();
        return mesh;
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise order: the square (0,0), (1,0), (1,1), (0,1)
    /// gives (0 + 1 + 1 + 0) / 2 = 1, and -1 when reversed.
    /// </summary>
    private static float SignedArea(List<Vector2> pts)
    {
        float area = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        return area / 2f;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon.</summary>
    private static List<(int, int, int)> Triangulate(List<Vector2> pts)
    {
        // For (0,0), (4,0), (1,1), (0,4), corner 0 is rejected because point 2 lies inside its
        // triangle. Corner 1 is clipped as (0, 1, 2), and the remaining (0, 2, 3) is added after
        // the loop.
        var result = new List<(int, int, int)>();
        var idx = Enumerable.Range(0, pts.Count).ToList();
        // Each pass removes one index or ends the loop, so n points need at most n - 3 passes and
        // this limit is only a backstop.
        int guard = pts.Count * pts.Count;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                // Reflex and straight corners cannot be ears.
                if (Cross(pts[a], pts[b], pts[c]) <= 1e-9f) continue;
                bool inside = false;
                foreach (var o in idx)
                {
                    if (o == a || o == b || o == c) continue;
                    if (InTriangle(pts[o], pts[a], pts[b], pts[c])) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((a, b, c));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            // When no corner can be clipped, the triangles found so far are returned and the rest
            // of the outline stays uncovered.
            if (!clipped) break;
        }
        if (idx.Count == 3) result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    /// <summary>
    /// Twice the signed area of a, b, c; positive when the path turns left at b.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Expects a, b, c counter-clockwise. Points on an edge count as inside, so a vertex merely
    /// touching a candidate ear blocks it.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;

    /// <summary>Collects faces; each face is oriented so that it is seen from the side its outward vector points to.</summary>
    private sealed class MeshData(Color? color)
    {
        private readonly List<Vector3> verts = new();
        private readonly List<Vector3> norms = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> tris = new();
        private readonly Color32 colour = Color32.From(color ?? Color.white);

        /// <summary>
        /// Swapping b and c reverses the winding when the normal points away from outward. The
        /// fixed texture coordinates follow the final order, not the corners as passed.
        /// </summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
            Add(a, b, c, Vector2.Zero, Vector2.UnitY, Vector2.One);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
            => Quad(a, b, c, d, outward, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);

        /// <summary>
        /// Corners must go round the rim, as the face is split along a-c. Swapping b with d
        /// reverses the winding but keeps that diagonal, and the coordinates swap too so each
        /// corner keeps its own. Only a, b, c decide the direction.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, outward) < 0)
            {
                (b, d) = (d, b);
                (ub, ud) = (ud, ub);
            }
            Add(a, b, c, ua, ub, uc);
            Add(a, c, d, ua, uc, ud);
        }

        private void Add(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            var n = Vector3.Cross(b - a, c - a);
            // Slivers are dropped before anything is appended, which avoids normalising a zero
            // vector and keeps the lists the same length.
            if (n.LengthSquared() < 1e-20f) return;
            n = Vector3.Normalize(n);
            // Three new vertices are added per triangle, even for the two halves of a quad, so a
            // box has 36 vertices.
            int i = verts.Count;
            verts.Add(a); verts.Add(b); verts.Add(c);
            norms.Add(n); norms.Add(n); norms.Add(n);
            uvs.Add(ua); uvs.Add(ub); uvs.Add(uc);
            tris.Add(i); tris.Add(i + 1); tris.Add(i + 2);
        }

        /// <summary>
        /// Copies the lists into arrays and fills one colour per vertex, so the mesh shares nothing
        /// with the collector.
        /// </summary>
        public Mesh ToMesh(string name)
        {
            var cols = new Color32[verts.Count];
            Array.Fill(cols, colour);
            var m = new Mesh(name) { vertices = verts.ToArray(), normals = norms.ToArray(), colors = cols, uv = uvs.ToArray() };
            m.triangles = tris.ToArray();
            return m;
        }
    }
}
