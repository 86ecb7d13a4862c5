using System.Text;

namespace Avtopark.Net.Protocol;

/// <summary>
/// How property sizes are counted against the limits, the same on both ends: a property costs its key's
/// UTF-8 bytes plus its value's encoding. The client checks a write before it applies or sends it; the
/// server checks again before it stores anything.
/// </summary>
public static class PropertySizes
{
    public static int Entry(string key, int valueBytes) => Encoding.UTF8.GetByteCount(key) + valueBytes;

    /// <summary>Bytes of a value's encoding.</summary>
    public static int Value(object? value)
    {
        var w = new WireWriter(64);
        ValueCodec.Write(w, value);
        return w.Length;
    }

    /// <summary>Bytes of a player's table of decoded values.</summary>
    public static int Table(IEnumerable<KeyValuePair<string, object?>> table) => table.Sum(p => Entry(p.Key, Value(p.Value)));
}
