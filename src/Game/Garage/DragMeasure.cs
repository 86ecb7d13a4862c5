using Avtopark.Game.Frontend;

namespace Avtopark.Game.Garage;

/// <summary>Reads how far a held press has moved from where it started, for the drag fields.</summary>
internal static class DragMeasure
{
    /// <summary>
    /// The drag of the press registered under <paramref name="name"/>, and the record's position moved to
    /// the pointer; null when nothing is registered. A pointer id that is no current touch index is the mouse.
    /// </summary>
    public static Vector2? Read(string name, ref int pointerId)
    {
        var info = InputManager.getTouchData(name);
        if (info is null) return null;
        pointerId = info.pointerId;
        var now = pointerId >= 0 && pointerId < Input.touchCount
            ? Input.GetTouch(pointerId).position
            : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        info.position = now;
        return now - info.pressPosition;
    }
}
