using Avtopark.Game.Core;

namespace Avtopark.Game.Play;

/// <summary>The controller of the play scene.</summary>
public class GameScript : Behaviour
{
    /// <summary>The map this controller's play scene belongs to.</summary>
    public Enums.Scenes scenes = Enums.Scenes.ModernCity;

    /// <summary>Ends the level as failed (the pursuit calls it when the player loses).</summary>
    public virtual void levelFailedAction()
    {
    }
}
