using Avtopark.Net.Protocol;

namespace Avtopark.Net;

/// <summary>
/// The ordered values of one serialisation of a view. The controlling client writes with <see cref="SendNext"/>;
/// every other client reads the same values back in the same order. Each value travels with its type, so a
/// reader that expects another type gets a clear error instead of garbage.
/// </summary>
public sealed class NuvexStream
{
    private readonly List<object?> _values;
    private int _readIndex;

    /// <summary>An empty stream for writing, or a stream over values to read.</summary>
    public NuvexStream(bool isWriting, IEnumerable<object?>? values = null)
    {
        IsWriting = isWriting;
        _values = values == null ? [] : [.. values];
    }

    public bool IsWriting { get; }

    public bool IsReading => !IsWriting;

    /// <summary>Values written so far, or values the stream holds for reading.</summary>
    public int Count => _values.Count;

    /// <summary>Values not read yet.</summary>
    public int Remaining => IsWriting ? 0 : _values.Count - _readIndex;

    /// <summary>Appends a value: int, float, bool, string, an enum (sent as its int value), Vector3, Quaternion and a few more.</summary>
    public void SendNext(object? value)
    {
        if (!IsWriting)
            throw new InvalidOperationException("SendNext on a stream that is being read");
        if (!ValueCodec.IsSupported(value))
            throw new NotSupportedException($"Stream value #{_values.Count + 1} of type {value!.GetType().Name} cannot be sent; supported: {ValueCodec.SupportedTypes}");
        _values.Add(value);
    }

    /// <summary>The next value, whatever its type.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting)
            throw new InvalidOperationException("ReceiveNext on a stream that is being written");
        if (_readIndex >= _values.Count)
            throw new InvalidOperationException($"The stream holds {_values.Count} value(s); value #{_readIndex + 1} was read");
        return _values[_readIndex++];
    }

    /// <summary>The next value as <typeparamref name="T"/>; an enum reads the int it was sent as.</summary>
    public T ReceiveNext<T>()
    {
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

    /// <summary>Writes <paramref name="value"/> when writing, reads into it when reading: one method serves both sides.</summary>
    public void Serialize<T>(ref T value)
    {
        if (IsWriting)
            SendNext(value);
        else
            value = ReceiveNext<T>();
    }

    /// <summary>The next value without consuming it.</summary>
    public object? PeekNext() => !IsWriting && _readIndex < _values.Count ? _values[_readIndex] : null;

    /// <summary>Writes the values as a value list (a count, then each tagged value).</summary>
    public void WriteTo(WireWriter w)
    {
        w.WriteUInt16((ushort)_values.Count);
        foreach (object? value in _values)
            ValueCodec.Write(w, value);
    }

    /// <summary>A stream for reading the values of a value list that came over the wire.</summary>
    public static NuvexStream FromWire(WireBytes list) => new(isWriting: false, ValueList.Decode(list));

    internal void Clear()
    {
        _values.Clear();
        _readIndex = 0;
    }
}
