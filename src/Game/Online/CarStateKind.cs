namespace Avtopark.Game.Online;

/// <summary>What one value of the car state holds, and so how it travels.</summary>
public enum CarStateKind
{
    Float,
    Int,
    Bool,

    /// <summary>An enum value, sent as its 32-bit integer value.</summary>
    Enum,

    /// <summary>One float per wheel collider of the car, in wheel order.</summary>
    WheelFloats,
    Vector3,
    Quaternion,
    String,
}
