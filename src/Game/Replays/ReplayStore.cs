using System.Globalization;

namespace Avtopark.Game.Replays;

/// <summary>A replay or ghost file found in the folder, with its header.</summary>
public sealed record ReplayEntry(string path, ReplayHeader header);

/// <summary>
/// The replays folder of the data folder (<c>replays/</c>): the last <see cref="Keep"/> recordings, newest
/// first, and under <c>replays/ghosts/</c> the best run of each car and difficulty (pursuit) or car and map
/// (online race). A game records only once its runner has named the folder.
/// </summary>
public static class ReplayStore
{
    /// <summary>Recordings kept; the oldest goes when a new one would make more.</summary>
    public const int Keep = 10;

    public const string FolderName = "replays", GhostFolderName = "ghosts";

    private sealed class State
    {
        public string? folder;
        public string profile = "default";
        public readonly HashSet<string> refusedNoted = new(StringComparer.Ordinal);
    }

    private static State S => ContextLocal<State>.Get(() => new State());

    /// <summary>The replays folder of this game; null (the default) records nothing, as in plain tests.</summary>
    public static string? Folder
    {
        get => S.folder;
        set => S.folder = value;
    }

    /// <summary>
    /// The profile playing: part of each recording's name, so two games on one data folder (two windows,
    /// two profiles) never write the same file, one game holding a profile at a time.
    /// </summary>
    public static string Profile
    {
        get => S.profile;
        set => S.profile = value;
    }

    /// <summary>The replays folder inside a data folder.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FolderName);

    public static string? GhostFolder => Folder is null ? null : Path.Combine(Folder, GhostFolderName);

    /// <summary>A new recording's file name: when it started, the map, the kind of game and the profile.</summary>
    public static string NewPath(string folder, ReplayHeader header)
    {
        var stamp = header.recordedUtc.ToLocalTime().ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var name = $"{stamp}_{Safe(header.map)}_{Safe(header.mode)}_{Safe(Profile)}";
        var path = Path.Combine(folder, name + ReplayFile.Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{name}_{n}{ReplayFile.Extension}");
        return path;
    }

    /// <summary>Letters, digits and '-' of a name, the rest as '-': part of a file name whatever a map is called.</summary>
    public static string Safe(string text)
    {
        var chars = text.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray();
        return chars.Length == 0 ? "none" : new string(chars);
    }

    /// <summary>
    /// The recordings in a folder, newest first; a file that can't be read is left out with one line in
    /// the log (once per game) naming it and what is wrong.
    /// </summary>
    public static List<ReplayEntry> List(string? folder = null)
    {
        folder ??= Folder;
        var list = new List<ReplayEntry>();
        if (folder is null || !Directory.Exists(folder)) return list;
        foreach (var path in Directory.EnumerateFiles(folder, "*" + ReplayFile.Extension))
        {
            try
            {
                list.Add(new ReplayEntry(path, ReplayFile.ReadHeader(path)));
            }
            catch (ReplayFileException e)
            {
                if (S.refusedNoted.Add(path)) Debug.LogWarning("Replay refused: " + e.Message);
            }
        }
        list.Sort((a, b) => b.header.recordedUtc.CompareTo(a.header.recordedUtc));
        return list;
    }

    /// <summary>Removes the oldest recordings past <see cref="Keep"/>, by the time they were written; unreadable ones count too.</summary>
    public static void Prune(string folder, int keep = Keep)
    {
        if (!Directory.Exists(folder)) return;
        var files = new DirectoryInfo(folder).GetFiles("*" + ReplayFile.Extension).OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).ToArray();
        foreach (var old in files.Skip(keep))
        {
            try
            {
                old.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Old replay {old.Name} not removed: {e.Message}");
            }
        }
    }

    /// <summary>The ghost file of a car in a kind of game: pursuit by difficulty, online race by map.</summary>
    public static string GhostPath(string ghostFolder, ReplayHeader header)
    {
        var what = header.mode == "Pursuit" ? header.difficulty : header.map;
        return Path.Combine(ghostFolder, $"{Safe(header.playerCar)}_{Safe(header.mode)}_{Safe(what)}{ReplayFile.Extension}");
    }

    /// <summary>
    /// Whether a finished run beats the ghost kept for its car: the most time survived in a pursuit, the
    /// quickest won race online. A run with no score, or a game of another kind, is never a ghost.
    /// </summary>
    public static bool Beats(ReplayHeader run, ReplayHeader? kept) => run.mode switch
    {
        "Pursuit" => run.score > 0f && (kept is null || run.score > kept.score),
        "Online" => run.score > 0f && (kept is null || run.score < kept.score),
        _ => false,
    };

    /// <summary>The ghosts kept, best first within each kind.</summary>
    public static List<ReplayEntry> Ghosts() => GhostFolder is { } folder ? List(folder) : [];
}
