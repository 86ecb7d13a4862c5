namespace Avtopark.App.Automation;

/// <summary>The actions a play script can take, one per line.</summary>
public enum ScriptStepKind
{
    Wait,
    WaitReal,
    WaitScene,
    WaitObject,
    Tap,
    Hold,
    Drag,
    Key,
    DriveTo,
    Type,
    Screenshot,
    Quit,
}
