using Avtopark.Game.Core;

namespace Avtopark.Game.Pursuit;

/// <summary>World distance to the pursuit's kilometres and miles (the game's scale: 400 units a kilometre).</summary>
public static class UnitConverter
{
    public const float KM_PARAM = 400f;
    public const float MILE_PARAM = 640f;

    public static float distanceToKM(float value) => value / KM_PARAM;

    public static float distanceToMile(float value) => value / MILE_PARAM;

    public static float distanceTo(float value, Enums.SpeedType type) => type == Enums.SpeedType.MILE ? distanceToMile(value) : distanceToKM(value);
}
