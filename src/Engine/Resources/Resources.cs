namespace Avtopark.Engine;

/// <summary>
/// Assets by path: prefabs, sprites, textures, audio clips, materials and data assets that the game's
/// content registered. A missing path (or one of another type) returns null and is logged.
/// </summary>
public static class Resources
{
    private static Dictionary<string, object> Table => EngineContext.Current.ResourceTable;

    public static void Register(string path, object asset) => Table[path] = asset;

    /// <summary>Registers a prefab under its path, named after the last part of the path.</summary>
    public static Prefab RegisterPrefab(string path, Func<GameObject> build)
    {
        var prefab = new Prefab(path[(path.LastIndexOf('/') + 1)..], build);
        Table[path] = prefab;
        return prefab;
    }

    /// <summary>Registers an asset that is made on first load (textures and meshes that cost time to build).</summary>
    public static void RegisterLazy<T>(string path, Func<T> create) where T : class => Table[path] = new Lazy<T>(create);

    public static T? Load<T>(string path) where T : class
    {
        if (Table.TryGetValue(path, out var asset))
        {
            if (asset is Lazy<T> lazy) return lazy.Value;
            if (asset is T t) return t;
            Debug.LogError($"Resource '{path}' is a {Describe(asset)}, not a {typeof(T).Name}");
            return null;
        }
        Debug.LogError($"Resource '{path}' not found");
        return null;
    }

    public static bool Exists(string path) => Table.ContainsKey(path);

    /// <summary>Every asset of type T directly or indirectly under the folder, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = folder.TrimEnd('/') + "/";
        var result = new List<(string, T)>();
        foreach (var (path, asset) in Table)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var value = asset is Lazy<T> lazy ? lazy.Value : asset as T;
            if (value is not null) result.Add((path, value));
        }
        result.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return result.Select(r => r.Item2).ToArray();
    }

    private static string Describe(object asset)
    {
        var type = asset.GetType();
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Lazy<>) ? type.GetGenericArguments()[0].Name : type.Name;
    }
}
