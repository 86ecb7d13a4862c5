/*
 * Builds one Jitter sphere from a local centre and radius, scaled when CreateShapes runs, so both
 * setters mark the shape dirty.
 */
using Jitter2.Collision.Shapes;

namespace Avtopark.Engine;

/// <summary>A sphere collider of <see cref="radius"/> around <see cref="center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; MarkShapeDirty(); }
    }

    public float radius
    {
        get => radiusValue;
        set { radiusValue = value; MarkShapeDirty(); }
    }

    internal override IEnumerable<(RigidBodyShape, Vector3)> CreateShapes(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        // A sphere cannot stretch, so the largest absolute axis scale wins: radius 0.5 at scale
        // (1, -3, 2) gives 1.5.
        float r = MathF.Max(1e-3f, radiusValue * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        yield return (new SphereShape(r), centerValue * scale);
    }
}
