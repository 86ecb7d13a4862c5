using Avtopark.Game.Core;
using Avtopark.Game.Frontend;

namespace Avtopark.Game.Replays;

/// <summary>
/// Ghost runs: the best pursuit of each car and difficulty (most time survived) and the quickest won
/// online race of each car and map, kept as ghost files (the player's car alone); the ghost chosen to
/// race against (from the Replays screen, a file dropped on the window or <c>--ghost FILE</c>); and
/// whether a game may run with it.
/// </summary>
public static class GhostRuns
{
    private sealed class State
    {
        public Replay? chosen;
    }

    private static State S => ContextLocal<State>.Get(() => new State());

    /// <summary>The ghost the next fitting game runs with, or null.</summary>
    public static Replay? Chosen
    {
        get => S.chosen;
        set => S.chosen = value;
    }

    /// <summary>A finished recording becomes its car's ghost when it beats the one kept.</summary>
    public static void Offer(ReplayHeader run, ReadOnlySpan<byte> frames)
    {
        if (ReplayStore.GhostFolder is not { } folder || run.mode is not ("Pursuit" or "Online")) return;
        var path = ReplayStore.GhostPath(folder, run);
        ReplayHeader? kept = null;
        if (File.Exists(path))
        {
            try
            {
                kept = ReplayFile.ReadHeader(path);
            }
            catch (ReplayFileException e)
            {
                Debug.LogWarning("Ghost replaced: " + e.Message);
            }
        }
        if (!ReplayStore.Beats(run, kept)) return;
        var replay = Replay.Decode(path, run, frames);
        if (replay.Player is not { } player) return;
        var (header, ghostFrames) = GhostOf(replay, player);
        ReplayFile.Write(path, header, ghostFrames);
        Debug.Log($"New best {run.modeTitle.ToLowerInvariant()} run for the {run.playerCar} ({run.score:0.0} s): ghost saved to {path}");
    }

    /// <summary>The ghost of one car of a replay: a header of that car alone and its frames.</summary>
    public static (ReplayHeader header, byte[] frames) GhostOf(Replay replay, ReplayTrack track)
    {
        var car = track.car with { role = ReplayCarRole.Player };
        var writer = new ReplayFrameWriter(Math.Max(1024, track.Count * (ReplayFrameWriter.SampleBytes + ReplayFrameWriter.CarBytes + car.wheels * ReplayFrameWriter.WheelBytes)));
        for (int i = 0; i < track.Count; i++)
        {
            var hud = replay.hud.Length == 0 ? default : replay.hud[Math.Min(replay.SampleAt(track.times[i] - replay.Start), replay.hud.Length - 1)];
            writer.BeginSample(track.times[i], hud, 1, car.wheels);
            writer.Car(0, track.flags[i], track.positions[i], track.rotations[i]);
            for (int w = 0; w < car.wheels; w++) writer.Wheel(track.wheelPositions[i * car.wheels + w], track.wheelRotations[i * car.wheels + w]);
        }
        return (replay.header with { ghost = true, cars = [car] }, writer.Written.ToArray());
    }

    /// <summary>
    /// Reads a ghost (or any replay, whose player's car becomes the ghost) and makes it the chosen one;
    /// null and one line saying why when it can't be used.
    /// </summary>
    public static string? Choose(string path)
    {
        Replay replay;
        try
        {
            replay = Replay.Load(path);
        }
        catch (ReplayFileException e)
        {
            return "Ghost refused: " + e.Message;
        }
        if (replay.Player is not { } player || player.Count < 2) return $"Ghost refused: {Path.GetFileName(path)}: it holds no run of the player's car";
        if (!replay.header.ghost)
        {
            var (header, frames) = GhostOf(replay, player);
            replay = Replay.Decode(path, header, frames);
        }
        if (replay.header.mode is not ("Local" or "Online" or "Pursuit"))
            return $"Ghost refused: {Path.GetFileName(path)}: a ghost of the {replay.header.modeTitle.ToLowerInvariant()} can't be raced (free ride, race and pursuit runs can)";
        Chosen = replay;
        Debug.Log($"Ghost chosen: {Path.GetFileName(path)} ({replay.header.playerCar}, {replay.header.modeTitle.ToLowerInvariant()} on {replay.header.map}, {replay.Length:0.0} s)");
        return null;
    }

    /// <summary>
    /// Imports a ghost file (a file dropped on the window, <c>--ghost FILE</c>): it is read and chosen, and
    /// a copy kept among the ghosts. Null when imported, else the one line saying why not.
    /// </summary>
    public static string? Import(string path)
    {
        if (Choose(path) is { } problem) return problem;
        if (GhostFolder() is { } folder && Chosen is { } ghost)
        {
            try
            {
                var target = Path.Combine(folder, Path.GetFileName(path));
                if (!string.Equals(Path.GetFullPath(target), Path.GetFullPath(path), StringComparison.Ordinal))
                {
                    Directory.CreateDirectory(folder);
                    File.Copy(path, target, overwrite: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Ghost {Path.GetFileName(path)} raced but not kept: {e.Message}");
            }
            Debug.Log($"Ghost imported: {ghost.header.playerCar}, {ghost.header.modeTitle.ToLowerInvariant()} on {ghost.header.map}");
        }
        return null;
    }

    private static string? GhostFolder() => ReplayStore.GhostFolder;

    /// <summary>
    /// Copies a ghost file to a folder (the Replays screen's export); the path written, or null and a warning.
    /// </summary>
    public static string? Export(string ghostPath, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var target = Path.Combine(folder, Path.GetFileName(ghostPath));
            File.Copy(ghostPath, target, overwrite: true);
            Debug.Log("Ghost exported to " + target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Ghost {Path.GetFileName(ghostPath)} not exported: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Whether a ghost may run in a game: a free ride on the map it was driven on (a free ride or a
    /// race), a pursuit of its difficulty. The reason, in one line, when it may not.
    /// </summary>
    public static string? Refusal(ReplayHeader ghost, Enums.GameType type, string map, Enums.PursuitType difficulty)
    {
        switch (type)
        {
            case Enums.GameType.Local:
                if (ghost.mode is not ("Local" or "Online")) return $"it is a {ghost.modeTitle.ToLowerInvariant()} run; a free ride races free ride and race runs";
                if (!string.Equals(ghost.map, map, StringComparison.Ordinal)) return $"it was driven on {ghost.map}, this ride is on {map}";
                return null;
            case Enums.GameType.Pursuit:
                if (ghost.mode != "Pursuit") return $"it is a {ghost.modeTitle.ToLowerInvariant()} run; a pursuit races pursuit runs";
                if (ghost.difficulty != difficulty.ToString()) return $"it is a {ghost.difficulty.ToLowerInvariant()} pursuit, this one is {difficulty.ToString().ToLowerInvariant()}";
                return null;
            default:
                return $"no ghost runs in the {type.ToString().ToLowerInvariant()} game";
        }
    }

    /// <summary>The chosen ghost for the game starting now, or null; a ghost that doesn't fit is refused in one line (the log and a note on screen).</summary>
    public static Replay? ForThisGame(out string? refused)
    {
        refused = null;
        if (Chosen is not { } ghost) return null;
        var game = GameManager.Instance;
        if (Refusal(ghost.header, game.gameType, AdditiveSceneManager.worldSceneName, game.pursuitType) is { } why)
        {
            refused = $"Ghost {Path.GetFileName(ghost.path)} refused: {why}";
            Debug.LogWarning(refused);
            return null;
        }
        return ghost;
    }
}
