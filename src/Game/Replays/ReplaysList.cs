namespace Avtopark.Game.Replays;

/// <summary>
/// The Replays screen's behaviour: a row's "Replays_Play_N" plays that recording, a ghost row's
/// "Replays_Ghost_N" chooses the ghost for the next fitting game and "Replays_Export_N" copies it to the
/// export folder; "Replays_Back" returns to the garage. What happened shows in the notice line.
/// </summary>
public sealed class ReplaysList : Behaviour
{
    public List<ReplayEntry> replays = new();
    public List<ReplayEntry> ghosts = new();
    public Text? notice;

    /// <summary>Where exported ghosts go: the documents folder's "Avtopark ghosts" unless set.</summary>
    public static string ExportFolder
    {
        get => ContextLocal<Holder>.Peek()?.folder ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments), "Avtopark ghosts");
        set => ContextLocal<Holder>.Get(() => new Holder()).folder = value;
    }

    private sealed class Holder
    {
        public string? folder;
    }

    protected override void Update()
    {
        if (Frontend.InputManager.getSingleTouchBool(ReplayNames.ListBack) || Input.GetKeyDown(KeyCode.Escape))
        {
            SceneManager.LoadScene("Garage");
            return;
        }
        for (int i = 0; i < replays.Count; i++)
            if (Frontend.InputManager.getSingleTouchBool(ReplayNames.RowPlay + i)) Play(replays[i]);
        for (int i = 0; i < ghosts.Count; i++)
        {
            if (Frontend.InputManager.getSingleTouchBool(ReplayNames.RowGhost + i))
                Say(GhostRuns.Choose(ghosts[i].path) ?? $"Ghost chosen: it runs in your next {ghosts[i].header.modeTitle.ToLowerInvariant()} on {ghosts[i].header.map}");
            if (Frontend.InputManager.getSingleTouchBool(ReplayNames.RowExport + i))
                Say(GhostRuns.Export(ghosts[i].path, ExportFolder) is { } to ? "Exported to " + to : "Not exported: see the log");
        }
    }

    private void Play(ReplayEntry entry)
    {
        try
        {
            ReplayPlayer.Play(Replay.Load(entry.path));
        }
        catch (ReplayFileException e)
        {
            Debug.LogWarning("Replay refused: " + e.Message);
            Say("Replay refused: " + e.Message);
        }
    }

    private void Say(string text)
    {
        if (notice is not null) notice.text = text;
    }
}
