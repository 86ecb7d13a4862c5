namespace Avtopark.Engine;

/// <summary>
/// A pending scene load or unload. Progress goes to 0.9 while the scene is built; with
/// <see cref="allowSceneActivation"/> false it stays there and never completes until allowed.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    public bool allowSceneActivation { get; set; } = true;

    public int priority { get; set; }

    /// <summary>Raised once when the operation completes.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
