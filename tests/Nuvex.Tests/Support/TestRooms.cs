namespace Avtopark.Net.Tests.Support;

/// <summary>
/// The two room shapes the game opens, with time-outs short enough for tests: the two-player race and
/// the six-player arena. Each read is a fresh copy, so a test that changes one changes no other.
/// </summary>
public static class TestRooms
{
    public const int PlayerTtl = 4000;
    public const int EmptyRoomTtl = 5000;

    public static RoomOptions Race => new() { MaxPlayers = 2, PlayerTtl = PlayerTtl, EmptyRoomTtl = EmptyRoomTtl };

    public static RoomOptions Arena => new() { MaxPlayers = 6, PlayerTtl = PlayerTtl, EmptyRoomTtl = EmptyRoomTtl };
}
