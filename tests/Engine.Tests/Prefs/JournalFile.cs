using System.Buffers.Binary;
using System.Text;

namespace Avtopark.Engine.Tests.Prefs;

/// <summary>
/// Writes a profile journal file as the game leaves it on disk: records of
/// <c>[u32 body length][u32 FNV-1a hash of the body][body]</c>, the body an operation byte, the key and the
/// value; the first record names the file's generation.
/// </summary>
internal static class JournalFile
{
    private const byte OpSetInt = 1, OpSetString = 3, OpDelete = 4, OpGeneration = 6;

    public static byte[] SetInt(string key, int value) => Body(OpSetInt, key, Int(value));

    public static byte[] SetString(string key, string value) => Body(OpSetString, key, [.. Int(Encoding.UTF8.GetByteCount(value)), .. Encoding.UTF8.GetBytes(value)]);

    public static byte[] Delete(string key) => Body(OpDelete, key, []);

    public static void Write(string path, int generation, params byte[][] records)
    {
        using var file = File.Create(path);
        foreach (var body in records.Prepend(Body(OpGeneration, "", Int(generation))))
        {
            file.Write(Int(body.Length));
            var hash = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(hash, Hash(body));
            file.Write(hash);
            file.Write(body);
        }
    }

    private static byte[] Body(byte op, string key, byte[] value) => [op, .. Int(Encoding.UTF8.GetByteCount(key)), .. Encoding.UTF8.GetBytes(key), .. value];

    private static byte[] Int(int value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        return b;
    }

    private static uint Hash(byte[] data)
    {
        uint h = 2166136261;
        foreach (var b in data) h = (h ^ b) * 16777619;
        return h;
    }
}
