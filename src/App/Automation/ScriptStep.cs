namespace Avtopark.App.Automation;

/// <summary>
/// One line of a play script: what to do, on what, for how long (seconds) or until when (a timeout in
/// seconds); a drag also says how far the pointer moves (<see cref="Offset"/>, screen pixels, Y up); a key
/// step may hold more keys together with <see cref="Key"/> (<see cref="AlsoKeys"/>, written "W+D").
/// </summary>
public sealed record ScriptStep(int Line, string Source, ScriptStepKind Kind, string Target = "", float Seconds = 0f, KeyCode Key = KeyCode.None, Vector2 Offset = default)
{
    public KeyCode[] AlsoKeys { get; init; } = [];

    public override string ToString() => $"line {Line}: {Source}";
}
