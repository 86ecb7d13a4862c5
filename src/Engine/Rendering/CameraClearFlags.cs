namespace Avtopark.Engine;

/// <summary>What a camera fills its viewport with before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The active scene's sky (or the background colour when it has none).</summary>
    Skybox,
    SolidColor,

    /// <summary>Keeps the colour of cameras drawn before it, clears only depth (overlay cameras).</summary>
    Depth,
    Nothing,
}
