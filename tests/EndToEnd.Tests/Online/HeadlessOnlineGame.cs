using System.Collections.Concurrent;
using System.Text.Json;
using Avtopark.App.Automation;

namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>
/// One headless game against a given room server, on its own thread and data folder, playing a script from the
/// garage. At the end of each frame it runs what the test asked of it inside its own game, then lets the subclass
/// note what its player sees.
/// </summary>
internal abstract class HeadlessOnlineGame : IDisposable
{
    private readonly string folder;
    private readonly ConcurrentQueue<Action> requests = new();
    private readonly Thread thread;
    private readonly TimeSpan finishWithin;
    private Exception? failure;
    private int exit = -1;

    protected HeadlessOnlineGame(string kind, string name, int port, string script, TimeSpan finishWithin)
    {
        Name = name;
        this.finishWithin = finishWithin;
        folder = Directory.CreateTempSubdirectory($"avtopark-{kind}-").FullName;
        thread = new Thread(() =>
        {
            try
            {
                exit = new GameRunner(new RunOptions
                {
                    Headless = true,
                    Scene = "Garage",
                    Script = PlayScript.Parse(script, name + ".play"),
                    ReportPath = Path.Combine(folder, "report.json"),
                    DataFolder = folder,
                    ConsoleLog = false,
                    Server = $"127.0.0.1:{port}",
                    // Games on one network must share a clock: none may run far ahead of the others.
                    HeadlessSpeed = 4f,
                }, afterStart: host =>
                {
                    // Each player has named himself, as a player would in the character scene.
                    PlayerPrefs.SetString("playerName", PlayerName);
                    // ... and painted the car a colour of his own in the garage.
                    string car = PlayerPrefs.GetString("selectedCar", "Lada Samara");
                    PlayerPrefs.SetFloat(car + "_bodyColor_R", Paint.r);
                    PlayerPrefs.SetFloat(car + "_bodyColor_G", Paint.g);
                    PlayerPrefs.SetFloat(car + "_bodyColor_B", Paint.b);
                    PlayerPrefs.SetFloat(car + "_bodyColor_A", 1f);
                    host.FrameEnded += () =>
                    {
                        while (requests.TryDequeue(out var action)) action();
                        OnFrameEnded();
                    };
                }).Run();
            }
            catch (Exception e)
            {
                failure = e;
            }
        }) { IsBackground = true, Name = $"{kind} game {name}" };
    }

    public string Name { get; }

    /// <summary>The name in this game's profile: what the other players see it as.</summary>
    public string PlayerName => "Driver " + Name;

    /// <summary>The body colour this game's player painted the car, different for every name.</summary>
    public Color Paint
    {
        get
        {
            uint h = 2166136261;
            foreach (char c in Name) h = (h ^ c) * 16777619;
            return new Color((h & 0xFF) / 255f, ((h >> 8) & 0xFF) / 255f, ((h >> 16) & 0xFF) / 255f, 1f);
        }
    }

    public JsonElement Report => JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "report.json"))).RootElement;

    public void Start() => thread.Start();

    /// <summary>Runs <paramref name="action"/> inside the game at the end of its next frame.</summary>
    public void Do(Action action) => requests.Enqueue(action);

    /// <summary>The end of the game's log, for a failure message.</summary>
    public string LogTail(int lines)
    {
        var path = Path.Combine(folder, "avtopark.log");
        if (!File.Exists(path)) return "(no log)";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return string.Join("\n", new StreamReader(stream).ReadToEnd().Split('\n').TakeLast(lines));
    }

    public void Join()
    {
        Assert.True(thread.Join(finishWithin), $"{Name} did not finish");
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

    /// <summary>Called on the game's thread at the end of every frame, after the test's requests.</summary>
    protected abstract void OnFrameEnded();
}
