namespace Avtopark.Engine;

/// <summary>
/// Clips the element's children to its rectangle, both when drawn and when pressed: the rows of a
/// scrolled list that have moved out of view are neither seen nor hit.
/// </summary>
public sealed class RectMask : Behaviour
{
    public RectTransform rectTransform => gameObject.MakeRectTransform();

    protected override void Awake() => gameObject.MakeRectTransform();
}
