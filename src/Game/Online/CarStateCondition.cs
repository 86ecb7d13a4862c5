namespace Avtopark.Game.Online;

/// <summary>When a value of the car state is part of a serialisation.</summary>
public enum CarStateCondition
{
    Always,

    /// <summary>Only in the arena (health).</summary>
    Arena,

    /// <summary>Only in the arena and for the robot car (its AI driver's values).</summary>
    ArenaRobot,
}
