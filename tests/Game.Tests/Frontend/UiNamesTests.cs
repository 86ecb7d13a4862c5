/*
 * Guards the link between the names that game code polls and the objects that scenes build. One
 * test opens each real scene and compares its object names with the string constants of a name
 * list. The other searches the game's source text for polls that use a typed literal, which the
 * first could not see. A new name list has to be added to both Screens and Lists to be covered.
 */
using System.Reflection;
using Avtopark.Content;
using Avtopark.Game.Core;
using Avtopark.Game.Frontend;
using Avtopark.Game.Garage;
using Avtopark.Game.Play;

namespace Avtopark.Game.Tests.Frontend;

/// <summary>
/// Every name a screen's code polls or looks up is the name of an object its scene builds, so no button
/// handler waits for a press that can never come.
/// </summary>
public class UiNamesTests
{
    /// <summary>The scenes as the player reaches them, and the name lists their code polls.</summary>
    public static TheoryData<string, string> Screens => new()
    {
        { "Garage", nameof(GarageNames) },
        { "Garage", nameof(SelectionNames) },
        { "Garage", nameof(CustomizationNames) },
        { "ChooseCharacter", nameof(CharacterNames) },
        { "game", nameof(HudNames) },
        { "game", nameof(DrivingControlsScript) },
        { "game", nameof(FuelIndicatorScript) },
    };

    /// <summary>
    /// Theory data carries plain strings, so this maps them back to types. The key is the type's
    /// own name, the same text that nameof gives in Screens.
    /// </summary>
    private static readonly Dictionary<string, Type> Lists = new[]
    {
        typeof(GarageNames), typeof(SelectionNames), typeof(CustomizationNames), typeof(CharacterNames),
        typeof(HudNames), typeof(DrivingControlsScript), typeof(FuelIndicatorScript),
    }.ToDictionary(t => t.Name);

    // Constants of these lists that are not object names.
    private static readonly HashSet<string> NotNames = [nameof(FuelIndicatorScript.FuelFreeMap)];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_polled_name_is_built_by_its_scene(string scene, string list)
    {
        using var host = Open(scene);
        // Covers every loaded scene, because a ride can have its world map loaded beside the play
        // scene. Inactive objects count too, since a panel may be built hidden and shown later.
        var built = host.Invoke(() => Enumerable.Range(0, SceneManager.sceneCount)
            .SelectMany(i => SceneManager.GetSceneAt(i).GetRootGameObjects())
            .SelectMany(root => root.GetComponentsInChildren<Transform>(includeInactive: true))
            .Select(t => t.gameObject.name)
            .ToHashSet(StringComparer.Ordinal));
        // Reads only public string constants; a static readonly field is not a literal and would
        // be passed over. NotNames is matched against the field's name, not its value.
        var polled = Lists[list].GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f is { IsLiteral: true } && f.FieldType == typeof(string) && !NotNames.Contains(f.Name))
            .Select(f => (string)f.GetRawConstantValue()!);
        var missing = polled.Except(built).ToArray();
        Assert.True(missing.Length == 0, $"{scene} builds nothing named {string.Join(", ", missing.Select(n => "\"" + n + "\""))} that {list} polls");
    }

    [Fact]
    public void The_game_polls_touches_by_the_shared_names_only()
    {
        // A name typed as a literal at the poll escapes the check above.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Avtopark.slnx"))) root = root.Parent;
        // Climbs from the test's output folder to the one holding the solution file. Null means
        // the test was run outside the source tree, where there is no code to search.
        Assert.NotNull(root);
        // Matches when a quote directly follows the opening bracket, so polls that pass a constant
        // don't count. Lines are tested one at a time.
        var poll = new System.Text.RegularExpressions.Regex(@"InputManager\.(getTouchBool|getSingleTouchBool|getTouchData|getSingleTouchData|registerTouch|unRegisterTouch)\(""");
        var literal = Directory.EnumerateFiles(Path.Combine(root.FullName, "src", "Game"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(l => poll.IsMatch(l.line))
            .Select(l => $"{Path.GetFileName(l.f)}:{l.i + 1}");
        Assert.Empty(literal);
    }

    /// <summary>
    /// Registers the real game content and opens the scene as a local game on the ModernCity map.
    /// The caller disposes the host.
    /// </summary>
    private static HeadlessHost Open(string scene)
    {
        var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameContent.Register();
            GameManager.Instance.gameType = Enums.GameType.Local;
            PlayerModel.instance.savedPositionSceneName = "ModernCity";
            SceneManager.LoadScene(scene);
        });
        // The play scene is ready only once the player's car is active, which can take many
        // frames, and gameScript may be null until then. The other scenes just get three frames to
        // build.
        if (scene == "game") Assert.True(host.RunUntil(() => GameManager.Instance.gameScript?.playerCar is { activeInHierarchy: true }, 20f), "the ride never started");
        else host.Step(3);
        return host;
    }
}
