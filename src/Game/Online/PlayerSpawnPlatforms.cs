namespace Avtopark.Game.Online;

/// <summary>An arena map's spawn platforms, one per start position, in the same order.</summary>
public class PlayerSpawnPlatforms : Behaviour
{
    public GameObject[] spawnPlatforms = [];
}
