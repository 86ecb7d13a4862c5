using System.Collections.Concurrent;
using Avtopark.Game.Core;
using Avtopark.Game.Online;
using Avtopark.Game.Play;
using Avtopark.Net;

namespace Avtopark.EndToEnd.Tests.Online;

/// <summary>
/// One headless game of an online race, run on its own thread and data folder against a given server.
/// Each frame it notes what a player would see (the room, its start position, the count-down, the
/// pop-ups, the money) and runs what the test asks of it inside its own game.
/// </summary>
internal sealed class RaceGame : HeadlessOnlineGame
{
    public RaceGame(string name, int port, string script) : base("race", name, port, script, TimeSpan.FromSeconds(300)) { }

    public volatile bool InRoom;
    public volatile int StartPosition = -1;
    public volatile bool SawCountDown;
    public volatile bool CountDownOver;
    public volatile bool Won;
    public volatile bool Lost;
    public volatile bool BackInGarage;

    /// <summary>The online notice (connection lost, race called off) and its texts, once shown.</summary>
    public volatile bool Notice;
    public volatile string? NoticeTitle;
    public volatile string? NoticeMessage;

    /// <summary>Whether the waiting panel said the room never started and another is looked for.</summary>
    public volatile bool SawNoStart;

    /// <summary>Rooms this game has been in, in order.</summary>
    public readonly ConcurrentQueue<string> Rooms = new();
    private string? lastRoom;
    public volatile int MoneyAtStart = -1;
    public volatile int MoneyAfterCountDown = -1;
    public volatile int Money = -1;

    /// <summary>Money the count-down's last frame took (the bet).</summary>
    public volatile int BetTaken;

    /// <summary>Money the frame of the win pop-up brought (the prize).</summary>
    public volatile int Prize;
    public Vector3 CarPosition;

    /// <summary>The race as this game tracks it: its car's last checkpoint, progress, place and put-backs.</summary>
    public volatile int Checkpoint = -1;
    public volatile int Resets;
    public volatile int RacePosition;
    public float Progress;

    /// <summary>Whether this game's car is on the course (between the walls, not below the road).</summary>
    public volatile bool OnCourse;

    /// <summary>
    /// How far (degrees) the other car as this game draws it stood turned from its start place's heading,
    /// and how upright it stood (its up axis's height), at its worst during the count-down.
    /// </summary>
    public float OtherCarTurnAtStart;
    public float OtherCarUpAtStart = 1f;

    /// <summary>Where this game's last checkpoint stands.</summary>
    public Vector3 CheckpointPosition;

    /// <summary>Where this game shows the other player's car.</summary>
    public Vector3 OtherCarPosition;

    /// <summary>Which way (degrees about the vertical) this game's car faces, and which way it draws the other car facing.</summary>
    public float CarYaw, OtherCarYaw;

    /// <summary>Whether this game's copy of the other player's car has been given that player's set-up.</summary>
    public volatile bool OtherCarSetUp;

    /// <summary>The body colours of this game's own car and of its copy of the other car, as drawn.</summary>
    public Color OwnCarPaint, OtherCarPaint;

    /// <summary>The race panel's standings rows, as the player reads them.</summary>
    public string Standings = "";

    /// <summary>Puts the player's car a few metres before the finish line, facing it, in its own lane, rolling toward it.</summary>
    public void PutBeforeTheFinish(float metres, float lane = 0f) => Do(() =>
    {
        var finish = GameObject.Find("Finish")!.transform;
        var car = RoomMode.Current!.localVehicle!;
        var start = new GameObject("BeforeFinish").transform;
        start.position = finish.position - finish.forward * metres + finish.right * lane - new Vector3(0, 2f, 0);
        start.rotation = finish.rotation;
        GameScript.PlaceOnStart(car, start);
        var body = car.GetComponent<Rigidbody>()!;
        body.velocity = finish.forward * 15f;
        body.angularVelocity = Vector3.Zero;
        Object.Destroy(start.gameObject);
    });

    private static float Yaw(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z) * 180f / MathF.PI;

    /// <summary>Ends the game's script (it waits for this object before it quits).</summary>
    public const string QuitFlag = "RaceTestQuit";

    public void Quit() => Do(() => _ = new GameObject(QuitFlag));

    protected override void OnFrameEnded()
    {
        var game = GameManager.Instance;
        var script = game.gameScript;
        var ownCar = RoomMode.Current?.localVehicle;
        int before = Money;
        Money = PlayerModel.instance.money;
        if (Object.Alive(ownCar))
        {
            CarPosition = ownCar.transform.position;
            CarYaw = Yaw(ownCar.transform);
            if (ownCar.GetComponent<Avtopark.Game.Garage.VehicleCustomizer>()?.bodyColorMaterial is { } paint) OwnCarPaint = paint.color;
        }
        if (Object.FindObjectOfType<Avtopark.Game.Online.RemoteVehicle>() is { synchronisableObject: { } other } remote && Object.Alive(other))
        {
            OtherCarPosition = other.transform.position;
            OtherCarYaw = Yaw(other.transform);
            OtherCarSetUp = remote.setupApplied;
            if (other.GetComponent<Avtopark.Game.Garage.VehicleCustomizer>()?.bodyColorMaterial is { } paint) OtherCarPaint = paint.color;
        }
        if (Nuvex.InRoom)
        {
            InRoom = true;
            if (Nuvex.CurrentRoom!.Name != lastRoom) Rooms.Enqueue(lastRoom = Nuvex.CurrentRoom.Name);
        }
        if (Avtopark.Game.Online.RaceTracker.Current is { route: { } route } race)
        {
            Checkpoint = race.lastCheckpoint;
            Resets = race.resets;
            RacePosition = race.racePosition;
            Progress = race.progress;
            CheckpointPosition = route.checkpoints[race.lastCheckpoint].position;
            if (Object.FindObjectOfType<Avtopark.Game.Online.RaceHud>() is { panel.activeSelf: true } hud)
                Standings = string.Join(" | ", hud.rows.Where(r => r is { gameObject.activeSelf: true }).Select(r => r!.text));
            OnCourse = Object.Alive(ownCar) && route.OnCourse(ownCar.transform.position);
        }
        if (Object.Alive(script) && script.Timer is { activeSelf: true } && Object.FindObjectOfType<Avtopark.Game.Online.RemoteVehicle>() is { synchronisableObject: { } copy } && Object.Alive(copy))
        {
            // The other car's start place is the one this game's car does not take.
            var place = script.startPositionArray[1 - Math.Clamp((script.roomMode?.startPosIndex ?? 0), 0, 1)];
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(copy.transform.forward.X, 0f, copy.transform.forward.Z)), place.forward), -1f, 1f)) * 180f / MathF.PI;
            OtherCarTurnAtStart = MathF.Max(OtherCarTurnAtStart, turn);
            OtherCarUpAtStart = MathF.Min(OtherCarUpAtStart, copy.transform.up.Y);
        }
        if (Object.Alive(script) && game.gameType == Enums.GameType.Online)
        {
            if (Object.Alive(ownCar) && StartPosition < 0) StartPosition = (script.roomMode?.startPosIndex ?? 0);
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
            if (script.noticePanel is { activeSelf: true } && !Notice)
            {
                Notice = true;
                NoticeTitle = script.noticeTitle?.text;
                NoticeMessage = script.noticeMessage?.text;
            }
            if (GameMenuManager.instance is { waitingForPLayers: { activeSelf: true } waiting }
                && waiting.GetComponentInChildren<Text>()?.text == Avtopark.Game.Online.OnlineManager.NoStartText)
                SawNoStart = true;
        }
        if ((Won || Lost || Notice) && SceneManager.GetActiveScene().name == "Garage") BackInGarage = true;
    }
}
