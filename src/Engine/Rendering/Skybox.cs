namespace Avtopark.Engine;

/// <summary>On a camera: draws this sky instead of the scene's (a garage backdrop, a menu camera).</summary>
public sealed class Skybox : Behaviour
{
    public Material? material;
}
