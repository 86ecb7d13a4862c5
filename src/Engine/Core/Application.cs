namespace Avtopark.Engine;

/// <summary>The running game as a whole: its data folder, quitting and the pause state.</summary>
public static class Application
{
    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => EngineContext.Current.QuitRequested = true;

    public static bool isPlaying => true;

    public static bool isFocused => !EngineContext.Current.Input.Paused;

    /// <summary>The folder of the player's data: $XDG_DATA_HOME/avtopark, else ~/.local/share/avtopark.</summary>
    public static string persistentDataPath => DataFolder.Path;

    public static string platform => "desktop";

    public static int targetFrameRate { get; set; } = -1;
}
