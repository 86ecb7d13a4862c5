/*
 * Names the shadow choices a Light carries; new lights start at None.
 */
namespace Avtopark.Engine;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}
