namespace Avtopark.Net.Protocol;

/// <summary>An ordered list of tagged values on the wire (a count, then each value): RPC arguments and state streams.</summary>
public static class ValueList
{
    public static WireBytes Encode(IReadOnlyList<object?> values)
    {
        var w = new WireWriter(64);
        w.WriteUInt16((ushort)values.Count);
        foreach (object? value in values)
            ValueCodec.Write(w, value);
        return new WireBytes(w.ToArray());
    }

    public static object?[] Decode(WireBytes list, int maxCount = ProtocolConstants.MaxArrayLength)
    {
        var r = list.OpenReader();
        var values = new object?[r.ReadCount("value count", maxCount)];
        for (int i = 0; i < values.Length; i++)
            values[i] = ValueCodec.Read(r);
        r.ExpectEnd("value list");
        return values;
    }

    /// <summary>Reads and checks a list, returning its bytes; nothing is built.</summary>
    public static WireBytes ReadFrom(WireReader r, string what, int maxCount)
    {
        int at = r.Position;
        int count = r.ReadCount(what, maxCount);
        for (int i = 0; i < count; i++)
            ValueCodec.Skip(r);
        return r.SliceBytes(at);
    }
}
