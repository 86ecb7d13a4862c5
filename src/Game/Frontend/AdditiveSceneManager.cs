namespace Avtopark.Game.Frontend;

/// <summary>Loads the world map of the chosen game into the play scene once its controller exists.</summary>
public class AdditiveSceneManager : Behaviour
{
    /// <summary>Name of the world map loaded last; stays set after the play scene is gone.</summary>
    public static string worldSceneName = "";

    /// <summary>True once the world map is loaded and active.</summary>
    public bool canStart;
}
