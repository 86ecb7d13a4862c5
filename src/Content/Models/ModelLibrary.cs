namespace Avtopark.Content.Models;

/// <summary>
/// Meshes, materials and pictures built once per running game and shared by every copy of a model, so
/// instantiating a car or a wheel costs no mesh building. Renderers that are recoloured take their own
/// material copy, so sharing never leaks a colour from one car to another.
/// </summary>
internal sealed class ModelLibrary
{
    private readonly Dictionary<string, object> items = new();

    private static ModelLibrary Current => ContextLocal<ModelLibrary>.Get(() => new ModelLibrary());

    public static T Get<T>(string key, Func<T> create) where T : class
    {
        var lib = Current;
        if (lib.items.TryGetValue(key, out var found)) return (T)found;
        var made = create();
        lib.items[key] = made;
        return made;
    }

    public static Material Paint(Color color, string name, float smoothness = 0.6f) =>
        Get("mat:" + name, () => new Material(color, name) { smoothness = smoothness, metallic = 0.2f });

    public static Material Matte(Color color, string name) => Get("mat:" + name, () => new Material(color, name));

    public static Material Chrome => Get("mat:Chrome", () => new Material(new Color(0.86f, 0.87f, 0.9f), "Chrome") { smoothness = 0.9f, metallic = 1f });

    public static Material Rubber => Matte(new Color(0.1f, 0.1f, 0.11f), "Rubber");

    /// <summary>Vertex colours only: faces keep the colours they were built with.</summary>
    public static Material VertexColored => Matte(Color.white, "VertexColored");

    public static Material Lamp(Color color, Color glow, string name) =>
        Get("mat:" + name, () => new Material(color, name) { emissionColor = glow, smoothness = 0.8f });

    /// <summary>The soft dark patch under a car or a wheel: see-through, unlit, faded to the edges.</summary>
    public static Material ContactShadow => Get("mat:ContactShadow", () => new Material(new Color(0, 0, 0, 0.55f), "ContactShadow")
    {
        transparent = true,
        unlit = true,
        mainTexture = ShadowTexture(),
        renderQueue = -10,
    });

    private static Texture2D ShadowTexture()
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "ContactShadow");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // A rounded rectangle that fades over its outer third.
                float u = MathF.Abs((x + 0.5f) / size * 2f - 1f), v = MathF.Abs((y + 0.5f) / size * 2f - 1f);
                float d = MathF.Pow(MathF.Pow(u, 4) + MathF.Pow(v, 4), 0.25f);
                float a = Math.Clamp((1f - d) / 0.35f, 0f, 1f);
                tex.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>An object that draws a mesh with a material, as a child of a parent.</summary>
    public static GameObject Part(string name, Transform? parent, Mesh mesh, Material material, Vector3? localPosition = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition ?? Vector3.Zero;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>A flat quad on the ground under a model, drawn with the contact shadow.</summary>
    public static GameObject Shadow(Transform parent, float width, float length)
    {
        var mesh = Get($"mesh:shadow:{width:0.###}:{length:0.###}", () => MeshBuilder.Plane(width, length, name: "ContactShadow"));
        var go = Part("Shadow", parent, mesh, ContactShadow, new Vector3(0, 0.012f, 0));
        var r = go.GetComponent<MeshRenderer>()!;
        r.castShadows = false;
        r.receiveShadows = false;
        r.shadowPatch = true;
        return go;
    }
}
