namespace Avtopark.Engine;

/// <summary>The size of the window (or of the virtual screen of a headless run) in pixels.</summary>
public static class Screen
{
    public static int width => EngineContext.Current.ScreenWidth;
    public static int height => EngineContext.Current.ScreenHeight;
    public static float dpi => 96f;
}
