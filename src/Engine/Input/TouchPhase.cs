namespace Avtopark.Engine;

/// <summary>Where a finger is in its press: just down, moving, still, lifted, or cancelled by the system.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
