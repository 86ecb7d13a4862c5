namespace Avtopark.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, colours and texture coordinates. Triangles wind
/// clockwise when seen from their front (the world is left-handed). The desktop renderer uploads a mesh
/// on first use and again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertexArray = [];
    private Vector3[] normalArray = [];
    private Color32[] colorArray = [];
    private Vector2[] uvArray = [];
    private int[] triangleArray = [];

    public Mesh(string name = "mesh") => this.name = name;

    public string name { get; set; }

    /// <summary>Bumped whenever the data changes; renderers re-upload when it does.</summary>
    public int version { get; private set; }

    public Bounds bounds { get; set; }

    public int vertexCount => vertexArray.Length;

    public Vector3[] vertices
    {
        get => vertexArray;
        set { vertexArray = value; RecalculateBounds(); Changed(); }
    }

    public Vector3[] normals
    {
        get => normalArray;
        set { normalArray = value; Changed(); }
    }

    /// <summary>Per-vertex colours (empty: white), multiplied with the material colour.</summary>
    public Color32[] colors
    {
        get => colorArray;
        set { colorArray = value; Changed(); }
    }

    public Vector2[] uv
    {
        get => uvArray;
        set { uvArray = value; Changed(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => triangleArray;
        set
        {
            if (value.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)vertexArray.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertexArray.Length} vertices", nameof(value));
            triangleArray = value;
            Changed();
        }
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Changed();
    }

    private void Changed() => version++;

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = vertexArray[0];
        var max = min;
        foreach (var v in vertexArray)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }

    /// <summary>Normals averaged from the faces around each vertex (unshared vertices give flat shading).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        for (int t = 0; t + 2 < triangleArray.Length; t += 3)
        {
            int a = triangleArray[t], b = triangleArray[t + 1], c = triangleArray[t + 2];
            var face = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Sets every vertex to one colour (the low-poly look colours whole parts).</summary>
    public void SetColor(Color color)
    {
        var c = Color32.From(color);
        var arr = new Color32[vertexArray.Length];
        Array.Fill(arr, c);
        colors = arr;
    }

    /// <summary>A deep copy that can be changed without touching this mesh.</summary>
    public Mesh Clone() => new(name)
    {
        vertexArray = (Vector3[])vertexArray.Clone(),
        normalArray = (Vector3[])normalArray.Clone(),
        colorArray = (Color32[])colorArray.Clone(),
        uvArray = (Vector2[])uvArray.Clone(),
        triangleArray = (int[])triangleArray.Clone(),
        bounds = bounds,
    };
}
