using Avtopark.Game.Services;

namespace Avtopark.Game.Replays;

/// <summary>A replay or ghost file dropped on the window is imported as a ghost and chosen for the next fitting game; an alert says how it went.</summary>
public sealed class DroppedGhosts : EngineSubsystem
{
    public override void BeforeFrame()
    {
        var dropped = Input.droppedFiles;
        for (int i = 0; i < dropped.Count; i++)
        {
            var path = dropped[i];
            var problem = GhostRuns.Import(path);
            if (problem is null)
                NativeFunctions.showAlert("Ghost ready", $"{Path.GetFileName(path)}\nruns beside you in the next {GhostRuns.Chosen?.header.modeTitle.ToLowerInvariant()} on {GhostRuns.Chosen?.header.map}.");
            else
                NativeFunctions.showAlert("Ghost refused", problem);
        }
    }
}
