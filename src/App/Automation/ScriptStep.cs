namespace Avtopark.App.Automation;

/// <summary>One line of a play script: what to do, on what, for how long (seconds) or until when (a timeout in seconds).</summary>
public sealed record ScriptStep(int Line, string Source, ScriptStepKind Kind, string Target = "", float Seconds = 0f, KeyCode Key = KeyCode.None)
{
    public override string ToString() => $"line {Line}: {Source}";
}
