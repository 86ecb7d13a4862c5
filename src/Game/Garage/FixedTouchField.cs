namespace Avtopark.Game.Garage;

/// <summary>
/// The play scene's look field for the walking driver: like <see cref="test"/>, it measures the drag
/// of the finger holding it, but drops to zero as soon as the finger lifts so the look stops with it.
/// </summary>
public class FixedTouchField : Frontend.ClickableItem
{
    private sealed class Shared
    {
        public Vector2 touchDist;
    }

    public int PointerId;

    /// <summary>Drag distance since the press while held; zero otherwise.</summary>
    public static Vector2 TouchDist
    {
        get => ContextLocal<Shared>.Get(() => new Shared()).touchDist;
        set => ContextLocal<Shared>.Get(() => new Shared()).touchDist = value;
    }

    protected override void Update()
    {
        if (!pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        var drag = DragMeasure.Read(gameObject.name, ref PointerId);
        if (drag is { } d) TouchDist = d;
    }
}
