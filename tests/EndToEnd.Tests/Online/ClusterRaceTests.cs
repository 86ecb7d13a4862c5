using System.Diagnostics;
using Avtopark.Net;
using Avtopark.Game.Online;
using Avtopark.Net.Client;
using Xunit.Abstractions;

using static Avtopark.EndToEnd.Tests.Online.RaceScripts;

namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>
/// Three room servers of one cluster, started as an operator starts them. Two games that ask different servers
/// meet in one race; a third server is killed during it, and its room leaves the directory while the race
/// plays to its end.
/// </summary>
[Collection(OnlineCollection.Name)]
public sealed class ClusterRaceTests(ITestOutputHelper output) : IDisposable
{

    private readonly List<RaceGame> games = [];
    private ClusterServers? cluster;

    public void Dispose()
    {
        foreach (var game in games) game.Dispose();
        cluster?.Dispose();
    }

    [SkippableFact]
    public void Games_on_two_servers_race_in_one_room_while_a_killed_server_leaves_the_directory_within_ten_seconds()
    {
        cluster = new ClusterServers(3);

        var winner = Game("winner", cluster.Servers[0].Port, "key W 10");
        var loser = Game("loser", cluster.Servers[1].Port, "wait-object LosePopup 300");
        winner.Start();
        Until(() => winner.StartPosition == 0, "the creator's car on its start position");
        loser.Start();
        Until(() => winner.CountDownOver && loser.CountDownOver, "the count-down on both games");
        Assert.Equal(1, loser.StartPosition);
        var race = cluster.Servers.Single(s => Created(s).Count == 1);

        // A third game waits alone in a race room of its own: placement puts it on a server without players.
        var stranded = Game("stranded", cluster.Servers[2].Port, "wait-object OnlineNotice 300");
        stranded.Start();
        Until(() => stranded.StartPosition == 0, "the third game alone in its room");
        var doomed = cluster.Servers.Single(s => s != race && Created(s).Count == 1);
        string doomedRoom = Created(doomed)[0];
        var survivor = cluster.Servers.First(s => s != doomed);

        doomed.Kill();
        var sinceKill = Stopwatch.StartNew();
        using var probe = Client("probe");
        TimeSpan? gone = null;
        while (gone == null && sinceKill.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (LookUp(probe, survivor.Port, doomedRoom) == ErrorCode.GameDoesNotExist)
                gone = sinceKill.Elapsed;
        }
        Assert.True(gone <= TimeSpan.FromSeconds(10), $"the killed server's room left the directory after {gone?.TotalSeconds:0.0} s");
        output.WriteLine($"the killed server's room left the directory {gone!.Value.TotalSeconds:0.0} s after the kill");
        // Its player is told, as on a single server that dies.
        Until(() => stranded.Notice, "the killed server's player told the connection is lost");
        Assert.Equal(RoomMode.ConnectionLostTitle, stranded.NoticeTitle);

        // Meanwhile the race went on, on its own server.
        Assert.False(winner.BackInGarage || loser.BackInGarage);
        winner.PutBeforeTheFinish(12f);
        Until(() => winner.BackInGarage && loser.BackInGarage, "both games back in the garage");
        foreach (var game in games) game.Join();
        Assert.True(winner.Won && !winner.Lost);
        Assert.True(loser.Lost && !loser.Won);
        Assert.Equal(2500, winner.Prize);
        Assert.Equal(500, loser.BetTaken);
        // The race's server never noticed: it played on.
        Assert.False(race.Process.HasExited);
    }

    private RaceGame Game(string name, int port, string race)
    {
        var game = new RaceGame(name, port, IntoTheRace + "\n" + race + "\n" + UntilBackInTheGarage);
        games.Add(game);
        return game;
    }

    /// <summary>The rooms a server's log says it created, in order.</summary>
    private static List<string> Created(ClusterServers.Server server) =>
        server.Log.Select(line => System.Text.RegularExpressions.Regex.Match(line, "room \"([^\"]+)\" created in"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();

    private static NuvexClient Client(string name)
    {
        var client = new NuvexClient(new NuvexClientOptions { ConnectAttempts = 3, ConnectAttemptDelayMs = 100, Log = _ => { } });
        client.LocalPlayer.NickName = name;
        return client;
    }

    private void Connect(NuvexClient client, int port, string lobby)
    {
        client.Connect("127.0.0.1", port);
        Until(() => client.IsConnectedAndReady, "connected", client);
        client.JoinLobby(new TypedLobby(lobby, LobbyType.Default));
        Until(() => client.InLobby, "in the lobby", client);
    }

    /// <summary>Asks a server for the room by name: the code of the failure, or 0 when the directory still sends the client to it.</summary>
    private short LookUp(NuvexClient probe, int port, string room)
    {
        short? answer = null;
        void Failed(short code, string _) => answer = code;
        void Sent(string r, string s) => answer = 0;
        probe.JoinRoomFailed += Failed;
        probe.Redirected += Sent;
        try
        {
            Connect(probe, port, "Online");
            probe.JoinRoom(room);
            Until(() => answer != null, "the directory's answer", probe);
            return answer!.Value;
        }
        finally
        {
            probe.JoinRoomFailed -= Failed;
            probe.Redirected -= Sent;
            probe.Disconnect();
            probe.Service();
            Thread.Sleep(200);
        }
    }

    private void Until(Func<bool> condition, string what, params NuvexClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            foreach (var client in clients) client.Service();
            if (watch.Elapsed > TimeSpan.FromSeconds(240))
                Assert.Fail($"Timed out waiting for {what}: " + string.Join("; ", games.Select(g =>
                    $"{g.Name} room={g.InRoom} pos={g.StartPosition} countdown={g.SawCountDown}/{g.CountDownOver} won={g.Won} lost={g.Lost} garage={g.BackInGarage}\n{g.LogTail(25)}"))
                    + "\n" + string.Join("\n", cluster!.Servers.SelectMany(s => s.Log.TakeLast(15))));
            Thread.Sleep(10);
        }
    }
}
