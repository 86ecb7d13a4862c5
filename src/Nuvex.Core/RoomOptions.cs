namespace Avtopark.Net;

/// <summary>Options of a room being created.</summary>
public sealed class RoomOptions
{
    /// <summary>Listed in its lobby, so random joins can find it.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Accepts players joining; a closed room keeps its players.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>Slots, inactive players included; 0 means the server's maximum (255).</summary>
    public byte MaxPlayers { get; set; }

    /// <summary>Milliseconds a player who drops or leaves as inactive keeps its slot (0: it goes at once).</summary>
    public int PlayerTtl { get; set; }

    /// <summary>Milliseconds a room without active players lives on (0: it goes at once).</summary>
    public int EmptyRoomTtl { get; set; }
}
