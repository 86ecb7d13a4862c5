namespace Avtopark.Game.Pursuit;

/// <summary>The pursuit level asset: the pursuit maps by difficulty and the levels per car.</summary>
public class PursuitLevelData
{
    /// <summary>Scene names of the pursuit maps, indexed by difficulty (Easy, Normal, Hard).</summary>
    public string[] sceneNames = [];
}
