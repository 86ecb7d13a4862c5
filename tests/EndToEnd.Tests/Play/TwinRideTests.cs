using Avtopark.EndToEnd.Tests.Support;
using Avtopark.Game.Core;

namespace Avtopark.EndToEnd.Tests.Play;

/// <summary>
/// Two free rides on different maps stepped at the same time on two threads of one process: each game
/// keeps its own world, so each loads its own map, opens its pause menu and drives exactly as alone.
/// </summary>
public sealed class TwinRideTests
{
    private const string Script = """
        wait-object Pause 60
        wait 1
        tap Pause
        wait-real 0.5
        tap ContinueButton
        wait 0.5
        key W 2
        wait 0.5
        quit
        """;

    /// <summary>
    /// The ride as seen from inside the game: scenes, car path and money, every tenth frame of running game time.
    /// The pause's frames are left out: its <c>wait-real</c> lasts wall-clock time, so how many frames it spans
    /// depends on how fast the machine steps them.
    /// </summary>
    private static string Ride(string map)
    {
        var folder = Directory.CreateTempSubdirectory("avtopark-twin-").FullName;
        try
        {
            PlayRun.Profile(folder, prefs =>
            {
                prefs.SetString("saved_scene_name_1", map);
                prefs.SetString("selectedLightMode", "DayLight");
            });
            var trace = new System.Text.StringBuilder();
            int frame = 0;
            bool paused = false;
            void Watch(EngineHost host) => host.FrameEnded += () =>
            {
                if (Time.timeScale == 0f)
                {
                    paused = true;
                    return;
                }
                var car = GameManager.Instance.gameScript?.playerCar;
                if (++frame % 10 != 0 || car is null || !car.IsAlive) return;
                var p = car.transform.position;
                trace.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"{frame} {SceneManager.GetActiveScene().name} {p.X:F3} {p.Y:F3} {p.Z:F3} {PlayerModel.instance.money}");
            };
            var report = PlayRun.Run(folder, Script, scene: "game", watch: Watch);
            Assert.Equal(new[] { "game", map }, report.GetProperty("loadedScenes").EnumerateArray().Select(e => e.GetString()));
            Assert.True(paused, "the ride never paused");
            return trace.ToString();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Two_rides_at_once_on_different_maps_each_play_as_alone()
    {
        string[] maps = ["Parkour", "ModernCity"];
        var alone = maps.Select(Ride).ToArray();
        var together = new string?[maps.Length];
        var failures = new Exception?[maps.Length];
        var threads = maps.Select((map, i) => new Thread(() =>
        {
            try { together[i] = Ride(map); }
            catch (Exception e) { failures[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        for (int i = 0; i < maps.Length; i++)
        {
            Assert.True(failures[i] is null, $"the {maps[i]} ride failed beside the other: {failures[i]}");
            Assert.Equal(alone[i], together[i]);
        }
    }
}
