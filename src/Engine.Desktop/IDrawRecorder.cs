namespace Avtopark.Engine.Desktop;

/// <summary>
/// Told what the 3D pass draws, as it draws it: each camera with the view and projection handed to OpenGL,
/// then each mesh drawn for it with its material and world matrix (after culling). The replay benchmark
/// records a ride with it; the game itself sets none.
/// </summary>
public interface IDrawRecorder
{
    /// <param name="view">World to camera, mirrored along Z as OpenGL gets it.</param>
    void Camera(Camera camera, Matrix4x4 view, Matrix4x4 projection);

    void Mesh(Camera camera, Mesh mesh, Material material, Matrix4x4 world);
}
