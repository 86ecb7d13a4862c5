namespace Avtopark.Engine;

/// <summary>On a camera: turns on post-processing for it (at quality levels that allow it).</summary>
public sealed class PostProcessLayer : Behaviour
{
    /// <summary>Layers whose volumes this camera listens to.</summary>
    public int volumeLayer = -1;

    public bool antialiasing = true;
}
