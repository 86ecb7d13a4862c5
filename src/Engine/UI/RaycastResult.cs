namespace Avtopark.Engine;

/// <summary>The UI object a pointer is over: the top-most graphic that takes hits, or none.</summary>
public readonly record struct RaycastResult(GameObject? gameObject, Vector2 screenPosition)
{
    public bool isValid => gameObject is not null;
}
