/*
 * Turns a run-time value into a one-byte tag plus payload and back again, so that the receiver
 * needs no schema. Write picks the tag from the value's type, Read rebuilds the value from the
 * tag, and Skip walks the same bytes without returning anything. These three and IsSupported must
 * agree on types, sizes and nesting, so a new tag has to be handled in each. WriteTable and
 * ReadTable add keys and a count on top. No state is kept here: progress lives in the writer's
 * length and the reader's position. Unsendable values raise NotSupportedException, malformed input
 * ProtocolException.
 */
using System.Numerics;

namespace Avtopark.Net.Protocol;

/// <summary>
/// Tagged values: the one encoding shared by player properties, RPC arguments and state streams.
/// Enums travel as their 32-bit value. Readers check every tag, length and nesting depth.
/// </summary>
public static class ValueCodec
{
    /// <summary>
    /// Quoted in the message of Write's default case. It is plain text that nothing checks against
    /// the switches, so it has to be updated by hand with them.
    /// </summary>
    public const string SupportedTypes =
        "null, bool, byte, short, int, long, float, double, string, enum, Vector2, Vector3, Quaternion, " +
        "byte[], int[], float[], string[] and object[] of those";

    /// <summary>Whether <paramref name="value"/> can be written; used to refuse a bad argument before anything is sent.</summary>
    public static bool IsSupported(object? value, int depth = 0) => value switch
    {
        null or bool or byte or short or int or long or float or double or string => true,
        Vector2 or Vector3 or Quaternion or byte[] or int[] or float[] or string[] => true,
        Enum e => Enum.GetUnderlyingType(e.GetType()) is var t && (t == typeof(int) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(ushort)),
        object?[] items => depth < ProtocolConstants.MaxNestingDepth && Array.TrueForAll(items, item => IsSupported(item, depth + 1)),
        _ => false,
    };

    /// <summary>
    /// Appends one value; depth counts the object[] levels around it. Output goes straight into the
    /// writer, so a throw at a nested item leaves the tag, count and earlier items behind, and the
    /// caller has to drop that buffer.
    /// </summary>
    public static void Write(WireWriter w, object? value, int depth = 0)
    {
        switch (value)
        {
            case null: w.WriteByte((byte)ValueTag.Null); break;
            // The tag itself carries the bool, so it takes one byte in all, while an int takes
            // five: tag plus four.
            case bool b: w.WriteByte((byte)(b ? ValueTag.True : ValueTag.False)); break;
            case byte v: w.WriteByte((byte)ValueTag.Byte); w.WriteByte(v); break;
            case short v: w.WriteByte((byte)ValueTag.Int16); w.WriteInt16(v); break;
            case int v: w.WriteByte((byte)ValueTag.Int32); w.WriteInt32(v); break;
            case long v: w.WriteByte((byte)ValueTag.Int64); w.WriteInt64(v); break;
            case float v: w.WriteByte((byte)ValueTag.Single); w.WriteSingle(v); break;
            case double v: w.WriteByte((byte)ValueTag.Double); w.WriteDouble(v); break;
            case string v: w.WriteByte((byte)ValueTag.String); w.WriteString(v); break;
            case Vector2 v: w.WriteByte((byte)ValueTag.Vector2); w.WriteSingle(v.X); w.WriteSingle(v.Y); break;
            case Vector3 v: w.WriteByte((byte)ValueTag.Vector3); w.WriteVector3(v); break;
            case Quaternion v: w.WriteByte((byte)ValueTag.Quaternion); w.WriteQuaternion(v); break;
            case byte[] v:
                CheckLength(v.Length);
                w.WriteByte((byte)ValueTag.ByteArray);
                w.WriteUInt16((ushort)v.Length);
                w.WriteBytes(v);
                break;
            // The runtime also matches a boxed uint[] or an array of int-backed enums here; the
            // receiver gets an int[].
            case int[] v:
                CheckLength(v.Length);
                w.WriteByte((byte)ValueTag.Int32Array);
                w.WriteUInt16((ushort)v.Length);
                foreach (int item in v) w.WriteInt32(item);
                break;
            case float[] v:
                CheckLength(v.Length);
                w.WriteByte((byte)ValueTag.SingleArray);
                w.WriteUInt16((ushort)v.Length);
                foreach (float item in v) w.WriteSingle(item);
                break;
            // Has to precede the object?[] case: through array covariance a string[] is also an
            // object[], and would then carry a tag per item.
            case string[] v:
                CheckLength(v.Length);
                w.WriteByte((byte)ValueTag.StringArray);
                w.WriteUInt16((ushort)v.Length);
                // Items here are a length and bytes with no tag of their own, so null has no
                // encoding; an object[] can hold one.
                foreach (string item in v) w.WriteString(item ?? throw new NotSupportedException("A string[] sent over the network may not hold null"));
                break;
            // IsSupported admits only underlying types whose whole range fits an int, so the
            // conversion cannot overflow; an enum over uint or long falls through to the default
            // case. The enum type is not sent: a byte enum of value 200 is read back as the int
            // 200.
            case Enum e when IsSupported(e):
                w.WriteByte((byte)ValueTag.Int32);
                w.WriteInt32(Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case object?[] v:
                // The outermost array is at depth 0, so with a limit of 4 the depths 0 to 3 pass
                // and a fifth level throws. Read and Skip apply the same bound.
                if (depth >= ProtocolConstants.MaxNestingDepth)
                    throw new NotSupportedException($"Arrays nested deeper than {ProtocolConstants.MaxNestingDepth} cannot be sent");
                CheckLength(v.Length);
                w.WriteByte((byte)ValueTag.ObjectArray);
                w.WriteUInt16((ushort)v.Length);
                foreach (object? item in v) Write(w, item, depth + 1);
                break;
            default:
                // Null was taken by the first case, so GetType has an object to work on.
                throw new NotSupportedException($"A value of type {value.GetType().FullName} cannot be sent; supported: {SupportedTypes}");
        }
    }

    /// <summary>
    /// Consumes exactly one value and leaves the reader on the byte after it; leftover bytes are
    /// for the caller to check. A null result is a decoded null, since failures throw.
    /// </summary>
    public static object? Read(WireReader r, int depth = 0)
    {
        // Taken before the tag is read, so that errors point at the tag and not at the byte behind
        // it.
        int at = r.Position;
        var tag = (ValueTag)r.ReadByte("value tag");
        switch (tag)
        {
            case ValueTag.Null: return null;
            case ValueTag.False: return false;
            case ValueTag.True: return true;
            case ValueTag.Byte: return r.ReadByte("byte value");
            case ValueTag.Int16: return r.ReadInt16("short value");
            case ValueTag.Int32: return r.ReadInt32("int value");
            case ValueTag.Int64: return r.ReadInt64("long value");
            case ValueTag.Single: return r.ReadSingle("float value");
            case ValueTag.Double: return r.ReadDouble("double value");
            case ValueTag.String: return r.ReadString("string value");
            // Arguments are evaluated left to right, which makes the constructor's order the wire
            // order.
            case ValueTag.Vector2: return new Vector2(r.ReadSingle("vector2.x"), r.ReadSingle("vector2.y"));
            case ValueTag.Vector3: return new Vector3(r.ReadSingle("vector3.x"), r.ReadSingle("vector3.y"), r.ReadSingle("vector3.z"));
            case ValueTag.Quaternion:
                return new Quaternion(r.ReadSingle("quaternion.x"), r.ReadSingle("quaternion.y"), r.ReadSingle("quaternion.z"), r.ReadSingle("quaternion.w"));
            case ValueTag.ByteArray:
                // ReadBytes returns a view into the message buffer; ToArray gives the value bytes
                // of its own.
                return r.ReadBytes(r.ReadCount("byte[] length", ProtocolConstants.MaxArrayLength), "byte[] items").ToArray();
            case ValueTag.Int32Array:
            {
                // ReadCount refuses more than 4096 before the array is created, so a count can ask
                // for 16 KiB at most.
                var items = new int[r.ReadCount("int[] length", ProtocolConstants.MaxArrayLength)];
                for (int i = 0; i < items.Length; i++) items[i] = r.ReadInt32("int[] item");
                return items;
            }
            case ValueTag.SingleArray:
            {
                var items = new float[r.ReadCount("float[] length", ProtocolConstants.MaxArrayLength)];
                for (int i = 0; i < items.Length; i++) items[i] = r.ReadSingle("float[] item");
                return items;
            }
            case ValueTag.StringArray:
            {
                var items = new string[r.ReadCount("string[] length", ProtocolConstants.MaxArrayLength)];
                for (int i = 0; i < items.Length; i++) items[i] = r.ReadString("string[] item");
                return items;
            }
            case ValueTag.ObjectArray:
            {
                if (depth >= ProtocolConstants.MaxNestingDepth)
                    throw new ProtocolException($"object[] at byte {at} is nested deeper than {ProtocolConstants.MaxNestingDepth}");
                var items = new object?[r.ReadCount("object[] length", ProtocolConstants.MaxArrayLength)];
                for (int i = 0; i < items.Length; i++) items[i] = Read(r, depth + 1);
                return items;
            }
            default:
                throw new ProtocolException($"unknown value tag {(byte)tag} at byte {at}");
        }
    }

    /// <summary>Checks one value without building it; the server validates what it only relays.</summary>
    public static void Skip(WireReader r, int depth = 0)
    {
        // Must advance exactly as far as Read would: PropertyTable and ValueList slice from a
        // start position to wherever this stops, and the next key or value is read from there.
        int at = r.Position;
        var tag = (ValueTag)r.ReadByte("value tag");
        switch (tag)
        {
            case ValueTag.Null or ValueTag.False or ValueTag.True: return;
            case ValueTag.Byte: r.ReadBytes(1, "byte value"); return;
            case ValueTag.Int16: r.ReadBytes(2, "short value"); return;
            case ValueTag.Int32 or ValueTag.Single: r.ReadBytes(4, "32-bit value"); return;
            case ValueTag.Int64 or ValueTag.Double: r.ReadBytes(8, "64-bit value"); return;
            case ValueTag.Vector2: r.ReadBytes(8, "vector2"); return;
            case ValueTag.Vector3: r.ReadBytes(12, "vector3"); return;
            case ValueTag.Quaternion: r.ReadBytes(16, "quaternion"); return;
            // Decoded, not stepped over, because the length limit and UTF-8 validity have to be
            // checked too; the string is dropped.
            case ValueTag.String: r.ReadString("string value"); return;
            case ValueTag.ByteArray: r.ReadBytes(r.ReadCount("byte[] length", ProtocolConstants.MaxArrayLength), "byte[] items"); return;
            // Three items advance 12 bytes in one bounds check. The capped count keeps the product
            // at 16,384 or less.
            case ValueTag.Int32Array: r.ReadBytes(4 * r.ReadCount("int[] length", ProtocolConstants.MaxArrayLength), "int[] items"); return;
            case ValueTag.SingleArray: r.ReadBytes(4 * r.ReadCount("float[] length", ProtocolConstants.MaxArrayLength), "float[] items"); return;
            case ValueTag.StringArray:
            {
                int count = r.ReadCount("string[] length", ProtocolConstants.MaxArrayLength);
                for (int i = 0; i < count; i++) r.ReadString("string[] item");
                return;
            }
            case ValueTag.ObjectArray:
            {
                if (depth >= ProtocolConstants.MaxNestingDepth)
                    throw new ProtocolException($"object[] at byte {at} is nested deeper than {ProtocolConstants.MaxNestingDepth}");
                int count = r.ReadCount("object[] length", ProtocolConstants.MaxArrayLength);
                for (int i = 0; i < count; i++) Skip(r, depth + 1);
                return;
            }
            default:
                // An unknown tag has no known length, so there is no way to step past it to the
                // next value.
                throw new ProtocolException($"unknown value tag {(byte)tag} at byte {at}");
        }
    }

    /// <summary>A property table: count, then key and value pairs. Null values mean "remove this key".</summary>
    public static void WriteTable(WireWriter w, IEnumerable<KeyValuePair<string, object?>> table)
    {
        // The sequence has no count up front, so a zero is written and patched once the loop ends.
        // The position is remembered because the table may follow other fields.
        int countAt = w.Length;
        w.WriteUInt16(0);
        int count = 0;
        foreach (var (key, value) in table)
        {
            // Counts before writing: the 64th entry passes, and the 65th throws before its key is
            // written, with the count still unpatched at zero.
            if (++count > ProtocolConstants.MaxPropertiesPerMessage)
                throw new NotSupportedException($"At most {ProtocolConstants.MaxPropertiesPerMessage} properties can be set in one call");
            w.WriteString(key, ProtocolConstants.MaxKeyBytes);
            Write(w, value);
        }
        w.PatchUInt16(countAt, (ushort)count);
    }

    /// <summary>
    /// Does not require the message to end here, so more fields may follow the table.
    /// </summary>
    public static Dictionary<string, object?> ReadTable(WireReader r)
    {
        int count = r.ReadCount("property count", ProtocolConstants.MaxPropertiesPerMessage);
        var table = new Dictionary<string, object?>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadName("property key", ProtocolConstants.MaxKeyBytes);
            // A repeated key overwrites the earlier one, so the result can hold fewer entries than
            // the count. A removal stays in as a key with a null value.
            table[key] = Read(r);
        }
        return table;
    }

    /// <summary>
    /// Runs before the length is cast to ushort, which would otherwise wrap: 65,537 items would be
    /// announced as 1.
    /// </summary>
    internal static void CheckLength(int length)
    {
        if (length > ProtocolConstants.MaxArrayLength)
            throw new NotSupportedException($"Arrays sent over the network hold at most {ProtocolConstants.MaxArrayLength} items, not {length}");
    }
}
