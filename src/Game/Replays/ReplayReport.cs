namespace Avtopark.Game.Replays;

/// <summary>
/// The run report's "replay" section: the recording of the game played (its file, written out as the
/// report is collected), and for a replay played back the file, how far it played and every car's last pose.
/// </summary>
public static class ReplayReport
{
    public static object? Collect()
    {
        var recorder = EngineContext.Current.GetOrAddSubsystem<ReplayRecorder>();
        recorder.Flush();
        var section = new Dictionary<string, object?>
        {
            ["path"] = recorder.Path,
            ["recording"] = recorder.Recording,
            ["samples"] = recorder.Recording ? recorder.Samples : null,
        };
        var player = ReplayPlayer.Active;
        if (player?.replay is { } replay)
        {
            section["path"] = replay.path;
            section["played"] = new Dictionary<string, object?>
            {
                ["map"] = replay.header.map,
                ["mode"] = replay.header.mode,
                ["gameVersion"] = replay.header.gameVersion,
                ["length"] = Math.Round(replay.Length, 3),
                ["time"] = Math.Round(player.time, 3),
                ["ended"] = player.ended,
            };
            section["cars"] = replay.tracks.Select(t =>
            {
                // Where the car stands as shown now; a car not on screen gives its last recorded pose.
                int last = t.Count - 1;
                var (p, q) = player.ShownPose(t.index) ?? (last < 0 ? (Vector3.Zero, Quaternion.Identity) : (t.positions[last], t.rotations[last]));
                var e = MathUtil.ToEuler(q);
                return new Dictionary<string, object?>
                {
                    ["name"] = t.car.name,
                    ["template"] = t.car.template,
                    ["role"] = t.car.role.ToString(),
                    ["shown"] = player.ShownPose(t.index) is not null,
                    ["position"] = new Dictionary<string, float> { ["x"] = p.X, ["y"] = p.Y, ["z"] = p.Z },
                    ["rotation"] = new Dictionary<string, float> { ["x"] = e.X, ["y"] = e.Y, ["z"] = e.Z },
                    ["quaternion"] = new Dictionary<string, float> { ["x"] = q.X, ["y"] = q.Y, ["z"] = q.Z, ["w"] = q.W },
                };
            }).ToArray();
        }
        return section;
    }
}
