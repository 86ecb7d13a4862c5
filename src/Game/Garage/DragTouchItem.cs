using Avtopark.Game.Frontend;

namespace Avtopark.Game.Garage;

/// <summary>
/// A touch item that measures how far the finger holding it has dragged since the press; the character
/// chooser ignores taps while that drag is wide. The distance drops to zero when the finger lifts, so a
/// swipe along the drivers doesn't keep swallowing the arrow taps that follow it.
/// </summary>
public class DragTouchItem : ClickableItem
{
    private sealed class Shared
    {
        public Vector2 touchDist;
    }

    public int PointerId;

    /// <summary>Drag distance of the item being held, in screen pixels.</summary>
    public static Vector2 TouchDist
    {
        get => ContextLocal<Shared>.Get(() => new Shared()).touchDist;
        set => ContextLocal<Shared>.Get(() => new Shared()).touchDist = value;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        TouchDist = Vector2.Zero;
    }

    protected override void Update()
    {
        if (!pressed) return;
        var drag = DragMeasure.Read(gameObject.name, ref PointerId);
        if (drag is { } d) TouchDist = d;
    }
}
