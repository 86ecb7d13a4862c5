namespace Avtopark.Engine;

public enum UIDrawKind
{
    /// <summary>A rectangle filled with <see cref="UIDrawCommand.Color"/>, textured by the sprite when one is set.</summary>
    Quad,

    /// <summary>A text run laid out inside <see cref="UIDrawCommand.Rect"/>.</summary>
    Text,

    /// <summary>
    /// Clip later commands to <see cref="UIDrawCommand.Rect"/> until the matching <see cref="PopClip"/>. The
    /// rectangle is already cut to any enclosing clip, so it can be used as the scissor as it is.
    /// </summary>
    PushClip,

    PopClip,
}
