/*
 * Wraps a 32-bit mask in which bit n stands for layer n, and converts to and from int implicitly.
 * The layer names sit in one static table of 32 slots shared by the whole process, and reads and
 * writes of it after its creation go through one lock.
 */
namespace Avtopark.Engine;

/// <summary>Named layers 0-31 and bit masks of them, for ray casts and the collision matrix.</summary>
public struct LayerMask(int value)
{
    private static readonly string[] Names = CreateNames();
    private static readonly Lock NamesLock = new();

    public int value = value;

    private static string[] CreateNames()
    {
        var names = new string[32];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    /// <summary>Gives a layer its name (content does this once at start).</summary>
    public static void SetLayerName(int layer, string name)
    {
        lock (NamesLock) Names[layer] = name;
    }

    /// <summary>
    /// Compares names exactly, case included, and returns the lowest matching index, or -1 when no
    /// layer has the name.
    /// </summary>
    public static int NameToLayer(string name)
    {
        lock (NamesLock)
        {
            for (int i = 0; i < 32; i++)
                if (Names[i] == name) return i;
        }
        return -1;
    }

    public static string LayerToName(int layer)
    {
        lock (NamesLock) return layer is >= 0 and < 32 ? Names[layer] ?? "" : "";
    }

    /// <summary>
    /// Unknown names add no bit: "Default" and "Water" give 1 | 16 = 17.
    /// </summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static implicit operator int(LayerMask m) => m.value;

    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = ~0;
}
