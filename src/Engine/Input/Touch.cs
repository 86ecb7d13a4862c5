namespace Avtopark.Engine;

/// <summary>One finger on the screen this frame (on the desktop, the left mouse button is finger 0).</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public Vector2 rawPosition;
    public TouchPhase phase;
    public int tapCount;
}
