using System.Globalization;

namespace Avtopark.Game.Services;

/// <summary>
/// The game's settings file, <c>settings.json</c> in the data folder: ad accounts and their simulated
/// fill, the room server's address, the window and the quality level to start with. Every field has
/// the default the game ships with; docs/settings.md describes them.
/// </summary>
public sealed class AppSettings
{
    /// <summary>The room server of the online modes, "host:port".</summary>
    public const string DefaultServer = "127.0.0.1:27015";

    /// <summary>Ad accounts and how the stand-in providers fill.</summary>
    public AdsSettings ads { get; set; } = new();

    /// <summary>Address of the room server, "host:port" (port 1-65535).</summary>
    public string server { get; set; } = DefaultServer;

    /// <summary>The game window at start.</summary>
    public WindowSettings window { get; set; } = new();

    /// <summary>Graphics quality before the player's own choice is applied.</summary>
    public QualityDefaults quality { get; set; } = new();

    /// <summary>Splits <see cref="server"/> into host and port; false when it is not "host:port".</summary>
    public bool TryGetServerEndpoint(out string host, out int port) => TryParseEndpoint(server, out host, out port);

    internal static bool TryParseEndpoint(string? text, out string host, out int port)
    {
        host = "";
        port = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return false;
        host = text[..colon].Trim();
        if (host.Length == 0 || host.Any(char.IsWhiteSpace)) return false;
        return int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;
    }
}
