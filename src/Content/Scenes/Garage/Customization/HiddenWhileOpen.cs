namespace Avtopark.Content.Scenes.Garage.Customization;

/// <summary>
/// Keeps garage controls that would show through the customisation overlay (car switching, the bottom
/// buttons, the big car name) out of sight while the overlay is open, and brings back those that were
/// shown when it closes.
/// </summary>
public sealed class HiddenWhileOpen : Behaviour
{
    /// <summary>What to hide; filled by the overlay's builder.</summary>
    public List<GameObject?> targets = new();

    private readonly List<GameObject> hidden = new();

    protected override void OnEnable()
    {
        hidden.Clear();
        foreach (var target in targets)
        {
            if (target is null || !target.IsAlive || !target.activeSelf) continue;
            target.SetActive(false);
            hidden.Add(target);
        }
    }

    protected override void OnDisable()
    {
        foreach (var target in hidden)
            if (target.IsAlive) target.SetActive(true);
        hidden.Clear();
    }
}
