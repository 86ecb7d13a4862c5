using System.Collections.Immutable;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;
using Avtopark.Game.Online;
using Avtopark.Game.Play;
using Avtopark.Game.Pursuit;
using Avtopark.Vehicles;

namespace Avtopark.Game.Core;

/// <summary>
/// The game's state that outlives scenes: what the player chose in the garage (the kind of game, the one
/// source of the play scene's mode, the difficulty, the map), flags carried from one scene to the next, the
/// fixed pay figures of the arena, and the references through which the components of the current scene
/// find each other. What lasts one scene lives on that scene's own objects (the mode, the in-game menu, the
/// pursuit's level manager). One per running game, created on first access.
/// </summary>
public class GameManager
{
    public string choosedSceneName = "";
    public int currentStartPosIndex = -1;
    public bool blockRaycast;
    public bool buttonPressed;
    public bool fromGameToGarage;

    /// <summary>Whether the game chosen is the online race (the arena is <see cref="Enums.GameType.Arena"/>, not this).</summary>
    public bool isOnline => gameType == Enums.GameType.Online;

    public AdditiveSceneManager? additiveSceneManager;
    public GameScript? gameScript;
    public CarDataHolder? carDataHolder;
    public CarController? playerCarController;
    public PursuitLevelData? pursuitDataHolder;
    public Enums.GamePhase gamePhase = Enums.GamePhase.NotStarted;

    /// <summary>0 (no level) until the garage applies the stored quality.</summary>
    public Enums.Quality gameQuality;

    public Enums.GameType gameType = Enums.GameType.Local;
    public Enums.PursuitType pursuitType = Enums.PursuitType.Easy;

    /// <summary>The arena's pay for each destroyed opponent.</summary>
    public int moneyPerKill { get; } = 1000;

    /// <summary>The arena's pay for the last player standing.</summary>
    public int winnerDefaultMoney { get; } = 2000;

    /// <summary>Names given to computer-driven opponents.</summary>
    public ImmutableArray<string> playerNames { get; } =
    [
        "Felix", "Magnus", "Logan", "Roman", "Kylo", "Archie", "Leo", "Chuck", "Bernard", "Chester", "Clark",
        "Andy", "Amanda", "Amelia", "Chloe", "Scarlett", "Nora", "Elisa", "Charlotte", "Fiona", "Natalie",
    ];

    private GameManager()
    {
    }

    /// <summary>The running game's state; made on first access and never replaced.</summary>
    public static GameManager Instance => ContextLocal<GameManager>.Get(() => new GameManager());

    /// <summary>Ends the current level as failed, through the play scene's controller when there is one.</summary>
    public void doDeathAction()
    {
        if (Object.Alive(gameScript)) gameScript.levelFailedAction();
    }
}
