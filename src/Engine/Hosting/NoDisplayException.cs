namespace Avtopark.Engine;

/// <summary>
/// There is no display to open a window on (no DISPLAY or WAYLAND_DISPLAY on Linux): an expected condition on
/// a server or in CI, not a crash. The executable says so in one line and ends with its own exit code.
/// </summary>
public sealed class NoDisplayException(string message) : InvalidOperationException(message);
