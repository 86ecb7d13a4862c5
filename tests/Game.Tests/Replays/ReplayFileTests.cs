/*
 * Covers the replay file from writing to refusal, the folder that holds replays, and the rules for
 * ghosts. Header and Frames make one known ride of two cars, and the expected numbers in the tests
 * are worked out from its formulas. Tests either write that ride to a temporary folder and load
 * it, decode it from memory, or offer it as a ghost run. Changing the ride therefore changes
 * expectations in several tests at once.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Replays;

namespace Avtopark.Game.Tests.Replays;

/// <summary>The replay file: what goes in comes out, what is damaged, foreign or newer is refused by name, the folder keeps the newest ten.</summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder
    /// and the counts of files in it are not disturbed by other cases.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-replays-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Without a given time the recording time is a fixed one, so two separate calls produce equal
    /// headers. The order of the cars matters: player 0 and police 1 are the indexes Frames writes
    /// under.
    /// </summary>
    private static ReplayHeader Header(string mode = "Local", string map = "ModernCity", float score = 0f, string difficulty = "", DateTime? at = null) => new()
    {
        map = map,
        mode = mode,
        difficulty = difficulty,
        recordedUtc = at ?? new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc),
        duration = 2f,
        score = score,
        cars = [new ReplayCar("Lada Samara", "Lada Samara", ReplayCarRole.Player, 4, ReplayCar.Pack(new Color(0.1f, 0.6f, 0.2f))), new ReplayCar("Police", "Police(Clone)_0_ 0", ReplayCarRole.Police, 4)],
    };

    /// <summary>Two seconds at 10 samples a second: the player drives along +Z at 10 m/s turning 9 degrees a sample; the police car comes at 1 s.</summary>
    private static byte[] Frames()
    {
        var w = new ReplayFrameWriter(64);
        for (int i = 0; i <= 20; i++)
        {
            // The clock starts at 100 s, while the tests ask for times such as 0.55 or 2, so
            // reading must count time from the first sample.
            float t = 100f + i * 0.1f;
            bool police = i >= 10;
            // The number of cars is announced before the cars are written: 1 up to sample 9 and 2
            // from sample 10 on, matching the Car calls that follow.
            w.BeginSample(t, new ReplayHud { speedKmh = 36f, gear = 2, level = 1 + i / 10, timer = 60f - i * 0.1f, health = 100f - i }, police ? 2 : 1, 4);
            w.Car(0, i % 2 == 0 ? ReplayCarFlags.LowBeams : ReplayCarFlags.Braking, new Vector3(0f, 0.5f, i), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 9f * MathF.PI / 180f));
            // Even wheels sit at +X and the first two at the front. Each sample lowers them by 1
            // mm, which gives the interpolation test a height to check.
            for (int k = 0; k < 4; k++) w.Wheel(new Vector3(k % 2 == 0 ? 0.7f : -0.7f, 0.3f - i * 0.001f, k < 2 ? 1.2f : -1.2f), WheelTurn(i, k));
            if (police)
            {
                w.Car(1, ReplayCarFlags.Siren, new Vector3(5f, 0.5f, i - 10), Quaternion.Identity);
                for (int k = 0; k < 4; k++) w.Wheel(Vector3.UnitY * 0.3f, Quaternion.Identity);
            }
        }
        return w.Written.ToArray();
    }

    /// <summary>A wheel spinning half a turn a sample, the front ones steered and every one cambered.</summary>
    private static Quaternion WheelTurn(int sample, int wheel) => MathUtil.Euler(0f, wheel < 2 ? 25f - sample : 0f, wheel % 2 == 0 ? -2f : 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, sample * 3.1f);

    private string Write(string name, ReplayHeader? header = null)
    {
        var path = Path.Combine(folder, name);
        ReplayFile.Write(path, header ?? Header(), Frames());
        return path;
    }

    [Fact]
    public void A_written_replay_reads_back_whole_and_cars_are_shown_between_their_samples_only_while_present()
    {
        var path = Write("ride" + ReplayFile.Extension);
        var replay = Replay.Load(path);
        var written = Header();
        // The car lists are separate objects, which record equality would compare by reference.
        // Putting the same list into both headers lets the other fields be compared by value; the
        // cars are then compared one by one.
        Assert.Equal(written, replay.header with { cars = written.cars });
        Assert.Equal(written.cars, replay.header.cars);
        Assert.Equal(2f, replay.Length, 3);
        // Samples 0 to 20 make 21 for the player, and 10 to 20 make 11 for the police car: a track
        // holds only the samples its car was present in.
        Assert.Equal(21, replay.tracks[0].Count);
        Assert.Equal(11, replay.tracks[1].Count);

        var wheels = new Vector3[4];
        var turns = new Quaternion[4];
        // Half way between the samples at 0.5 s and 0.6 s.
        var pose = replay.PoseAt(replay.tracks[0], 0.55f, wheels, turns);
        Assert.True(pose.present);
        // Samples 5 and 6 are mixed half and half: z is 5.5, the turn 5.5 × 9 = 49.5 degrees, and
        // the wheel height 0.3 - 0.0055 = 0.2945.
        Assert.Equal(5.5f, pose.position.Z, 2);
        Assert.Equal(49.5f, MathUtil.Angle(Quaternion.Identity, pose.rotation), 1);
        Assert.Equal(0.2945f, wheels[0].Y, 3);
        // Wheel rotations lie flat, four to a sample, so sample 7 starts at index 28. A stored
        // sample is compared here, not a mixed pose, and may differ by less than 0.05 degrees.
        for (int k = 0; k < 4; k++)
            Assert.True(MathUtil.Angle(WheelTurn(7, k), replay.tracks[0].wheelRotations[7 * 4 + k]) < 0.05f, $"wheel {k} comes back {MathUtil.Angle(WheelTurn(7, k), replay.tracks[0].wheelRotations[7 * 4 + k])} degrees off");
        // The HUD is not interpolated: 1.05 s falls between samples 10 and 11 and takes the
        // earlier one, level 1 + 10 / 10 = 2 and health 90 rather than 89.5.
        Assert.Equal(2, replay.HudAt(1.05f).level);
        Assert.Equal(100f - 10, replay.HudAt(1.05f).health);

        Assert.False(replay.PoseAt(replay.tracks[1], 0.5f).present);
        Assert.True(replay.PoseAt(replay.tracks[1], 1.5f).present);
        // 2 s is exactly the last sample, so the end of the ride must still give a pose instead of
        // running past the track.
        Assert.Equal(ReplayCarFlags.Siren, replay.PoseAt(replay.tracks[1], 2f).flags);
        Assert.Equal(new Vector3(0f, 0.5f, 20f), replay.PoseAt(replay.tracks[0], 2f).position);
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "not a replay file" },
        { "foreign", "not a replay file" },
        { "newer", "made by a newer game (replay format 2; this game reads up to 1)" },
        { "cut in the start", "truncated (it ends inside its header)" },
        { "cut in the header", "truncated (it ends inside its header)" },
        { "header byte", "damaged header (checksum mismatch)" },
        { "header length", "damaged header (its length is out of range)" },
        { "cut in the frames", "truncated (" },
        { "frame byte", "damaged frames (checksum mismatch)" },
        { "bytes after", "damaged (bytes after the frames)" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_foreign_or_newer_file_is_refused_naming_the_file_and_the_fault(string damage, string fault)
    {
        var good = File.ReadAllBytes(Write("good" + ReplayFile.Extension));
        // The header's length is a four-byte number at offsets 10 to 13, lowest byte first on the
        // usual platforms, and the format number starts at offset 8.
        int headerLength = BitConverter.ToInt32(good, 10);
        // Each case breaks one thing. Twelve bytes end inside the length field; 0x7f in byte 13,
        // its highest byte, makes the length over two billion; the flipped bits keep all lengths
        // right, so only a checksum can notice them. The last arm serves "bytes after", and would
        // also take any misspelt case name.
        byte[] bad = damage switch
        {
            "empty" => [],
            "foreign" => "PK\x03\x04 a zip file"u8.ToArray(),
            "newer" => Set(good, 8, 2),
            "cut in the start" => good[..12],
            "cut in the header" => good[..(ReplayFile.StartLength + headerLength / 2)],
            "header byte" => Set(good, ReplayFile.StartLength + 2, (byte)(good[ReplayFile.StartLength + 2] ^ 1)),
            "header length" => Set(good, 13, 0x7f),
            "cut in the frames" => good[..^10],
            "frame byte" => Set(good, good.Length - 5, (byte)(good[^5] ^ 0x40)),
            _ => [.. good, 0],
        };
        var path = Path.Combine(folder, "bad" + ReplayFile.Extension);
        File.WriteAllBytes(path, bad);
        var refused = Assert.Throws<ReplayFileException>(() => Replay.Load(path));
        // The message begins with the bare file name, not its path. Only the start is compared, so
        // details such as those after "truncated (" are free to vary.
        Assert.StartsWith("bad" + ReplayFile.Extension + ": " + fault, refused.Message, StringComparison.Ordinal);
        // The list reads only the header: every fault but the frames' own checksum shows there already.
        if (damage != "frame byte")
            Assert.StartsWith("bad" + ReplayFile.Extension + ": " + fault, Assert.Throws<ReplayFileException>(() => ReplayFile.ReadHeader(path)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works on a copy of the same length, so exactly one byte can differ from the good file.
    /// </summary>
    private static byte[] Set(byte[] bytes, int at, byte value)
    {
        var copy = bytes.ToArray();
        copy[at] = value;
        return copy;
    }

    [Fact]
    public void The_folder_keeps_the_ten_newest_and_lists_them_newest_first_leaving_out_a_damaged_file()
    {
        var start = new DateTime(2027, 1, 1, 8, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 12; i++)
        {
            var path = Write($"r{i:00}{ReplayFile.Extension}", Header(at: start.AddMinutes(i)));
            // The file time is set to the recording time, since all twelve files are really
            // written within moments of each other. With both in step, the expected order holds
            // whichever of the two the store sorts by.
            File.SetLastWriteTimeUtc(path, start.AddMinutes(i));
        }
        ReplayStore.Prune(folder);
        var kept = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Twelve files less the two oldest, r00 and r01, leaves r02 to r11.
        Assert.Equal(Enumerable.Range(2, 10).Select(i => $"r{i:00}{ReplayFile.Extension}"), kept);

        // Overwriting also gives r05 a new write time, yet it must neither appear in the list nor
        // make the listing throw: ten files less one gives nine.
        File.WriteAllBytes(Path.Combine(folder, "r05" + ReplayFile.Extension), [1, 2, 3]);
        var listed = ReplayStore.List(folder);
        Assert.Equal(9, listed.Count);
        Assert.Equal("r11" + ReplayFile.Extension, Path.GetFileName(listed[0].path));
        Assert.DoesNotContain(listed, e => e.path.EndsWith("r05" + ReplayFile.Extension, StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_becomes_its_cars_ghost_only_when_it_beats_the_kept_one_and_the_ghost_holds_that_car_alone()
    {
        // No host runs in this test, so it enters an engine context itself and stays in it until
        // the test ends.
        var context = new EngineContext();
        using var entered = context.Enter();
        ReplayStore.Folder = folder;
        var frames = Frames();
        // The first pursuit run has nothing to beat and is kept at 80; 60 is shorter and is
        // dropped; a free ride is never kept as a ghost, however high its score.
        GhostRuns.Offer(Header("Pursuit", "PursuitHard", 80f, "Hard"), frames);
        GhostRuns.Offer(Header("Pursuit", "PursuitHard", 60f, "Hard"), frames);
        GhostRuns.Offer(Header("Local", "ModernCity", 999f), frames);
        var ghost = Assert.Single(ReplayStore.Ghosts());
        Assert.Equal(80f, ghost.header.score);
        Assert.True(ghost.header.ghost);
        // The frames offered hold the police car as well, so keeping a run must cut it down to the
        // player's track.
        Assert.Equal("Lada Samara", Assert.Single(ghost.header.cars).template);
        GhostRuns.Offer(Header("Pursuit", "PursuitHard", 95f, "Hard"), frames);
        // Still a single ghost: the better run replaces the kept one instead of joining it.
        Assert.Equal(95f, Assert.Single(ReplayStore.Ghosts()).header.score);

        // Null means the choice was not refused. The path was listed before the 95 s run came in,
        // so the replacement must be found under the same path.
        Assert.Null(GhostRuns.Choose(ghost.path));
        Assert.Equal(21, GhostRuns.Chosen!.Player!.Count);
    }

    /// <summary>
    /// A kept value of 0 stands for no kept run and is passed as null. Even then an online run of 0
    /// does not count, and a local run never does.
    /// </summary>
    [Theory]
    [InlineData("Pursuit", 90f, 80f, true)]
    [InlineData("Pursuit", 70f, 80f, false)]
    [InlineData("Online", 70f, 80f, true)]
    [InlineData("Online", 90f, 80f, false)]
    [InlineData("Online", 0f, 0f, false)]
    [InlineData("Local", 90f, 0f, false)]
    public void Pursuits_rank_by_time_survived_races_by_time_to_the_finish(string mode, float run, float kept, bool beats)
        => Assert.Equal(beats, ReplayStore.Beats(Header(mode, score: run), kept > 0f ? Header(mode, score: kept) : null));

    /// <summary>
    /// A null refusal lets the ghost run. The kind of game is compared before anything else: the
    /// pursuit run offered to a free ride is refused although both are on PursuitHard. Online runs
    /// count as races and may be used in a free ride on the same map.
    /// </summary>
    [Theory]
    [InlineData("Local", "ModernCity", "", Enums.GameType.Local, "ModernCity", Enums.PursuitType.Easy, null)]
    [InlineData("Online", "GTA", "", Enums.GameType.Local, "GTA", Enums.PursuitType.Easy, null)]
    [InlineData("Local", "ModernCity", "", Enums.GameType.Local, "GTA", Enums.PursuitType.Easy, "it was driven on ModernCity, this ride is on GTA")]
    [InlineData("Pursuit", "PursuitHard", "Hard", Enums.GameType.Local, "PursuitHard", Enums.PursuitType.Hard, "it is a pursuit (hard) run; a free ride races free ride and race runs")]
    [InlineData("Pursuit", "PursuitHard", "Hard", Enums.GameType.Pursuit, "PursuitHard", Enums.PursuitType.Hard, null)]
    [InlineData("Pursuit", "PursuitEasy", "Easy", Enums.GameType.Pursuit, "PursuitHard", Enums.PursuitType.Hard, "it is a easy pursuit, this one is hard")]
    [InlineData("Local", "ModernCity", "", Enums.GameType.Pursuit, "PursuitEasy", Enums.PursuitType.Easy, "it is a free ride run; a pursuit races pursuit runs")]
    [InlineData("Local", "ModernCity", "", Enums.GameType.Arena, "Arena", Enums.PursuitType.Easy, "no ghost runs in the arena game")]
    public void A_ghost_runs_only_on_its_map_or_in_a_pursuit_of_its_difficulty(string mode, string map, string difficulty, Enums.GameType game, string gameMap, Enums.PursuitType pursuit, string? refusal)
        => Assert.Equal(refusal, GhostRuns.Refusal(Header(mode, map, difficulty: difficulty), game, gameMap, pursuit));

    [Fact]
    public void The_gap_is_how_much_earlier_the_ghost_passed_where_the_player_is_and_none_off_its_line()
    {
        // Decodes from memory, without a file; the name given is only a label.
        var replay = Replay.Decode("ghost", Header(), Frames());
        var run = replay.tracks[0];
        // The hint is passed by reference and carried from call to call, so the later calls start
        // from what the earlier ones left in it and must still answer correctly.
        int hint = 0;
        // The ghost was at z = 8 at 0.8 s; a player there at 1.5 s is 0.7 s behind, at 0.5 s 0.3 s ahead.
        Assert.Equal(0.7f, GhostRace.Gap(replay, run, new Vector3(1f, 0.5f, 8f), 1.5f, ref hint)!.Value, 3);
        // The gap is the player's time less the ghost's time at that place: 0.5 - 0.8 = -0.3,
        // negative when the player is ahead.
        Assert.Equal(-0.3f, GhostRace.Gap(replay, run, new Vector3(0f, 0.5f, 8f), 0.5f, ref hint)!.Value, 3);
        // Being 1 m to the side still gave a gap above; 200 m to the side is off the ghost's line
        // and gives null.
        Assert.Null(GhostRace.Gap(replay, run, new Vector3(200f, 0f, 8f), 0.5f, ref hint));
        // The sign only chooses the wording; the number is shown without it.
        Assert.Equal("GHOST: 0.7 s ahead of you", GhostRace.GapLine(0.7f));
        Assert.Equal("GHOST: 0.3 s behind you", GhostRace.GapLine(-0.3f));
    }
}
