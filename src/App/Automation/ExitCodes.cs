namespace Avtopark.App.Automation;

/// <summary>The process exit codes of the app.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Crash = 1;
    public const int BadOptions = 2;
    /// <summary>A designer data file the game cannot use; the same code as bad options: the run never starts.</summary>
    public const int BadData = 2;
    public const int ScriptFailed = 3;
    /// <summary>No display to open the window on: run with --headless, or under xvfb-run.</summary>
    public const int NoDisplay = 4;
}
