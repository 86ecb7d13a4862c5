using Avtopark.Game.Core;

namespace Avtopark.Game.Play;

/// <summary>
/// One kind of game in the play scene (free ride, pursuit, online race, arena). The scene's controller,
/// <see cref="GameScript"/>, makes the one its <see cref="GameManager.gameType"/> names when it wakes, lets it
/// set up the game, calls it every frame and ends it when the scene goes; the mode reaches the scene's
/// panels, cameras and holders through the controller.
/// </summary>
public abstract class PlayMode(GameScript script)
{
    /// <summary>The play scene's controller: its scene objects and the routines it runs for the mode.</summary>
    protected GameScript script { get; } = script;

    /// <summary>The kind of game this mode plays.</summary>
    public abstract Enums.GameType gameType { get; }

    /// <summary>Sets the game up; called once the controller has done the start-up every game shares.</summary>
    public abstract void Begin();

    /// <summary>Called every frame after the controller's own work.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Removes what <see cref="Begin"/> subscribed; called when the play scene unloads.</summary>
    public virtual void End()
    {
    }
}
