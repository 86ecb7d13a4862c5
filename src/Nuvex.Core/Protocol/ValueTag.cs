namespace Avtopark.Net.Protocol;

/// <summary>Type tag written before every value of a property table, an RPC argument list or a state stream.</summary>
public enum ValueTag : byte
{
    Null = 0,
    False = 1,
    True = 2,
    Byte = 3,
    Int16 = 4,
    Int32 = 5,
    Int64 = 6,
    Single = 7,
    Double = 8,
    String = 9,
    Vector2 = 10,
    Vector3 = 11,
    Quaternion = 12,
    ByteArray = 13,
    Int32Array = 14,
    SingleArray = 15,
    StringArray = 16,
    ObjectArray = 17,
}
