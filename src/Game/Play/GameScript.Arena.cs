using System.Globalization;
using Avtopark.Game.Arena;
using Avtopark.Game.Core;
using Avtopark.Game.Online;
using Avtopark.Net;

namespace Avtopark.Game.Play;

/// <summary>The arena's part of the play scene controller: the start-up, the kill dashboard and its end check.</summary>
public partial class GameScript
{
    /// <summary>The row template of the kill dashboard (an inactive row in the scene).</summary>
    public DashBoardCard? dashBoardCard;

    /// <summary>The arena's result pop-up.</summary>
    public ArenaWinLosePopUp? winLosePopUp;

    private void awakeArenaMode()
    {
        var game = GameManager.Instance;
        // Every arena game starts at full health, whatever the last one ended with.
        game.health = 100f;
        game.gameFinished = false;
        ArenaPurse.Begin();
        OnlineReport.Begin();
        SetHealthDisplay(true);
        healthSlider?.onValueChanged.AddListener(_ =>
        {
            var car = GameManager.Instance.playerRefference;
            if (car is null) return;
            car.health = Math.Max(0f, car.health);
            if (healthText is not null) healthText.text = car.health.ToString("0", CultureInfo.InvariantCulture) + "%";
        });
        StartCoroutine(wait(() =>
        {
            ArenaManager.onJoinedRoomEvent += setCustomProperties;
            ArenaManager.onJoinedRoomEvent += spawnNuvexCard;
            ArenaManager.ConnectToServer();
        }));
    }

    private void teardownArenaMode()
    {
        ArenaManager.onJoinedRoomEvent -= setCustomProperties;
        ArenaManager.onJoinedRoomEvent -= spawnNuvexCard;
    }

    /// <summary>The spawn platform of a player's car: by actor number, or (beyond the platforms) none here — the card's start position decides.</summary>
    public GameObject? getSpawnPlatform(int ownerActorNr)
    {
        int i = ownerActorNr - 1;
        return i >= 0 && i < spawnPlaforms.Length ? spawnPlaforms[i] : null;
    }

    /// <summary>The platform under start position <paramref name="index"/>, the last one for an index beyond them.</summary>
    public GameObject? platformOfStart(int index) =>
        spawnPlaforms.Length == 0 ? null : spawnPlaforms[Math.Clamp(index, 0, spawnPlaforms.Length - 1)];

    /// <summary>The dashboard's entries of the room's players, with the robot's when it is alive (or when <paramref name="withRobot"/>).</summary>
    public static List<PlayerAndKills> Entries(IReadOnlyDictionary<int, Player> roomPlayers, bool withRobot)
    {
        var list = roomPlayers.Values.Select(p => new PlayerAndKills(ArenaPurse.KillsOf(p), p, false, p.ActorNumber)).ToList();
        if (withRobot && Nuvex.MasterClient is { } master)
            list.Add(new PlayerAndKills(RobotKills(master), master, true, 0));
        return list;
    }

    private static int RobotKills(Player master) => ArenaPurse.RobotKillsOf(master);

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
        else if (master is not null) entries.Add(new PlayerAndKills(RobotKills(master), master, true, 0));

        if (destroyed + 1 >= roomPlayers.Count && ArenaManager.RobotIsDestroyed)
        {
            if (Nuvex.CurrentRoom is { } room && room.IsOpen) room.IsOpen = false;
            var own = GameManager.Instance.playerRefference;
            if (winLosePopUp is not null) winLosePopUp.initPopUp(own is not null && !own.isDestroyed, ArenaManager.LocalOwner);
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
        if (dashBoardCard is null) return null;
        var copy = Object.Instantiate(dashBoardCard.gameObject, dashBoardParent);
        copy.SetActive(true);
        return copy.GetComponent<DashBoardCard>();
    }
}
