/*
 * Sets the mode a ReflectionProbe holds; a new probe starts as Baked.
 */
namespace Avtopark.Engine;

public enum ReflectionProbeMode
{
    Baked,
    Realtime,

    /// <summary>Uses <see cref="ReflectionProbe.customBakedTexture"/>.</summary>
    Custom,
}
