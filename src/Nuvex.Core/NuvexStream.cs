using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Avtopark.Net.Protocol;

namespace Avtopark.Net;

/// <summary>
/// The ordered values of one serialisation of a view. The controlling client writes with <see cref="SendNext"/>;
/// every other client reads the same values back in the same order. Each value travels with its type, so a
/// reader that expects another type gets a clear error instead of garbage. A stream that came over the wire
/// reads its values straight from the received bytes, one at a time, so reading a number, a vector or a
/// packed payload builds nothing; it is only good while its event runs.
/// </summary>
public sealed class NuvexStream
{
    private readonly List<object?> _values;
    private int _readIndex;

    /// <summary>Set while the stream reads received bytes instead of <see cref="_values"/>.</summary>
    private WireReader? _wire;
    private int _wireCount;
    private int _writtenCount;

    /// <summary>An empty stream for writing, or a stream over values to read.</summary>
    public NuvexStream(bool isWriting, IEnumerable<object?>? values = null)
    {
        IsWriting = isWriting;
        _values = values == null ? [] : [.. values];
        if (isWriting)
        {
            _written = new WireWriter(64);
            foreach (object? value in _values)
                ValueCodec.Write(_written, value);
        }
    }

    /// <summary>A writing stream's values, encoded as they are sent (each with its tag), so nothing is kept boxed.</summary>
    private readonly WireWriter? _written;

    public bool IsWriting { get; }

    public bool IsReading => !IsWriting;

    /// <summary>Values written so far, or values the stream holds for reading.</summary>
    public int Count => _wire != null ? _wireCount : IsWriting ? _writtenCount : _values.Count;

    /// <summary>Values not read yet.</summary>
    public int Remaining => IsWriting ? 0 : Count - _readIndex;

    /// <summary>Appends a value: int, float, bool, string, an enum (sent as its int value), Vector3, Quaternion and a few more.</summary>
    public void SendNext(object? value)
    {
        if (!IsWriting)
            throw new InvalidOperationException("SendNext on a stream that is being read");
        if (!ValueCodec.IsSupported(value))
            throw new NotSupportedException($"Stream value #{_writtenCount + 1} of type {value!.GetType().Name} cannot be sent; supported: {ValueCodec.SupportedTypes}");
        int at = _written!.Length;
        try
        {
            ValueCodec.Write(_written, value);
        }
        catch
        {
            _written.Truncate(at);
            throw;
        }
        _writtenCount++;
    }

    /// <summary>
    /// Appends a value as <see cref="SendNext(object)"/> does; the numbers, flags, vectors and rotations the game
    /// sends most are written without boxing them.
    /// </summary>
    public void SendNext<T>(T value)
    {
        if (!IsWriting)
            throw new InvalidOperationException("SendNext on a stream that is being read");
        var w = _written!;
        if (typeof(T) == typeof(int))
        {
            w.WriteByte((byte)ValueTag.Int32);
            w.WriteInt32(Unsafe.As<T, int>(ref value));
        }
        else if (typeof(T) == typeof(float))
        {
            w.WriteByte((byte)ValueTag.Single);
            w.WriteSingle(Unsafe.As<T, float>(ref value));
        }
        else if (typeof(T) == typeof(bool))
        {
            w.WriteByte((byte)(Unsafe.As<T, bool>(ref value) ? ValueTag.True : ValueTag.False));
        }
        else if (typeof(T) == typeof(long))
        {
            w.WriteByte((byte)ValueTag.Int64);
            w.WriteInt64(Unsafe.As<T, long>(ref value));
        }
        else if (typeof(T) == typeof(double))
        {
            w.WriteByte((byte)ValueTag.Double);
            w.WriteDouble(Unsafe.As<T, double>(ref value));
        }
        else if (typeof(T) == typeof(Vector3))
        {
            w.WriteByte((byte)ValueTag.Vector3);
            w.WriteVector3(Unsafe.As<T, Vector3>(ref value));
        }
        else if (typeof(T) == typeof(Quaternion))
        {
            w.WriteByte((byte)ValueTag.Quaternion);
            w.WriteQuaternion(Unsafe.As<T, Quaternion>(ref value));
        }
        else
        {
            SendNext((object?)value);
            return;
        }
        _writtenCount++;
    }

    /// <summary>
    /// Appends a byte array as <see cref="SendNext(object)"/> does with a <c>byte[]</c> (readers read it the same
    /// way), from bytes the caller keeps: a payload packed into a kept buffer travels without an array of its own.
    /// </summary>
    public void SendBytes(ReadOnlySpan<byte> bytes)
    {
        if (!IsWriting)
            throw new InvalidOperationException("SendBytes on a stream that is being read");
        ValueCodec.CheckLength(bytes.Length);
        var w = _written!;
        w.WriteByte((byte)ValueTag.ByteArray);
        w.WriteUInt16((ushort)bytes.Length);
        w.WriteBytes(bytes);
        _writtenCount++;
    }

    /// <summary>Empties a writing stream so the next serialisation can reuse it.</summary>
    public void ClearWritten()
    {
        if (!IsWriting)
            throw new InvalidOperationException("ClearWritten on a stream that is being read");
        _written!.Reset();
        _writtenCount = 0;
    }

    /// <summary>The next value, whatever its type.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting)
            throw new InvalidOperationException("ReceiveNext on a stream that is being written");
        if (_readIndex >= Count)
            throw new InvalidOperationException($"The stream holds {Count} value(s); value #{_readIndex + 1} was read");
        if (_wire == null)
            return _values[_readIndex++];
        _readIndex++;
        return ValueCodec.Read(_wire);
    }

    /// <summary>The next value as <typeparamref name="T"/>; an enum reads the int it was sent as.</summary>
    public T ReceiveNext<T>()
    {
        if (_wire != null && TryReceiveBare(out T bare))
            return bare;
        int position = _readIndex + 1;
        object? value = ReceiveNext();
        if (value is T typed)
            return typed;
        if (typeof(T).IsEnum && value is int number)
            return (T)Enum.ToObject(typeof(T), number);
        throw new InvalidCastException(
            $"Stream value #{position} is {(value == null ? "null" : $"{value.GetType().Name} ({value})")}, not {typeof(T).Name}: " +
            "the writer and the reader disagree on the stream's layout");
    }

    public int ReceiveInt() => ReceiveNext<int>();

    public float ReceiveFloat() => ReceiveNext<float>();

    public bool ReceiveBool() => ReceiveNext<bool>();

    public string ReceiveString() => ReceiveNext<string>();

    public System.Numerics.Vector3 ReceiveVector3() => ReceiveNext<System.Numerics.Vector3>();

    public System.Numerics.Quaternion ReceiveQuaternion() => ReceiveNext<System.Numerics.Quaternion>();

    public TEnum ReceiveEnum<TEnum>() where TEnum : struct, Enum => ReceiveNext<TEnum>();

    public long ReceiveLong() => ReceiveNext<long>();

    /// <summary>
    /// The next value, a byte array, without copying it when the stream came over the wire: the bytes are
    /// the received ones and good only while the stream's event runs (copy them to keep them).
    /// </summary>
    public ReadOnlyMemory<byte> ReceiveBytes()
    {
        if (_wire != null && _readIndex < _wireCount && !IsWriting && PeekTag() == ValueTag.ByteArray)
        {
            _wire.ReadByte();
            int length = _wire.ReadCount("byte[] length", ProtocolConstants.MaxArrayLength);
            int at = _wire.Position;
            _wire.ReadBytes(length, "byte[] items");
            _readIndex++;
            return _wire.SliceBytes(at).Memory;
        }
        return ReceiveNext<byte[]>();
    }

    /// <summary>Writes <paramref name="value"/> when writing, reads into it when reading: one method serves both sides.</summary>
    public void Serialize<T>(ref T value)
    {
        if (IsWriting)
            SendNext(value);
        else
            value = ReceiveNext<T>();
    }

    /// <summary>The next value without consuming it.</summary>
    public object? PeekNext()
    {
        if (IsWriting || _readIndex >= Count)
            return null;
        if (_wire == null)
            return _values[_readIndex];
        int at = _wire.Position;
        object? value = ValueCodec.Read(_wire);
        _wire.Seek(at);
        return value;
    }

    /// <summary>Writes the values as a value list (a count, then each tagged value).</summary>
    public void WriteTo(WireWriter w)
    {
        if (_wire != null)
            throw new InvalidOperationException("WriteTo on a stream that reads received bytes");
        if (_written != null)
        {
            w.WriteUInt16((ushort)_writtenCount);
            w.WriteBytes(_written.WrittenSpan);
            return;
        }
        w.WriteUInt16((ushort)_values.Count);
        foreach (object? value in _values)
            ValueCodec.Write(w, value);
    }

    /// <summary>A stream for reading the values of a value list that came over the wire.</summary>
    public static NuvexStream FromWire(WireBytes list) => new(isWriting: false, ValueList.Decode(list));

    /// <summary>
    /// Points this reading stream at a checked value list that came over the wire (see <see cref="ValueList.ReadFrom"/>),
    /// forgetting what it read before; one stream serves every state a client receives.
    /// </summary>
    internal void ResetToWire(WireBytes list)
    {
        if (IsWriting)
            throw new InvalidOperationException("A stream that is being written cannot read received bytes");
        _values.Clear();
        _readIndex = 0;
        _wire ??= new WireReader();
        if (MemoryMarshal.TryGetArray(list.Memory, out var segment) && segment.Array != null)
            _wire.Reset(segment.Array, segment.Offset, segment.Count);
        else
            _wire.Reset(list.Memory.ToArray(), 0, list.Length);
        _wireCount = _wire.ReadCount("value count", ProtocolConstants.MaxArrayLength);
    }

    /// <summary>Lets go of the received bytes once the event that read them is over.</summary>
    internal void Release()
    {
        _wire?.Reset([], 0, 0);
        _wireCount = 0;
        _readIndex = 0;
    }

    private ValueTag PeekTag() => (ValueTag)_wire!.RemainingSpan[0];

    /// <summary>Reads the next value straight into <typeparamref name="T"/> when its tag is that type's own; false leaves it unread.</summary>
    private bool TryReceiveBare<T>(out T value)
    {
        value = default!;
        if (IsWriting || _readIndex >= _wireCount)
            return false;
        var r = _wire!;
        var tag = PeekTag();
        if (typeof(T) == typeof(int) || (typeof(T).IsEnum && Unsafe.SizeOf<T>() == sizeof(int)))
        {
            if (tag != ValueTag.Int32) return false;
            r.ReadByte();
            int v = r.ReadInt32("int value");
            value = Unsafe.As<int, T>(ref v);
        }
        else if (typeof(T) == typeof(float))
        {
            if (tag != ValueTag.Single) return false;
            r.ReadByte();
            float v = r.ReadSingle("float value");
            value = Unsafe.As<float, T>(ref v);
        }
        else if (typeof(T) == typeof(bool))
        {
            if (tag is not (ValueTag.True or ValueTag.False)) return false;
            bool v = r.ReadByte() == (byte)ValueTag.True;
            value = Unsafe.As<bool, T>(ref v);
        }
        else if (typeof(T) == typeof(long))
        {
            if (tag != ValueTag.Int64) return false;
            r.ReadByte();
            long v = r.ReadInt64("long value");
            value = Unsafe.As<long, T>(ref v);
        }
        else if (typeof(T) == typeof(double))
        {
            if (tag != ValueTag.Double) return false;
            r.ReadByte();
            double v = r.ReadDouble("double value");
            value = Unsafe.As<double, T>(ref v);
        }
        else if (typeof(T) == typeof(Vector3))
        {
            if (tag != ValueTag.Vector3) return false;
            r.ReadByte();
            var v = new Vector3(r.ReadSingle("vector3.x"), r.ReadSingle("vector3.y"), r.ReadSingle("vector3.z"));
            value = Unsafe.As<Vector3, T>(ref v);
        }
        else if (typeof(T) == typeof(Quaternion))
        {
            if (tag != ValueTag.Quaternion) return false;
            r.ReadByte();
            var v = new Quaternion(r.ReadSingle("quaternion.x"), r.ReadSingle("quaternion.y"), r.ReadSingle("quaternion.z"), r.ReadSingle("quaternion.w"));
            value = Unsafe.As<Quaternion, T>(ref v);
        }
        else
        {
            return false;
        }
        _readIndex++;
        return true;
    }
}
