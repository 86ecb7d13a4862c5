/*
 * Turns the engine's hook calls into "Tag.hook" strings, so tests can check order and absence by
 * comparing lists.
 */
namespace Avtopark.Engine.Tests.Core;

/// <summary>A behaviour that writes each hook it receives into a shared journal.</summary>
public sealed class LifecycleProbe : Behaviour
{
    /// <summary>
    /// Replaceable, so several probes can share one list, with Tag telling their entries apart.
    /// </summary>
    public List<string> Journal = new();
    public string Tag = "p";
    public Action? OnUpdate;

    private void Note(string hook) => Journal.Add($"{Tag}.{hook}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update()
    {
        // Noted before the callback, so the entry exists even if the callback throws.
        Note("Update");
        OnUpdate?.Invoke();
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
