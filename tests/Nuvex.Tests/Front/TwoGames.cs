using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Avtopark.Net.Tests.Front;

/// <summary>
/// Two headless games in one process, each with its own engine context, stepped in turn in real time so the
/// network has time to move. The first finds no server at the address and starts one inside itself.
/// </summary>
public sealed class TwoGames : IDisposable
{
    public TwoGames()
    {
        Port = FreePort();
        First = NewGame("first", "Vehicles/Lada Niva", out var first);
        Second = NewGame("second", "Vehicles/Gaz-23", out var second);
        FirstManager = first;
        SecondManager = second;
    }

    public int Port { get; }
    public HeadlessHost First { get; }
    public HeadlessHost Second { get; }
    public MatchmakerProbe FirstManager { get; }
    public MatchmakerProbe SecondManager { get; }

    /// <summary>The race's arrival: the first game creates the room, the second joins it, both cards exist on both.</summary>
    public void MeetInOneRoom()
    {
        Assert.True(First.Invoke(Nuvex.ConnectUsingSettings));
        Until(() => First.Invoke(() => Nuvex.InRoom), "the first game's room");
        Assert.True(Second.Invoke(Nuvex.ConnectUsingSettings));
        Until(() => CardsOn(First).Count == 2 && CardsOn(Second).Count == 2, "both cards on both games");
    }

    public List<CardProbe> CardsOn(HeadlessHost game) =>
        game.Invoke(() => Object.FindObjectsOfType<CardProbe>().OrderBy(c => c.GetComponent<NuvexView>()!.ViewID).ToList());

    public CardProbe Card(HeadlessHost game, int viewId) =>
        game.Invoke(() => Nuvex.GetView(viewId)!.GetComponent<CardProbe>()!);

    public void Until(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
                Assert.Fail($"Timed out waiting for {what}. First: {string.Join(", ", FirstManager.Events)}. Second: {string.Join(", ", SecondManager.Events)}");
            First.Step();
            Second.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps both games for a while, for checks that something did not happen.</summary>
    public void Run(TimeSpan duration)
    {
        var watch = Stopwatch.StartNew();
        Until(() => watch.Elapsed > duration, "time to pass");
    }

    public void Dispose()
    {
        Second.Dispose();
        First.Dispose();
    }

    private HeadlessHost NewGame(string name, string carPath, out MatchmakerProbe manager)
    {
        var host = new HeadlessHost();
        manager = host.Invoke(() =>
        {
            Nuvex.Settings.ServerAddress = $"127.0.0.1:{Port}";
            Nuvex.NickName = name;
            CardProbe.Register();
            var probe = new GameObject("OnlineManager").AddComponent<MatchmakerProbe>();
            probe.CarPath = carPath;
            return probe;
        });
        return host;
    }

    private static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
