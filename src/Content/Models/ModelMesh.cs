namespace Avtopark.Content.Models;

/// <summary>
/// Collects flat-shaded, vertex-coloured faces for the game's models. Every face is oriented by an
/// outward hint, the way the engine's own builders do it, so shapes can be written corner by corner.
/// </summary>
internal sealed class ModelMesh
{
    private readonly List<Vector3> verts = new();
    private readonly List<Vector3> norms = new();
    private readonly List<Color32> cols = new();
    private readonly List<int> tris = new();

    /// <summary>The colour of the faces added next.</summary>
    public Color color = Color.white;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var c32 = Color32.From(color);
        int i = verts.Count;
        verts.Add(a); verts.Add(b); verts.Add(c);
        norms.Add(n); norms.Add(n); norms.Add(n);
        cols.Add(c32); cols.Add(c32); cols.Add(c32);
        tris.Add(i); tris.Add(i + 1); tris.Add(i + 2);
    }

    /// <summary>A four-cornered face, corners in order around it.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>
    /// A six-faced solid from two end faces given corner by corner in the same order (a spoke from its
    /// hub end to its rim end, a pillar, a tapered bar).
    /// </summary>
    public void Prism(ReadOnlySpan<Vector3> start, ReadOnlySpan<Vector3> end)
    {
        var centre = Vector3.Zero;
        for (int i = 0; i < 4; i++) centre += start[i] + end[i];
        centre /= 8f;
        Quad(start[0], start[1], start[2], start[3], (start[0] + start[2]) * 0.5f - centre);
        Quad(end[0], end[1], end[2], end[3], (end[0] + end[2]) * 0.5f - centre);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            var mid = (start[i] + start[j] + end[i] + end[j]) * 0.25f;
            Quad(start[i], start[j], end[j], end[i], mid - centre);
        }
    }

    /// <summary>A box spanned by three full-length axes around a centre (axes need not be square to the world).</summary>
    public void Box(Vector3 centre, Vector3 right, Vector3 up, Vector3 forward)
    {
        Vector3 r = right * 0.5f, u = up * 0.5f, f = forward * 0.5f;
        Span<Vector3> back = [centre - f - r - u, centre - f + r - u, centre - f + r + u, centre - f - r + u];
        Span<Vector3> front = [centre + f - r - u, centre + f + r - u, centre + f + r + u, centre + f - r + u];
        Prism(back, front);
    }

    /// <summary>A bar of square-ish section from one point to another (pillars, roof rails, bumpers).</summary>
    public void Beam(Vector3 from, Vector3 to, float width, float thickness, Vector3 widthAxis)
    {
        var along = to - from;
        var w = Vector3.Normalize(widthAxis - Vector3.Dot(widthAxis, along) / along.LengthSquared() * along);
        var t = Vector3.Normalize(Vector3.Cross(along, w));
        Box((from + to) * 0.5f, w * width, t * thickness, along);
    }

    /// <summary>
    /// A surface of revolution about the X axis: <paramref name="profile"/> gives (x, radius) points in
    /// order; <paramref name="closed"/> joins the last point back to the first. Faces point away from the
    /// profile's centre, so a closed profile makes a solid ring (a tyre).
    /// </summary>
    public void Lathe(IReadOnlyList<Vector2> profile, int segments, bool closed, Func<int, int, float>? radiusOffset = null, Func<int, int, Color>? colorOf = null)
    {
        var centre = Vector2.Zero;
        foreach (var p in profile) centre += p;
        centre /= profile.Count;
        int edges = closed ? profile.Count : profile.Count - 1;
        var baseColor = color;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments, am = (a0 + a1) * 0.5f;
            for (int e = 0; e < edges; e++)
            {
                var p = profile[e];
                var q = profile[(e + 1) % profile.Count];
                float dp = radiusOffset?.Invoke(s, e) ?? 0f;
                float dq = radiusOffset?.Invoke(s, (e + 1) % profile.Count) ?? 0f;
                color = colorOf?.Invoke(s, e) ?? baseColor;
                var mid = (p + q) * 0.5f;
                var hint = Polar(mid.X + (mid.X - centre.X), mid.Y + (mid.Y - centre.Y), am) - Polar(mid.X, mid.Y, am);
                Quad(Polar(p.X, p.Y + dp, a0), Polar(q.X, q.Y + dq, a0), Polar(q.X, q.Y + dq, a1), Polar(p.X, p.Y + dp, a1), hint);
            }
        }
        color = baseColor;
    }

    /// <summary>A flat ring in the plane x = <paramref name="x"/>, facing +X or -X.</summary>
    public void Ring(float x, float innerRadius, float outerRadius, int segments, bool facesPlusX)
    {
        var n = facesPlusX ? Vector3.UnitX : -Vector3.UnitX;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            if (innerRadius <= 0f) Triangle(new Vector3(x, 0, 0), Polar(x, outerRadius, a0), Polar(x, outerRadius, a1), n);
            else Quad(Polar(x, innerRadius, a0), Polar(x, outerRadius, a0), Polar(x, outerRadius, a1), Polar(x, innerRadius, a1), n);
        }
    }

    /// <summary>A cone-shaped band about the X axis from (x0, r0) to (x1, r1), seen from +X or -X (a dished face).</summary>
    public void Band(float x0, float r0, float x1, float r1, int segments, bool facesPlusX)
    {
        var n = facesPlusX ? Vector3.UnitX : -Vector3.UnitX;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            Quad(Polar(x0, r0, a0), Polar(x1, r1, a0), Polar(x1, r1, a1), Polar(x0, r0, a1), n);
        }
    }

    /// <summary>The inside or outside of a tube about the X axis from x0 to x1.</summary>
    public void Tube(float x0, float x1, float radius, int segments, bool facesInward)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments, am = (a0 + a1) * 0.5f;
            var outward = Polar(0, 1, am);
            Quad(Polar(x0, radius, a0), Polar(x1, radius, a0), Polar(x1, radius, a1), Polar(x0, radius, a1), facesInward ? -outward : outward);
        }
    }

    /// <summary>A point at axial position x, radius r and angle a about the X axis.</summary>
    public static Vector3 Polar(float x, float r, float a) => new(x, r * MathF.Cos(a), r * MathF.Sin(a));

    /// <summary>Adds another mesh's faces placed by a transform, recoloured with the current colour.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        bool flip = transform.GetDeterminant() < 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = Vector3.Transform(v[t[i]], transform);
            var b = Vector3.Transform(v[t[i + 1]], transform);
            var c = Vector3.Transform(v[t[i + 2]], transform);
            var n = Vector3.Cross(b - a, c - a);
            Triangle(a, b, c, flip ? -n : n);
        }
    }

    public bool IsEmpty => verts.Count == 0;

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name)
        {
            vertices = verts.ToArray(),
            normals = norms.ToArray(),
            colors = cols.ToArray(),
            uv = new Vector2[verts.Count],
        };
        m.triangles = tris.ToArray();
        return m;
    }
}
