namespace Avtopark.Vehicles;

/// <summary>What an AI driver drives after.</summary>
public enum AIType
{
    FollowWaypoints,
    ChaseTarget,
}
