namespace Avtopark.Engine;

/// <summary>One live particle; its position is in world or emitter space by the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;
    public float age;
    public float lifetime;
    public float rotation;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}
