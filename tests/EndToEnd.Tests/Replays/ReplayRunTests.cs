/*
 * Exercises the replay feature end to end: recording a ride, playing its file back, refusing
 * damaged files, photo mode, and the garage's replay list. Runs go through the in-process headless
 * runner, and only the refusal of damaged files goes through the real executable. Some tests take
 * a real ride as their source, others a synthetic recording whose position at any moment is known
 * by arithmetic. Facts are gathered in two ways: from the JSON report a run writes, and from a
 * handler on the host's FrameEnded event that copies game state into locals while the run lasts.
 * The locals are read only after the run has returned.
 */
using System.Text.Json;
using Avtopark.App.Automation;
using Avtopark.EndToEnd.Tests.Support;
using Avtopark.Game.Core;
using Avtopark.Game.Replays;

namespace Avtopark.EndToEnd.Tests.Replays;

/// <summary>
/// A free ride played headless by script records itself; its file played back headless ends with the car
/// where the ride ended; damaged copies are refused with one line and code 2 by the real executable.
/// </summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory case, so every one
    /// gets its own data folder and sees no recordings, reports or preferences of another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-replay-").FullName;

    /// <summary>
    /// Runs after a failed test too. The delete is recursive because runs leave reports, a profile
    /// and a replays folder behind.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The explicit newline is needed because the shared opening ends without one; otherwise its
    /// last command and "wait 1.5" would merge into one line. The timed commands after the map
    /// loads add up to 1.5 + 3 + 1.2 + 1 = 6.7 seconds, which the duration check on the recording
    /// relies on.
    /// </summary>
    private const string Ride = PlayRun.FromGarageToTheCity + "\n" + """
        wait 1.5
        key W 3
        key D 1.2
        key W 1
        quit
        """;

    /// <summary>The ride once, its report and the player's car where the ride ended, seen from inside the game.</summary>
    private (JsonElement report, Vector3 position, Quaternion rotation) RideOnce()
    {
        // Both locals are overwritten at the end of each frame that has a live car, so after the
        // run they hold the last such frame. If no car ever appears the position stays at zero,
        // which the caller tests for.
        Vector3 position = default;
        Quaternion rotation = Quaternion.Identity;
        void Watch(EngineHost host) => host.FrameEnded += () =>
        {
            var car = GameManager.Instance.playerCarController;
            if (car is null || !car.IsAlive) return;
            position = car.transform.position;
            rotation = car.transform.rotation;
        };
        var report = PlayRun.Run(folder, Ride, watch: Watch);
        return (report, position, rotation);
    }

    /// <summary>
    /// Plays a file in this process and returns the exit code. No script is given, so nothing but
    /// the playback itself brings the run to its end; callers confirm that through "ended" in the
    /// report.
    /// </summary>
    private static int PlayBack(string path, string report, string dataFolder)
        => new GameRunner(new RunOptions { Headless = true, ReplayPath = path, ReportPath = report, DataFolder = dataFolder, ConsoleLog = false }).Run();

    [Fact]
    public async Task A_scripted_ride_records_itself_and_its_replay_ends_where_the_ride_ended_while_damaged_copies_are_refused()
    {
        // The ride comes first because everything below uses its file: the playback reads it, and
        // the damaged copies are made from its bytes.
        var (ride, endedAt, endedTurned) = RideOnce();
        var path = ride.GetProperty("replay").GetProperty("path").GetString()!;
        Assert.True(File.Exists(path), path);
        Assert.Equal(Path.Combine(folder, "replays"), Path.GetDirectoryName(path));
        var header = ReplayFile.ReadHeader(path);
        Assert.Equal(("ModernCity", "Local"), (header.map, header.mode));
        // The script drives for about 6.7 seconds after the map loads; the range leaves room for
        // where recording starts and stops.
        Assert.InRange(header.duration, 5f, 9f);
        Assert.Equal(ReplayCarRole.Player, Assert.Single(header.cars).role);
        // Guards the comparison further down: a position left at its zero default would mean the
        // handler never saw a car on the map.
        Assert.True(Vector3.Distance(endedAt, Vector3.Zero) > 1f, "the car never reached the map");

        var reportPath = Path.Combine(folder, "replay.json");
        Assert.Equal(ExitCodes.Ok, PlayBack(path, reportPath, folder));
        var played = JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement;
        Assert.Empty(played.GetProperty("errors").EnumerateArray());
        var section = played.GetProperty("replay");
        Assert.True(section.GetProperty("played").GetProperty("ended").GetBoolean());
        var car = Assert.Single(section.GetProperty("cars").EnumerateArray());
        Assert.True(car.GetProperty("shown").GetBoolean());
        var p = car.GetProperty("position");
        var shown = new Vector3(p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle(), p.GetProperty("z").GetSingle());
        var q = car.GetProperty("quaternion");
        var turned = new Quaternion(q.GetProperty("x").GetSingle(), q.GetProperty("y").GetSingle(), q.GetProperty("z").GetSingle(), q.GetProperty("w").GetSingle());
        // The end pose is compared with a tolerance of half a metre and five degrees, not for
        // equality.
        Assert.True(Vector3.Distance(shown, endedAt) < 0.5f, $"the replay ends at {shown}, the ride ended at {endedAt}");
        Assert.True(MathUtil.Angle(turned, endedTurned) < 5f, $"the replay ends turned {MathUtil.Angle(turned, endedTurned)} degrees from the ride");

        // Damaged copies, each refused by the real executable in one line naming the file, with code 2.
        var bytes = File.ReadAllBytes(path);
        // Cuts the last 40 bytes, so the start and header stay readable and the fault lies in the
        // length of what follows.
        var truncated = Copy("truncated.avtreplay", bytes[..(bytes.Length - 40)]);
        var header1 = bytes.ToArray();
        // Flips a single bit in the fourth byte after the fixed start, inside the header. The
        // length is unchanged, so this copy can't be mistaken for a truncated one.
        header1[ReplayFile.StartLength + 3] ^= 0x20;
        var changed = Copy("changed.avtreplay", header1);
        var foreign = Copy("foreign.avtreplay", "\x89PNG\r\n\x1a\n not a replay at all"u8.ToArray());
        var newer = bytes.ToArray();
        // Byte 8 is where the reader finds the format number. The assignment compiles only while
        // Format is a constant and Format + 1 fits in a byte.
        newer[8] = ReplayFile.Format + 1;
        var future = Copy("future.avtreplay", newer);
        foreach (var (file, fault) in new[] { (truncated, "truncated"), (changed, "damaged header"), (foreign, "not a replay file"), (future, "made by a newer game") })
        {
            var (exit, stderr) = await RunExecutable("--headless", "--replay", file, "--report", Path.Combine(folder, "refused.json"));
            // Empty entries are dropped so that the newline ending the message doesn't count as a
            // second line.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(ExitCodes.BadOptions, exit);
            Assert.Contains(Path.GetFileName(file) + ": " + fault, line, StringComparison.Ordinal);
            // All four cases name the same report path, which works because a refused run must not
            // write a report at all.
            Assert.False(File.Exists(Path.Combine(folder, "refused.json")));
        }
    }

    [Fact]
    public void Photo_mode_stops_the_world_hides_the_hud_frees_the_camera_and_gives_everything_back_as_it_was()
    {
        // One entry per frame that has both a live car and a main camera, in frame order, so
        // neighbouring indexes are neighbouring recorded frames.
        var seen = new List<(bool photo, float time, Vector3 car, Vector3 camera, int canvases, float scale)>();
        void Watch(EngineHost host) => host.FrameEnded += () =>
        {
            var car = GameManager.Instance.playerCarController;
            if (car is null || !car.IsAlive || Camera.main is not { } camera) return;
            seen.Add((PhotoMode.Active, Time.time, car.transform.position, camera.transform.position,
                Object.FindObjectsOfType<Canvas>().Count(c => c.isActiveAndEnabled), Time.timeScale));
        };
        // "quit" occurs once in the ride, at its end, so the replacement inserts the photo mode
        // steps after the driving and then quits. The waits inside photo mode are wall-clock ones,
        // which pass even while the game's time stands still.
        PlayRun.Run(folder, Ride.Replace("quit", """
            key P 0.1
            wait-real 0.3
            key E 1
            wait-real 0.3
            # the ride's own Esc (continue a paused ride) does not end the pause of photo mode
            key Escape 0.1
            wait-real 0.3
            # down to the road and on, which it stops short of
            key Q 2
            key P 0.1
            wait 1
            quit
            """, StringComparison.Ordinal), watch: Watch);

        // The slice runs from the first photo frame to the last, so if the mode dropped out in
        // between, those frames would be included and fail the checks below. A start above zero
        // guarantees a frame before it to compare with.
        int from = seen.FindIndex(s => s.photo), to = seen.FindLastIndex(s => s.photo);
        Assert.True(from > 0 && to > from + 30, "photo mode was never on for long");
        var before = seen[from - 1];
        var during = seen[from..(to + 1)];
        var after = seen[(to + 1)..];
        // The key's frame still ran its steps; from its end the world stands still.
        Assert.All(during, s => Assert.Equal((during[0].time, during[0].car, 0f), (s.time, s.car, s.scale)));
        // The first photo frame is left out: the canvases need to be gone only from the frame
        // after the mode came on.
        Assert.All(during[1..], s => Assert.Equal(0, s.canvases));
        Assert.True(during.Max(s => s.camera.Y) - before.camera.Y > 3f, "the free camera did not rise");
        // Two seconds of descent must end between 0.3 and 1 m of height: low enough to have
        // reached the road, yet not through it.
        Assert.InRange(during.Min(s => s.camera.Y), 0.3f, 1f);
        Assert.True(before.canvases > 0);
        // The HUD and the time scale must be back in the very first frame after photo mode, not
        // some frames later.
        Assert.Equal((before.canvases, 1f), (after[0].canvases, after[0].scale));
        Assert.True(Vector3.Distance(after[0].camera, before.camera) < 1f, "the camera did not come back to the car");
        // Wall-clock time spent in photo mode must not be caught up: between its first frame and
        // the first one after it, game time may move by less than 0.05 s.
        Assert.True(after[0].time - during[0].time < 0.05f, "the game jumped on after photo mode");
        Assert.True(after[^1].time - after[0].time > 0.9f, "the game did not go on");
    }

    /// <summary>Ten seconds of a car driving 5 m/s along the city's start street, as a recording would have it.</summary>
    private string Recording(string folderName, string name, DateTime at, string map = "ModernCity", string light = "DayLight")
    {
        var writer = new ReplayFrameWriter();
        // Writes 301 samples at 30 a second, both ends included, so the last lies exactly 10 s
        // after the first. Sample 150 has time 50 + 5 = 55 and z = 25; sample 300 has time 60 and
        // z = 50.
        for (int i = 0; i <= 300; i++)
        {
            // The 1 and 4 match the one Car call and four Wheel calls that follow, and the single
            // four-wheeled car in the header. Change them together. The speed of 18 km/h is the
            // same 5 m/s the positions show.
            writer.BeginSample(50f + i / 30f, new ReplayHud { speedKmh = 18f, gear = 1 }, 1, 4);
            writer.Car(0, ReplayCarFlags.None, new Vector3(0f, 0.6f, i / 6f), Quaternion.Identity);
            // Wheel positions are relative to the car, as they stay the same while it moves: wheel
            // 0 is at (0.7, 0.3, 1.2), wheel 3 at (-0.7, 0.3, -1.2).
            for (int w = 0; w < 4; w++) writer.Wheel(new Vector3(w % 2 == 0 ? 0.7f : -0.7f, 0.3f, w < 2 ? 1.2f : -1.2f), Quaternion.Identity);
        }
        var path = Path.Combine(folder, folderName, name + ReplayFile.Extension);
        ReplayFile.Write(path, new ReplayHeader
        {
            map = map,
            mode = "Local",
            lightMode = light,
            recordedUtc = at,
            duration = 10f,
            cars = [new ReplayCar("Lada Samara", "Lada Samara", ReplayCarRole.Player, 4)],
        }, writer.Written);
        return path;
    }

    [Fact]
    public void The_garage_opens_the_replays_which_play_pause_speed_up_and_choose_a_ghost()
    {
        Recording("replays", "older", new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc));
        var newest = Recording("replays", "newest", new DateTime(2027, 1, 3, 10, 0, 0, DateTimeKind.Utc));
        // Lies in a subfolder of the replays, and must show up as a ghost without joining the list
        // of ordinary replays.
        var ghost = Recording(Path.Combine("replays", "ghosts"), "ghost", new DateTime(2027, 1, 1, 10, 0, 0, DateTimeKind.Utc));
        string? chosen = null;
        var listed = new List<string>();
        var exports = Path.Combine(folder, "exported");
        void Watch(EngineHost host)
        {
            // Set as the run starts, before the script can tap export, so the exported file lands
            // in the test's own folder.
            ReplaysList.ExportFolder = exports;
            host.FrameEnded += Seen;
        }
        void Seen()
        {
            // Keeps the last choice seen, so a later frame without a chosen ghost doesn't wipe it.
            chosen = GhostRuns.Chosen?.path ?? chosen;
            // Copies the list once. While it is still empty nothing is added, so the next frame
            // tries again.
            if (listed.Count == 0 && Object.FindObjectOfType<ReplaysList>() is { } list) listed.AddRange(list.replays.Select(e => Path.GetFileName(e.path)));
        }
        // The speed is changed while playback is paused, so no time passes between the two taps
        // that could blur the sum: 1 × 1 + 1.5 × 2 = 4 seconds of replay.
        var report = PlayRun.Run(folder, """
            wait-object Replays_Button 20
            wait 2
            tap Replays_Button
            wait-scene Replays 10
            wait-object Replays_Play_0 5
            tap Replays_Ghost_0
            wait 0.2
            tap Replays_Export_0
            wait 0.2
            tap Replays_Play_0
            wait-scene Replay 30
            wait 1
            tap Replay_PlayPause
            wait 1
            tap Replay_Faster
            wait 0.1
            tap Replay_PlayPause
            wait 1.5
            quit
            """, watch: Watch);

        Assert.Equal(["newest.avtreplay", "older.avtreplay"], listed);
        Assert.Equal(ghost, chosen);
        Assert.Equal(File.ReadAllBytes(ghost), File.ReadAllBytes(Path.Combine(exports, "ghost" + ReplayFile.Extension)));
        // The first Play button belongs to the newest replay, while the first Ghost and Export
        // buttons acted on the ghost file.
        Assert.Equal(newest, report.GetProperty("replay").GetProperty("path").GetString());
        // A second at 1x, a second paused, a second and a half at 2x (the taps take a frame or two each).
        Assert.InRange(report.GetProperty("replay").GetProperty("played").GetProperty("time").GetSingle(), 3.8f, 4.4f);
    }

    /// <summary>
    /// Every map gets the same straight recording, so the expected end doesn't depend on the map's
    /// own streets or obstacles.
    /// </summary>
    [Theory]
    [InlineData("ModernCity", "DayLight")]
    [InlineData("SanFrancisco", "NightLight")]
    [InlineData("GTA", "DayLight")]
    [InlineData("Winterpark", "NightLight")]
    [InlineData("Parkour", "DayLight")]
    [InlineData("Russian city", "DayLight")]
    [InlineData("Arena", "DayLight")]
    [InlineData("PursuitEasy", "NightLight")]
    [InlineData("PursuitNormal", "DayLight")]
    [InlineData("PursuitHard", "DayLight")]
    public void A_replay_plays_through_on_every_map_by_day_and_by_night(string map, string light)
    {
        // The map name is passed through Safe only for the file name; the header keeps it
        // unchanged, since playback loads the map by it.
        var path = Recording("replays", "on-" + ReplayStore.Safe(map), new DateTime(2027, 1, 3, 10, 0, 0, DateTimeKind.Utc), map, light);
        var reportPath = Path.Combine(folder, "replay.json");
        Assert.Equal(ExitCodes.Ok, PlayBack(path, reportPath, folder));
        var report = JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement;
        Assert.Empty(report.GetProperty("errors").EnumerateArray());
        Assert.True(report.GetProperty("replay").GetProperty("played").GetProperty("ended").GetBoolean());
        // The last sample is number 300, and 300 / 6 = 50 metres, compared to two decimals.
        Assert.Equal(50f, report.GetProperty("replay").GetProperty("cars")[0].GetProperty("position").GetProperty("z").GetSingle(), 2);
    }

    /// <summary>
    /// Puts the copy directly in the test's folder, not under "replays", and returns its full path
    /// for the command line.
    /// </summary>
    private string Copy(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private Task<(int Exit, string Stderr)> RunExecutable(params string[] args) => PlayRun.Executable(folder, args);
}
