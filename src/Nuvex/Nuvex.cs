using Avtopark.Net.Client;
using Avtopark.Net.Integration;

namespace Avtopark.Net;

/// <summary>
/// The game's entry to the multiplayer service. Operations return at once; their outcome arrives through
/// the callback interfaces, on the main thread at the start of a frame. State lives in the current engine
/// context, so every game (and every headless test host) has its own connection.
/// </summary>
public static class Nuvex
{
    private static NuvexSession Session => NuvexSession.Current;

    /// <summary>Where to connect; set by the app from the settings file or --server before connecting.</summary>
    public static NuvexSettings Settings => NuvexSession.Settings;

    /// <summary>States written per second by the views this client controls (10 by default).</summary>
    public static int SerializationRate
    {
        get => Session.SerializationRate;
        set => Session.SerializationRate = Math.Max(0, value);
    }

    public static string NickName
    {
        get => LocalPlayer.NickName;
        set => LocalPlayer.NickName = value;
    }

    /// <summary>The underlying client, for diagnostics and tools.</summary>
    public static NuvexClient Client => Session.Client;

    public static ClientState State => Session.Client.State;

    /// <summary>The server this game is on: the one in the settings, or the room's server a cluster sent it to.</summary>
    public static string ServerAddress => Session.Client.ServerAddress ?? Settings.ServerAddress;

    public static bool IsConnected => Session.Client.State != ClientState.Disconnected;

    public static bool IsConnectedAndReady => Session.Client.IsConnectedAndReady;

    public static bool InLobby => Session.Client.InLobby;

    public static bool InRoom => Session.Client.InRoom;

    public static TypedLobby? CurrentLobby => Session.Client.CurrentLobby;

    public static Room? CurrentRoom => Session.Client.CurrentRoom;

    public static Player LocalPlayer => Session.Client.LocalPlayer;

    public static Player? MasterClient => CurrentRoom is { } room ? room.GetPlayer(room.MasterClientId) : null;

    public static bool IsMasterClient => LocalPlayer.IsMasterClient;

    /// <summary>The server's clock in milliseconds, as this client estimates it.</summary>
    public static int ServerTimestamp => Session.Client.ServerTimestamp;

    /// <summary>
    /// Connects to <see cref="Settings"/>' server. At a loopback address where nothing answers, a server is
    /// started inside the game and the client connects to that instead (unless the settings turn it off).
    /// </summary>
    public static bool ConnectUsingSettings() => Session.ConnectUsingSettings();

    /// <summary>Closes the connection; in a room that counts as leaving it as inactive.</summary>
    public static void Disconnect() => Session.Client.Disconnect();

    public static bool JoinLobby(TypedLobby? lobby = null) => Session.Client.JoinLobby(lobby ?? TypedLobby.Default);

    public static bool LeaveLobby() => Session.Client.LeaveLobby();

    public static bool JoinRandomRoom() => Session.Client.JoinRandomRoom();

    /// <summary>Creates a room; with no name the server names it, with no lobby it goes into the lobby joined last.</summary>
    public static bool CreateRoom(string? roomName, RoomOptions? roomOptions = null, TypedLobby? typedLobby = null) =>
        Session.Client.CreateRoom(roomName, roomOptions, typedLobby);

    /// <summary>Joins a room by name, or takes back this player's inactive slot in it.</summary>
    public static bool JoinRoom(string roomName) => Session.Client.JoinRoom(roomName);

    /// <summary>Leaves the room; as inactive the player keeps its slot and objects for the room's player time-to-live.</summary>
    public static bool LeaveRoom(bool becomeInactive = true) => Session.Client.LeaveRoom(becomeInactive);

    /// <summary>
    /// Builds the prefab at <paramref name="prefabName"/> here and on every client of the room, with the same
    /// view id (actor x 1000 + n). Components of the new object see their view's id and owner from their Awake on.
    /// </summary>
    public static GameObject? Instantiate(string prefabName, Vector3 position, Quaternion rotation) =>
        Session.Instantiate(prefabName, position, rotation, roomObject: false);

    /// <summary>Like <see cref="Instantiate"/> for an object the room owns (ids 1, 2, ...); only the master client creates one, elsewhere it returns null.</summary>
    public static GameObject? InstantiateRoomObject(string prefabName, Vector3 position, Quaternion rotation) =>
        Session.Instantiate(prefabName, position, rotation, roomObject: true);

    /// <summary>Removes a network-instantiated object on every client; only its controller or the master client may.</summary>
    public static void Destroy(GameObject target)
    {
        if (target.GetComponent<NuvexView>() is { } view)
            Destroy(view);
        else
            Debug.LogError($"[Nuvex] Destroy: {target.name} has no NuvexView");
    }

    public static void Destroy(NuvexView view) => Session.Destroy(view);

    /// <summary>Registers an object for every callback interface it implements.</summary>
    public static void AddCallbackTarget(object target) => Session.AddCallbackTarget(target);

    public static void RemoveCallbackTarget(object target) => Session.RemoveCallbackTarget(target);

    public static NuvexView? GetView(int viewId) => Session.FindView(viewId);
}
