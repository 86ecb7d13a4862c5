using System.Collections.Concurrent;
using Avtopark.Net;
using Avtopark.Net.Client;

namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>
/// A peer built on the game's own client core that plays no game: it joins the lobbies and rooms the games
/// use and sends what a tampered client could. Its client is served on a thread of its own; the test hands it
/// work with <see cref="Do"/>.
/// </summary>
internal sealed class HostileClient : IDisposable
{
    private readonly NuvexClient client = new(new NuvexClientOptions());
    private readonly ConcurrentQueue<Action<NuvexClient>> work = new();
    private readonly Thread thread;
    private volatile bool stop;

    public HostileClient(int port)
    {
        client.LocalPlayer.NickName = "hostile";
        client.SetPropertiesFailed += (code, _) => Refusals.Enqueue(code);
        client.JoinRandomFailed += (_, _) => RandomJoinFailed = true;
        client.Connect("127.0.0.1", port);
        thread = new Thread(() =>
        {
            while (!stop)
            {
                while (work.TryDequeue(out var action)) action(client);
                client.Service();
                InRoom = client.InRoom;
                Actor = client.InRoom ? client.LocalPlayer.ActorNumber : -1;
                PlayerCount = client.CurrentRoom?.PlayerCount ?? 0;
                Connected = client.IsConnectedAndReady;
                InLobby = client.InLobby;
                RoomClosed = client.CurrentRoom is { IsOpen: false, IsVisible: false };
                Thread.Sleep(2);
            }
        }) { IsBackground = true, Name = "hostile client" };
        thread.Start();
    }

    public volatile bool Connected;
    public volatile bool InLobby;
    public volatile bool InRoom;
    public volatile int Actor = -1;
    public volatile int PlayerCount;
    public volatile bool RandomJoinFailed;
    public volatile bool RoomClosed;

    /// <summary>Codes of the property writes the server refused.</summary>
    public ConcurrentQueue<short> Refusals { get; } = new();

    public void Do(Action<NuvexClient> action) => work.Enqueue(action);

    public void Dispose()
    {
        stop = true;
        thread.Join(TimeSpan.FromSeconds(10));
        client.Dispose();
    }
}
