/*
 * Ranks shadow detail for QualityLevel, which starts at HardOnly, although the enum's zero value
 * is Disable.
 */
namespace Avtopark.Engine;

public enum ShadowQuality
{
    Disable,
    HardOnly,
    All,
}
