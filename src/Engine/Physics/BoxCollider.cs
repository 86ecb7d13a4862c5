/*
 * Turns a centre and a size into one box shape; setting either marks the shape dirty, and
 * CreateShapes scales both.
 */
using Jitter2.Collision.Shapes;

namespace Avtopark.Engine;

/// <summary>A box collider: <see cref="size"/> in the object's local axes around <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; MarkShapeDirty(); }
    }

    public Vector3 size
    {
        get => sizeValue;
        set { sizeValue = value; MarkShapeDirty(); }
    }

    internal override IEnumerable<(RigidBodyShape, Vector3)> CreateShapes(Vector3 scale)
    {
        // Abs keeps extents positive under mirrored scales, and the 1e-3 floor stops a flat box
        // from having no thickness.
        var s = Vector3.Abs(sizeValue * scale);
        s = Vector3.Max(s, new Vector3(1e-3f));
        yield return (new BoxShape(s.X, s.Y, s.Z), centerValue * scale);
    }
}
