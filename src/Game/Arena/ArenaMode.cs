using System.Globalization;
using Avtopark.Game.Core;
using Avtopark.Game.Online;
using Avtopark.Game.Play;
using Avtopark.Net;

namespace Avtopark.Game.Arena;

/// <summary>
/// The online arena in the play scene: the start-up at full health, the car cards on the spawn platforms,
/// the robot's room objects, and the kill dashboard with its end check.
/// </summary>
public sealed class ArenaMode(GameScript script) : RoomMode(script)
{
    /// <summary>Kill dashboard rows by actor number (the robot's under 0); dropped when the scene goes.</summary>
    public Dictionary<int, DashBoardCard>? dashboardPlayers = new();

    public override Enums.GameType gameType => Enums.GameType.Arena;

    public override void Begin()
    {
        ArenaPurse.Begin();
        OnlineReport.Begin();
        script.SetHealthDisplay(true);
        script.healthSlider?.onValueChanged.AddListener(_ =>
        {
            var car = playerRefference;
            if (car is null) return;
            car.health = Math.Max(0f, car.health);
            if (script.healthText is not null) script.healthText.text = car.health.ToString("0", CultureInfo.InvariantCulture) + "%";
        });
        script.StartCoroutine(script.wait(() =>
        {
            ArenaManager.onJoinedRoomEvent += setCustomProperties;
            ArenaManager.onJoinedRoomEvent += spawnNuvexCard;
            ArenaManager.ConnectToServer();
        }));
    }

    public override void End()
    {
        dashboardPlayers = null;
        ArenaManager.onJoinedRoomEvent -= setCustomProperties;
        ArenaManager.onJoinedRoomEvent -= spawnNuvexCard;
    }

    protected override void publishModeProperties()
    {
        LocalVehicle.setKills();
        LocalVehicle.setCarIconPath();
        LocalVehicle.setRobotsProperties();
    }

    /// <summary>A player who joins an existing arena room keeps the place of an earlier arena game.</summary>
    protected override int chooseStart(int candidate, int count)
    {
        var game = GameManager.Instance;
        if (game.currentStartPosIndex != -1) candidate = game.currentStartPosIndex;
        int index = Math.Clamp(candidate, 0, Math.Max(0, count - 1));
        if (game.currentStartPosIndex == -1) game.currentStartPosIndex = index;
        return index;
    }

    /// <summary>The robot's way container and, on one of the robot's places, its card.</summary>
    protected override void spawnRoomObjects()
    {
        Nuvex.InstantiateRoomObject(WayContainerResponsible.Resource, Vector3.Zero, Quaternion.Identity);
        var robots = ArenaManager.Instance?.robotTransform ?? [];
        if (robots.Length > 0)
        {
            var spot = robots[Random.Range(0, robots.Length)];
            Nuvex.InstantiateRoomObject(InstantiationBotResponsibleScript.Resource, spot.position, spot.rotation);
        }
    }

    protected override void onOwnCard(InstantiationResponsibleScript card) => card.spawnPlatform = platformOfStart(startPosIndex);

    /// <summary>The spawn platform of a player's car: by actor number, or (beyond the platforms) none here — the card's start position decides.</summary>
    public GameObject? getSpawnPlatform(int ownerActorNr)
    {
        int i = ownerActorNr - 1;
        var platforms = script.spawnPlaforms;
        return i >= 0 && i < platforms.Length ? platforms[i] : null;
    }

    /// <summary>The platform under start position <paramref name="index"/>, the last one for an index beyond them.</summary>
    public GameObject? platformOfStart(int index)
    {
        var platforms = script.spawnPlaforms;
        return platforms.Length == 0 ? null : platforms[Math.Clamp(index, 0, platforms.Length - 1)];
    }

    /// <summary>The dashboard's entries of the room's players, with the robot's when it is alive (or when <paramref name="withRobot"/>).</summary>
    public static List<PlayerAndKills> Entries(IReadOnlyDictionary<int, Player> roomPlayers, bool withRobot)
    {
        var list = roomPlayers.Values.Select(p => new PlayerAndKills(ArenaPurse.KillsOf(p), p, false, p.ActorNumber)).ToList();
        if (withRobot && Nuvex.MasterClient is { } master)
            list.Add(new PlayerAndKills(ArenaPurse.RobotKillsOf(master), master, true, 0));
        return list;
    }

    /// <summary>Makes a row for every player (and the robot) that has none yet.</summary>
    public void initDashboard(IReadOnlyDictionary<int, Player> roomPlayers)
    {
        var rows = dashboardPlayers;
        if (rows is null) return;
        var entries = Entries(roomPlayers, true);
        entries.Sort(SortByKills.Instance);
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (rows.ContainsKey(entry.actorNumber)) continue;
            var row = NewRow();
            if (row is null) return;
            rows[entry.actorNumber] = entry.isBot ? row.setPositionInSiblingForBots(entry, i) : row.setPositionInSibling(entry, i);
        }
    }

    /// <summary>Re-ranks the rows; ends the game once at most one player is left standing and the robot is gone.</summary>
    public void updateDashboard(IReadOnlyDictionary<int, Player> roomPlayers)
    {
        var rows = dashboardPlayers;
        if (rows is null) return;
        var entries = Entries(roomPlayers, false);
        int destroyed = roomPlayers.Values.Count(p => p.CustomProperties.ContainsKey("destroyed"));
        var master = Nuvex.MasterClient;
        if (ArenaManager.RobotDestroyedOn(master))
        {
            if (rows.Remove(0, out var robotRow) && Object.Alive(robotRow)) Object.Destroy(robotRow.gameObject);
        }
        else if (master is not null) entries.Add(new PlayerAndKills(ArenaPurse.RobotKillsOf(master), master, true, 0));

        if (destroyed + 1 >= roomPlayers.Count && ArenaManager.RobotIsDestroyed)
        {
            if (Nuvex.CurrentRoom is { } room && room.IsOpen) room.IsOpen = false;
            var own = playerRefference;
            if (script.winLosePopUp is not null) script.winLosePopUp.initPopUp(own is not null && !own.isDestroyed, ArenaManager.LocalOwner);
            return;
        }
        entries.Sort(SortByKills.Instance);
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (!rows.TryGetValue(entry.actorNumber, out var row) || !Object.Alive(row)) continue;
            if (entry.isBot) row.setPositionInSiblingForBots(entry, i);
            else row.setPositionInSibling(entry, i);
        }
    }

    /// <summary>Removes a departed player's row and re-ranks the rest.</summary>
    public void deleteFromDashboard(int actorNumber, IReadOnlyDictionary<int, Player> roomPlayers)
    {
        if (dashboardPlayers is null) return;
        if (dashboardPlayers.Remove(actorNumber, out var row) && Object.Alive(row)) Object.Destroy(row.gameObject);
        updateDashboard(roomPlayers);
    }

    private DashBoardCard? NewRow()
    {
        var template = script.dashBoardCard;
        if (template is null) return null;
        var copy = Object.Instantiate(template.gameObject, script.dashBoardParent);
        copy.SetActive(true);
        return copy.GetComponent<DashBoardCard>();
    }
}
