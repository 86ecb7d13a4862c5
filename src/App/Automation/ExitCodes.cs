namespace Avtopark.App.Automation;

/// <summary>The process exit codes of the app.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Crash = 1;
    public const int BadOptions = 2;
    public const int ScriptFailed = 3;
}
