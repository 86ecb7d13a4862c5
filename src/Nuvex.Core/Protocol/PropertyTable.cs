namespace Avtopark.Net.Protocol;

/// <summary>
/// A property table on the wire: a count, then key and tagged value pairs; a null value means "remove this
/// key". Clients encode and decode whole tables; the server keeps each value in its encoding.
/// </summary>
public static class PropertyTable
{
    public static readonly WireBytes Empty = new(new byte[2]);

    public static WireBytes Encode(IEnumerable<KeyValuePair<string, object?>> table)
    {
        var w = new WireWriter(64);
        ValueCodec.WriteTable(w, table);
        return new WireBytes(w.ToArray());
    }

    /// <summary>Encodes values that are already encoded, such as the server's copy of a player's properties.</summary>
    public static WireBytes EncodeRaw(IReadOnlyCollection<KeyValuePair<string, byte[]>> table)
    {
        var w = new WireWriter(64);
        w.WriteUInt16((ushort)table.Count);
        foreach (var (key, value) in table)
        {
            w.WriteString(key, ProtocolConstants.MaxKeyBytes);
            w.WriteBytes(value);
        }
        return new WireBytes(w.ToArray());
    }

    public static Dictionary<string, object?> Decode(WireBytes table, int maxCount = ProtocolConstants.MaxPropertiesPerPlayer)
    {
        var r = table.OpenReader();
        int count = r.ReadCount("property count", maxCount);
        var values = new Dictionary<string, object?>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadName("property key", ProtocolConstants.MaxKeyBytes);
            values[key] = ValueCodec.Read(r);
        }
        r.ExpectEnd("property table");
        return values;
    }

    /// <summary>Each key with its value's own encoding (null for a removal), in table order.</summary>
    public static void DecodeRaw(WireBytes table, List<(string Key, byte[]? Value)> into)
    {
        into.Clear();
        var r = table.OpenReader();
        int count = r.ReadCount("property count", ProtocolConstants.MaxPropertiesPerPlayer);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadName("property key", ProtocolConstants.MaxKeyBytes);
            int valueAt = r.Position;
            ValueCodec.Skip(r);
            var value = r.Slice(valueAt);
            into.Add((key, value.Length == 1 && value[0] == (byte)ValueTag.Null ? null : value.ToArray()));
        }
    }

    /// <summary>Reads and checks a whole table, returning its bytes; nothing is built.</summary>
    public static WireBytes ReadFrom(WireReader r, int maxCount)
    {
        int at = r.Position;
        int count = r.ReadCount("property count", maxCount);
        for (int i = 0; i < count; i++)
        {
            r.ReadName("property key", ProtocolConstants.MaxKeyBytes);
            ValueCodec.Skip(r);
        }
        return r.SliceBytes(at);
    }
}
