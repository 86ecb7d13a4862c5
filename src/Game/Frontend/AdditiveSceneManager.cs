using System.Collections;
using Avtopark.Game.Core;

namespace Avtopark.Game.Frontend;

/// <summary>
/// Loads the world map of the chosen game into the play scene once its controller exists, makes the
/// map the active scene (its light, sky and new objects), then sets <see cref="canStart"/>. There is
/// no time-out: an unknown map name leaves the play scene waiting, as designed.
/// </summary>
public class AdditiveSceneManager : Behaviour
{
    // Kept per running game: a map chosen by one game stepped in this process must not send another
    // game waiting for a map it never loads.
    private sealed class Holder
    {
        public string name = "";
    }

    /// <summary>Name of the world map loaded last in this game; stays set after the play scene is gone.</summary>
    public static string worldSceneName
    {
        get => ContextLocal<Holder>.Peek()?.name ?? "";
        set => ContextLocal<Holder>.Get(() => new Holder()).name = value;
    }

    /// <summary>True once the world map is loaded and active.</summary>
    public bool canStart;

    protected override void Awake()
    {
        GameManager.Instance.additiveSceneManager = this;
        StartCoroutine(loadWorldWhenControllerExists());
    }

    private IEnumerator loadWorldWhenControllerExists()
    {
        var game = GameManager.Instance;
        while (!Object.Alive(game.gameScript)) yield return null;

        var name = ChooseWorldScene(game);
        if (name is null) yield break;
        worldSceneName = name;
        SceneManager.LoadSceneAsync(name, LoadSceneMode.Additive);

        while (!SceneManager.GetSceneByName(name).isLoaded) yield return null;
        SceneManager.SetActiveScene(SceneManager.GetSceneByName(name));
        canStart = true;
    }

    /// <summary>The world map for the game type; null (logged) when the pursuit data is missing.</summary>
    private static string? ChooseWorldScene(GameManager game)
    {
        switch (game.gameType)
        {
            case Enums.GameType.Pursuit:
            {
                var names = game.pursuitDataHolder?.scenes;
                int index = (int)game.pursuitType;
                if (names is null || index >= names.Length)
                {
                    Debug.LogError($"No pursuit map for difficulty {game.pursuitType}: the pursuit level data is missing or short");
                    return null;
                }
                Debug.Log($"Pursuit map: {names[index]}");
                return names[index];
            }
            case Enums.GameType.Arena:
                return "Arena";
            default:
            {
                var name = PlayerModel.instance.savedPositionSceneName;
                game.choosedSceneName = name;
                return name;
            }
        }
    }
}
