namespace Avtopark.Engine;

/// <summary>
/// What the UI wants drawn this frame, in order (later on top), in screen pixels with the origin at the
/// bottom left. The UI toolkit fills it after LateUpdate; the renderer draws it after the 3D cameras.
/// Keeps the renderer free of UI rules and the UI free of the graphics library.
/// </summary>
public sealed class UIDrawList
{
    public readonly List<UIDrawCommand> Commands = new();

    public void Clear() => Commands.Clear();

    public void Add(in UIDrawCommand command) => Commands.Add(command);
}
