using System.Globalization;

namespace Avtopark.Game.Online;

/// <summary>
/// The online race's part of the HUD, at the top of the screen: an arrow toward the next checkpoint (the
/// finish once all are passed), the metres left to the finish, the checkpoint count, and both cars'
/// places (1st and 2nd) with how far along the race each is. Shown only while a race is on this map.
/// </summary>
public class RaceHud : Behaviour
{
    public GameObject? panel;
    public RectTransform? arrow;
    public Text? distanceText, checkpointText, positionText;

    /// <summary>The two rows of the standings, leader first.</summary>
    public Text?[] rows = [];

    /// <summary>The arrow's turn on screen (degrees, clockwise from straight up) toward the next checkpoint.</summary>
    public float arrowAngle { get; private set; }

    protected override void LateUpdate()
    {
        var race = RaceTracker.Current;
        bool show = race?.route is not null && Core.GameManager.Instance.gameType == Core.Enums.GameType.Online && OnlineReport.state is "waiting" or "count-down" or "racing";
        if (panel is not null && panel.activeSelf != show) panel.SetActive(show);
        if (!show) return;
        var route = race!.route!;
        int count = route.checkpoints.Length;
        if (distanceText is not null) distanceText.text = string.Create(CultureInfo.InvariantCulture, $"FINISH {race.toFinish:0} m");
        if (checkpointText is not null) checkpointText.text = string.Create(CultureInfo.InvariantCulture, $"CHECKPOINT {Math.Min(race.lastCheckpoint, count - 1)}/{count - 1}");
        int place = race.racePosition;
        if (positionText is not null) positionText.text = Ordinal(place);
        var own = ($"YOU", race.progress);
        var other = race.otherProgress is { } p ? (OpponentName(), p) : ((string, float)?)null;
        var ordered = other is { } o ? (place == 1 ? new[] { own, o } : [o, own]) : [own];
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] is not { } row) continue;
            row.gameObject.SetActive(i < ordered.Length);
            if (i < ordered.Length) row.text = string.Create(CultureInfo.InvariantCulture, $"{Ordinal(i + 1)}  {ordered[i].Item1}  {ordered[i].Item2 * 100f:0}%");
        }
        arrowAngle = ArrowAngle(race);
        if (arrow is not null) arrow.localRotation = Quaternion.Euler(0f, 0f, -arrowAngle);
    }

    public static string Ordinal(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => place.ToString(CultureInfo.InvariantCulture) + "th",
    };

    private static string OpponentName()
    {
        var room = Net.Nuvex.CurrentRoom;
        var other = room?.Players.Values.FirstOrDefault(p => !p.IsLocal);
        return string.IsNullOrWhiteSpace(other?.NickName) ? "RIVAL" : other!.NickName.ToUpperInvariant();
    }

    /// <summary>Degrees, clockwise, from the way the camera looks (flat) to the way to the next checkpoint.</summary>
    private static float ArrowAngle(RaceTracker race)
    {
        var car = RoomMode.Current?.localVehicle;
        var target = race.nextCheckpoint;
        if (!Object.Alive(car) || target is null) return 0f;
        var camera = Camera.main;
        var look = camera is not null ? camera.transform.forward : car.transform.forward;
        var to = target.position - car.transform.position;
        // Past the last checkpoint but one, point along the road instead of at one's own spot.
        if (new Vector2(to.X, to.Z).LengthSquared() < 4f) to = target.forward;
        float a = MathF.Atan2(to.X, to.Z) - MathF.Atan2(look.X, look.Z);
        a *= 180f / MathF.PI;
        while (a > 180f) a -= 360f;
        while (a < -180f) a += 360f;
        return a;
    }
}
