using System.Collections.Concurrent;
using System.Text.Json;
using Avtopark.App.Automation;
using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Net;

namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>
/// One headless game of an online race, run on its own thread and data folder against a given server.
/// Each frame it notes what a player would see (the room, its start position, the count-down, the
/// pop-ups, the money) and runs what the test asks of it inside its own game.
/// </summary>
internal sealed class RaceGame : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("avtopark-race-").FullName;
    private readonly ConcurrentQueue<Action> requests = new();
    private readonly Thread thread;
    private Exception? failure;
    private int exit = -1;

    public RaceGame(string name, int port, string script)
    {
        Name = name;
        thread = new Thread(() =>
        {
            try
            {
                var runner = new GameRunner(new RunOptions
                {
                    Headless = true,
                    Scene = "Garage",
                    Script = PlayScript.Parse(script, name + ".play"),
                    ReportPath = Path.Combine(folder, "report.json"),
                    DataFolder = folder,
                    ConsoleLog = false,
                    Server = $"127.0.0.1:{port}",
                    // Two games on one network must share a clock: neither may run far ahead of the other.
                    HeadlessSpeed = 4f,
                }, afterStart: Watch);
                exit = runner.Run();
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true, Name = "race game " + name };
    }

    public string Name { get; }
    public volatile bool InRoom;
    public volatile int StartPosition = -1;
    public volatile bool SawCountDown;
    public volatile bool CountDownOver;
    public volatile bool Won;
    public volatile bool Lost;
    public volatile bool BackInGarage;
    public volatile int MoneyAtStart = -1;
    public volatile int MoneyAfterCountDown = -1;
    public volatile int Money = -1;

    /// <summary>Money the count-down's last frame took (the bet).</summary>
    public volatile int BetTaken;

    /// <summary>Money the frame of the win pop-up brought (the prize).</summary>
    public volatile int Prize;
    public Vector3 CarPosition;

    /// <summary>Where this game shows the other player's car.</summary>
    public Vector3 OtherCarPosition;

    public JsonElement Report => JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "report.json"))).RootElement;

    public void Start() => thread.Start();

    /// <summary>The end of the game's log, for a failure message.</summary>
    public string LogTail(int lines)
    {
        var path = Path.Combine(folder, "avtopark.log");
        if (!File.Exists(path)) return "(no log)";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var all = new StreamReader(stream).ReadToEnd().Split('\n');
        return string.Join("\n", all.TakeLast(lines));
    }

    /// <summary>Runs <paramref name="action"/> inside the game at the end of its next frame.</summary>
    public void Do(Action action) => requests.Enqueue(action);

    /// <summary>Puts the player's car a few metres before the finish line, facing it, in its own lane, rolling toward it.</summary>
    public void PutBeforeTheFinish(float metres, float lane = 0f) => Do(() =>
    {
        var finish = GameObject.Find("Finish")!.transform;
        var car = GameManager.Instance.localVehicle!;
        var start = new GameObject("BeforeFinish").transform;
        start.position = finish.position - finish.forward * metres + finish.right * lane - new Vector3(0, 2f, 0);
        start.rotation = finish.rotation;
        GameScript.PlaceOnStart(car, start);
        var body = car.GetComponent<Rigidbody>()!;
        body.velocity = finish.forward * 15f;
        body.angularVelocity = Vector3.Zero;
        Object.Destroy(start.gameObject);
    });

    public void Join()
    {
        Assert.True(thread.Join(TimeSpan.FromSeconds(300)), $"{Name} did not finish");
        Assert.True(failure is null, $"{Name} failed: {failure}");
        var report = Report;
        Assert.True(exit == ExitCodes.Ok, $"{Name} exit {exit}: {report.GetProperty("script")} {report.GetProperty("errors")}");
        Assert.Empty(report.GetProperty("errors").EnumerateArray());
    }

    public void Dispose()
    {
        if (thread.IsAlive) thread.Join(TimeSpan.FromSeconds(60));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private void Watch(EngineHost host) => host.FrameEnded += () =>
    {
        while (requests.TryDequeue(out var action)) action();
        var game = GameManager.Instance;
        var script = game.gameScript;
        int before = Money;
        Money = PlayerModel.instance.money;
        if (Object.Alive(game.localVehicle)) CarPosition = game.localVehicle.transform.position;
        if (Object.FindObjectOfType<Avtopark.Game.Online.RemoteVehicle>() is { synchronisableObject: { } other } && Object.Alive(other))
            OtherCarPosition = other.transform.position;
        if (Nuvex.InRoom) InRoom = true;
        if (Object.Alive(script) && game.gameType == Enums.GameType.Online)
        {
            if (Object.Alive(game.localVehicle) && StartPosition < 0) StartPosition = script.startPosIndex;
            if (MoneyAtStart < 0) MoneyAtStart = Money;
            if (script.Timer is { activeSelf: true }) SawCountDown = true;
            else if (SawCountDown && !CountDownOver)
            {
                CountDownOver = true;
                MoneyAfterCountDown = Money;
                BetTaken = before - Money;
            }
            if (script.winPopup is { activeSelf: true } && !Won)
            {
                Won = true;
                Prize = Money - before;
            }
            if (script.losePopup is { activeSelf: true }) Lost = true;
        }
        if ((Won || Lost) && SceneManager.GetActiveScene().name == "Garage") BackInGarage = true;
    };
}
