using System.Diagnostics;

namespace Avtopark.Net.Tests.Support;

/// <summary>Pumps clients until a condition holds, with a timeout generous enough for a loaded machine.</summary>
public static class Pump
{
    // Condition waits cost nothing when they pass; with 20 s the eight-player room-thread test ran out of
    // time once while the machine ran other suites beside it (load average 18).
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static void Until(Func<bool> condition, string what, params TestClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            foreach (var client in clients)
                client.Client.Service();
            if (condition())
                return;
            if (watch.Elapsed > Timeout)
                Assert.Fail($"Timed out waiting for {what}.\n" + string.Join("\n", clients.Select(c => c.ToString())));
            Thread.Sleep(2);
        }
    }

    /// <summary>Keeps pumping for a while, for checks that something did not happen.</summary>
    public static void Settle(TimeSpan duration, params TestClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < duration)
        {
            foreach (var client in clients)
                client.Client.Service();
            Thread.Sleep(2);
        }
    }

    /// <summary>Pumps until every client has seen everything sent before: a ping goes out after it and its answer comes back after it.</summary>
    public static void Flush(params TestClient[] clients)
    {
        int[] pongs = new int[clients.Length];
        for (int i = 0; i < clients.Length; i++)
        {
            int index = i;
            clients[i].Client.PongReceived += _ => pongs[index]++;
        }
        // Pings are unreliable; resend until each got one back.
        var watch = Stopwatch.StartNew();
        while (pongs.Any(p => p == 0))
        {
            for (int i = 0; i < clients.Length; i++)
            {
                if (pongs[i] == 0)
                    clients[i].Client.Ping();
            }
            Settle(TimeSpan.FromMilliseconds(20), clients);
            if (watch.Elapsed > Timeout)
                Assert.Fail("Timed out flushing");
        }
    }

    public static TestClient Connect(TestServer server, string name, string? lobby = null)
    {
        var client = new TestClient(name);
        Assert.True(client.Client.Connect("127.0.0.1", server.Port));
        Until(() => client.Client.IsConnectedAndReady, $"{name} to connect", client);
        if (lobby != null)
        {
            Assert.True(client.Client.JoinLobby(new TypedLobby(lobby)));
            Until(() => client.Client.InLobby, $"{name} to join lobby {lobby}", client);
        }
        return client;
    }

    /// <summary>The game's matchmaking: a random join, and a new room when none has a slot.</summary>
    public static void JoinOrCreate(TestClient client, RoomOptions options, params TestClient[] others)
    {
        int failures = client.Failures.Count;
        Assert.True(client.Client.JoinRandomRoom());
        var all = others.Append(client).ToArray();
        Until(() => client.Client.InRoom || client.Failures.Count > failures, $"{client.Name} to join a room", all);
        if (!client.Client.InRoom)
        {
            Assert.True(client.Client.CreateRoom(null, options));
            Until(() => client.Client.InRoom, $"{client.Name} to create a room", all);
        }
    }

    public static TestClient InRoom(TestServer server, string name, string lobby, RoomOptions options, params TestClient[] others)
    {
        var client = Connect(server, name, lobby);
        JoinOrCreate(client, options, others);
        return client;
    }
}
