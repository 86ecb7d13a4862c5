namespace Avtopark.Engine;

/// <summary>One piece of a merged mesh: a mesh placed by a row-vector transform, optionally recoloured.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Tint = null)
{
    public MeshPart(Mesh mesh) : this(mesh, Matrix4x4.Identity) { }

    /// <summary>A part moved, turned (Euler degrees) and scaled.</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Vector3? eulerAngles = null, Vector3? scale = null, Color? tint = null)
        => new(mesh,
            Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(eulerAngles ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(position),
            tint);
}
