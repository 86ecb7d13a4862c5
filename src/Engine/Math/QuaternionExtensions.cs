/*
 * Lets callers write Quaternion.Euler(...) or q.eulerAngles by adding extension members that pass
 * straight on to MathUtil. The first block names a receiver and adds an instance property; the
 * second names only the type and adds static members. Rotation conventions are therefore changed
 * in MathUtil, not here.
 */
namespace Avtopark.Engine;

/// <summary>Euler-angle constructors and names for rotations in the engine's conventions.</summary>
public static class QuaternionExtensions
{
    extension(Quaternion q)
    {
        public Vector3 eulerAngles => MathUtil.ToEuler(q);
    }

    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;
        public static Quaternion Euler(float x, float y, float z) => MathUtil.Euler(x, y, z);
        public static Quaternion Euler(Vector3 degrees) => MathUtil.Euler(degrees);
        public static Quaternion LookRotation(Vector3 forward) => MathUtil.LookRotation(forward);
        public static Quaternion LookRotation(Vector3 forward, Vector3 up) => MathUtil.LookRotation(forward, up);
        public static Quaternion AngleAxis(float degrees, Vector3 axis) => MathUtil.AngleAxis(degrees, axis);
        public static Quaternion FromToRotation(Vector3 from, Vector3 to) => MathUtil.FromToRotation(from, to);
    }
}
