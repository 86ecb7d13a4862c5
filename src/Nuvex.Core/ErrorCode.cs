namespace Avtopark.Net;

/// <summary>Failure codes that the server returns for matchmaking operations.</summary>
public static class ErrorCode
{
    public const short Ok = 0;
    public const short InternalServerError = -1;

    /// <summary>The operation does not fit the client's state, such as creating a room while in one.</summary>
    public const short InvalidOperation = -2;

    public const short GameIdAlreadyExists = 32766;
    public const short GameFull = 32765;
    public const short GameClosed = 32764;

    /// <summary>The server holds as many rooms as it was started with.</summary>
    public const short ServerFull = 32762;

    /// <summary>A random join found no open, visible room with a free slot in the lobby.</summary>
    public const short NoMatchFound = 32760;

    /// <summary>No room of that name exists (any more).</summary>
    public const short GameDoesNotExist = 32758;

    /// <summary>The same user is already active in that room.</summary>
    public const short AlreadyJoined = 32750;

    /// <summary>This connection or its address holds its quota of rooms, or creates rooms faster than allowed.</summary>
    public const short TooManyRooms = 32740;

    /// <summary>A property write over the size limits of a value, a player or a room; nothing of it was applied.</summary>
    public const short PropertiesTooLarge = 32741;

    /// <summary>The room's snapshot for a newcomer would be too large to send.</summary>
    public const short RoomTooLarge = 32742;

    /// <summary>The inactive slot of that user is kept for its player; only the player's rejoin token takes it back.</summary>
    public const short SlotKept = 32743;

    /// <summary>A write of another player's properties: each player writes only its own; nothing of it was applied.</summary>
    public const short NotYourProperties = 32739;
}
