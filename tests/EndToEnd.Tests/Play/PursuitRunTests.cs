/*
 * Plays whole pursuits from the garage by handing a script to PlayRun.Run, then checks the JSON
 * report that comes back. The "pursuit" part of the report tells how the chase went, "scenes" the
 * path through the game and "prefs" what was stored in the profile. The first test also watches
 * every frame, because how the police behave around the timer's start can't be read from an
 * end-of-run report. The hard script serves two tests: one plays it through, the other cuts it
 * short and leaves by the pause menu.
 */
using System.Text.Json;
using Avtopark.EndToEnd.Tests.Support;
using Avtopark.Game.Core;
using Avtopark.Game.Pursuit;
using Avtopark.Vehicles;

namespace Avtopark.EndToEnd.Tests.Play;

/// <summary>Whole pursuits played from the garage by the scripts a player's taps would make.</summary>
public sealed class PursuitRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each run gets its own empty folder and no
    /// records or money carry over between tests.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-pursuit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Reads from beside the test binaries, so a .play file has to be copied to the build output or
    /// this throws.
    /// </summary>
    private static string Script(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Play", "Scripts", name));

    [Fact]
    public void A_hard_pursuit_with_the_car_standing_fails_by_police_contact_and_comes_back_to_the_pursuit_start()
    {
        // Starting sirensAtStart at -1 makes a timer that never ran look different from a start
        // with no sirens.
        int heldFrames = 0, sirensAtStart = -1, chasingAtStart = 0, runningFrames = 0;
        bool wasRunning = false, movedWhileHeld = false;
        var firstSeen = new Dictionary<string, Vector3>();
        void Watch(EngineHost host) => host.FrameEnded += () =>
        {
            var police = GameObject.FindGameObjectsWithTag(DamageCollisionScript.PoliceTag);
            // Frames without police, such as those in the garage, count neither as held nor as
            // running.
            if (police.Length == 0) return;
            bool running = RealTimePursuitLevelsManager.LevelTimerRuns;
            // wasRunning stays true once set, so frames after the timer has stopped are not taken
            // for the wait before it.
            if (!running && !wasRunning)
            {
                heldFrames++;
                foreach (var p in police)
                {
                    if (p.GetComponent<AIDriver>() is { enabled: true } || p.GetComponent<AudioSource>() is { enabled: true }) movedWhileHeld = true;
                    // They settle on their wheels, but go nowhere.
                    var at = p.transform.position;
                    // The first sighting becomes the car's reference point, giving a distance of 0
                    // on that frame. The key is the object's name, so the cars need distinct
                    // names.
                    if (!firstSeen.TryGetValue(p.name, out var start)) firstSeen[p.name] = start = at;
                    // Height is left out so that settling doesn't count: a shift of 0.3 m on both
                    // X and Z gives 0.42 and passes, 0.4 m on both gives 0.57 and fails.
                    if (new Vector2(at.X - start.X, at.Z - start.Z).Length() > 0.5f) movedWhileHeld = true;
                }
            }
            // True for a single frame, since wasRunning is only updated at the end of the handler;
            // moving that update up would leave sirensAtStart at -1.
            if (running && !wasRunning) sirensAtStart = police.Count(p => p.GetComponent<AudioSource>() is { enabled: true });
            // The held drivers are let go as the timer starts; a frame later all three chase.
            if (running && ++runningFrames == 2) chasingAtStart = police.Count(p => p.GetComponent<AIDriver>() is { enabled: true });
            wasRunning |= running;
        };

        var report = PlayRun.Run(folder, Script("pursuit-hard-standing.play"), watch: Watch, scriptName: "pursuit-hard-standing.play");

        Assert.True(heldFrames > 60, $"the first wave waited {heldFrames} frames");
        Assert.False(movedWhileHeld, "a police car drove or sounded before the timer ran");
        Assert.Equal(1, sirensAtStart);
        Assert.Equal(3, chasingAtStart);
        var pursuit = report.GetProperty("pursuit");
        Assert.Equal("Hard", pursuit.GetProperty("type").GetString());
        Assert.True(pursuit.GetProperty("health").GetSingle() <= 0f);
        Assert.True(pursuit.GetProperty("failedPopUpSeen").GetBoolean());
        Assert.True(pursuit.GetProperty("startOverlayOpen").GetBoolean());
        Assert.Contains(pursuit.GetProperty("events").EnumerateArray(), e => e.GetString()!.Contains("hit by Police"));
        Assert.Equal(["Garage", "game", "PursuitHard", "Garage"], report.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));

        // The five records of the car on this difficulty hold what the pursuit reached (at level 0 the level,
        // four police cars and no money are the defaults, so only time and distance needed writing).
        var records = pursuit.GetProperty("records");
        float survived = pursuit.GetProperty("passedTime").GetSingle();
        Assert.InRange(survived, 5f, 200f);
        Assert.InRange(records.GetProperty("Lada Samara_Max_Passed_Time_Hard").GetSingle() - survived, -0.01f, 0.01f);
        // The run is the car's ghost of the hard pursuit, ranked by the same time survived.
        var ghost = Avtopark.Game.Replays.ReplayFile.ReadHeader(Path.Combine(folder, "replays", "ghosts", "Lada-Samara_Pursuit_Hard" + Avtopark.Game.Replays.ReplayFile.Extension));
        // The 2 is a number of decimal places, so the score is compared to the hundredth.
        Assert.Equal(survived, ghost.score, 2);
        int level = pursuit.GetProperty("level").GetInt32();
        Assert.Equal(level, records.GetProperty("Lada Samara_Max_Passed_Level_Hard").GetInt32());
        // Level 0 gives 4 cars, level 1 gives 7 and level 2 gives 10.
        Assert.Equal(3 * level + 4, records.GetProperty("Lada Samara_Max_Police_Cars_Count_Hard").GetInt32());
        Assert.Equal(pursuit.GetProperty("moneyEarned").GetInt32(), records.GetProperty("Lada Samara_Max_Earned_Money_Hard").GetInt32());
        var prefs = report.GetProperty("prefs");
        Assert.Equal(records.GetProperty("Lada Samara_Max_Passed_Time_Hard").GetSingle(), prefs.GetProperty("Lada Samara_Max_Passed_Time_Hard").GetSingle());
        Assert.Equal(records.GetProperty("Lada Samara_Max_Passed_Distance_Hard").GetSingle(), prefs.GetProperty("Lada Samara_Max_Passed_Distance_Hard").GetSingle());
        // TryGetProperty is needed because GetProperty throws on a missing key, and here the key's
        // absence is what is expected.
        if (level == 0) Assert.False(prefs.TryGetProperty("Lada Samara_Max_Police_Cars_Count_Hard", out JsonElement _));
    }

    [Fact]
    public void An_easy_pursuit_driven_round_the_blocks_passes_level_0_and_brings_a_second_wave_and_health_items()
    {
        var report = PlayRun.Run(folder, Script("pursuit-easy-survive.play"), scriptName: "pursuit-easy-survive.play");
        var pursuit = report.GetProperty("pursuit");
        Assert.Equal("Easy", pursuit.GetProperty("type").GetString());
        Assert.Equal(1, pursuit.GetProperty("level").GetInt32());
        Assert.True(pursuit.GetProperty("health").GetSingle() > 0f);
        Assert.True(pursuit.GetProperty("distanceKm").GetSingle() > 0.2f, "the car stood still");
        // Level 0's bonus, paid at once into the player's money.
        Assert.Equal(2000, pursuit.GetProperty("moneyEarned").GetInt32());
        // A lower bound, so 52000 or anything above it passes; the exact bonus is checked through
        // moneyEarned.
        Assert.True(report.GetProperty("prefs").GetProperty("money").GetInt32() >= 50000 + 2000);
        // The second wave chases at once with its siren; the first car's siren came on with the timer.
        Assert.Equal(2, pursuit.GetProperty("policeInScene").GetInt32());
        Assert.Equal(2, pursuit.GetProperty("policeChasing").GetInt32());
        Assert.Equal(2, pursuit.GetProperty("sirensOn").GetInt32());
        Assert.Equal(5, pursuit.GetProperty("healthItemsOut").GetInt32());
        Assert.Equal(5, pursuit.GetProperty("pointersShown").GetInt32());
        Assert.False(pursuit.GetProperty("failedPopUpSeen").GetBoolean());
    }

    [Fact]
    public void Leaving_a_pursuit_through_the_pause_menu_writes_no_records_and_opens_the_plain_garage()
    {
        // The "# count-down" line in the .play file is a cutting mark: without it IndexOf gives -1
        // and the slice throws. The added steps use wait-real after the pause because game time
        // then stands still.
        var script = Script("pursuit-hard-standing.play");
        // Into the pursuit as before, then out through the pause menu once the timer runs.
        script = script[..script.IndexOf("# count-down", StringComparison.Ordinal)] + """
            wait 8
            tap Pause
            wait-real 0.5
            wait-object BackToGarage 5
            tap BackToGarage
            wait-scene Garage 30
            wait 2
            quit
            """;
        var report = PlayRun.Run(folder, script, scriptName: "pursuit-leave.play");
        var pursuit = report.GetProperty("pursuit");
        Assert.False(pursuit.GetProperty("failedPopUpSeen").GetBoolean());
        // After a failed pursuit this overlay is open in the garage; leaving by the menu must not
        // bring it up.
        Assert.False(pursuit.GetProperty("startOverlayOpen").GetBoolean());
        // The record keys contain "_Max_", so this covers every car and difficulty at once.
        Assert.DoesNotContain(report.GetProperty("prefs").EnumerateObject(), p => p.Name.Contains("_Max_"));
        Assert.Equal(["Garage", "game", "PursuitHard", "Garage"], report.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
    }
}
