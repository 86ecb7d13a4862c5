namespace Avtopark.Engine;

/// <summary>A colour as four bytes; the pixel format of textures.</summary>
public struct Color32(byte r, byte g, byte b, byte a)
{
    public byte r = r, g = g, b = b, a = a;

    public readonly Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color32 From(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
