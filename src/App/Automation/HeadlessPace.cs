namespace Avtopark.App.Automation;

/// <summary>How a headless run spends wall-clock time on its fixed 1/60 s frames (<c>--pace</c>).</summary>
public enum HeadlessPace
{
    /// <summary>At the wall clock while connected to a room server, as fast as it goes otherwise.</summary>
    Auto,

    /// <summary>Always 60 frames a second of wall clock.</summary>
    Realtime,

    /// <summary>Always as fast as it goes, online too.</summary>
    Fast,
}
