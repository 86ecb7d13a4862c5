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

    /// <summary>The rows' holder, moved up by as much as <see cref="scrollRange"/> to show the rows below.</summary>
    public RectTransform? content;
    public float scrollRange;

    /// <summary>Reference units a notch of the mouse wheel or a press of an arrow key scrolls.</summary>
    public const float ScrollStep = 74f;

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
        Scroll();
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

    private void Scroll()
    {
        if (content is null || scrollRange <= 0f) return;
        float by = -Input.mouseScrollDelta.Y * ScrollStep;
        if (Input.GetKeyDown(KeyCode.DownArrow)) by += ScrollStep;
        if (Input.GetKeyDown(KeyCode.UpArrow)) by -= ScrollStep;
        if (Input.GetKeyDown(KeyCode.PageDown)) by += ScrollStep * 8f;
        if (Input.GetKeyDown(KeyCode.PageUp)) by -= ScrollStep * 8f;
        if (by == 0f) return;
        var at = content.anchoredPosition;
        content.anchoredPosition = new Vector2(at.X, Math.Clamp(at.Y + by, 0f, scrollRange));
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
