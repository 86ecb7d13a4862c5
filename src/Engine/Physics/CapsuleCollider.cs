/*
 * Builds one capsule shape from centre, radius, full height and axis. Each setter marks the shape
 * dirty, and CreateShapes splits the scale into a part along the axis and a part across it.
 */
using Jitter2.Collision.Shapes;

namespace Avtopark.Engine;

/// <summary>A capsule collider: <see cref="height"/> end to end (caps included) along the local axis <see cref="direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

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

    public float height
    {
        get => heightValue;
        set { heightValue = value; MarkShapeDirty(); }
    }

    public int direction
    {
        get => directionValue;
        // Out-of-range values are pulled in, so 5 becomes 2 (Z).
        set { directionValue = Math.Clamp(value, 0, 2); MarkShapeDirty(); }
    }

    internal override IEnumerable<(RigidBodyShape, Vector3)> CreateShapes(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = directionValue switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        // A capsule stays round, so the larger cross scale wins: radius 0.5 along Y with scale (1,
        // 2, 3) becomes 1.5.
        float across = directionValue switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(1e-3f, radiusValue * across);
        // CapsuleShape takes the straight part without caps: height 2 and radius 0.5 leave 1. A
        // height below both radii leaves 0, a sphere.
        float length = MathF.Max(0f, heightValue * along - 2f * r);
        RigidBodyShape capsule = new CapsuleShape(r, length);
        // The library's capsule runs along Y; turn it onto the chosen axis.
        if (directionValue != 1)
        {
            var turn = directionValue == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            capsule = new TransformedShape(capsule, Jitter2.LinearMath.JVector.Zero, turn.ToJMatrix());
        }
        yield return (capsule, centerValue * scale);
    }
}
