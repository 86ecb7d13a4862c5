namespace Avtopark.Engine;

/// <summary>A rectangle of a texture shown by UI images (icons, panels, arrows).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, string? name = null) : this(texture, new RectInt(0, 0, texture.width, texture.height), name)
    {
    }

    public Sprite(Texture2D texture, RectInt rect, string? name = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.name = name ?? texture.name;
    }

    public string name { get; set; }
    public Texture2D texture { get; }

    /// <summary>The part of the texture in pixels.</summary>
    public RectInt rect { get; }

    /// <summary>Border in pixels (left, bottom, right, top) kept unscaled when the image is drawn sliced (rounded panels).</summary>
    public Vector4 border { get; set; }
}
