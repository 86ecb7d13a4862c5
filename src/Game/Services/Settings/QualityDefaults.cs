namespace Avtopark.Game.Services;

/// <summary>Graphics quality used until the player's stored choice is applied in the garage.</summary>
public sealed class QualityDefaults
{
    /// <summary>The quality level to start with: 1 low, 2 medium, 3 high.</summary>
    public int level { get; set; } = 2;

    /// <summary>Multiplies every level's draw distance (0.25-4); lower helps slow machines.</summary>
    public float drawDistanceScale { get; set; } = 1f;
}
