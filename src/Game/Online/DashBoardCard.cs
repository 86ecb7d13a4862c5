using System.Collections;
using System.Globalization;
using Avtopark.Net;

namespace Avtopark.Game.Online;

/// <summary>One row of the arena's kill dashboard: rank, name and car icon of a player (or of the robot), struck through once destroyed.</summary>
public class DashBoardCard : Behaviour
{
    public Player? nuvexPlayer;
    public Text? posIndex;
    public Text? playerName;
    public Image? playerIcon;
    public GameObject? redLine;

    /// <summary>Height of a row: each rank sits this far below the one before.</summary>
    public float rowHeight = 64f;

    /// <summary>Whether this row is the robot's.</summary>
    public bool isBot { get; private set; }

    /// <summary>The row's kills as last filled, for the run report.</summary>
    public int kills { get; private set; }

    /// <summary>Fills the row for a player at rank <paramref name="index"/> + 1 and moves it to that place.</summary>
    public DashBoardCard setPositionInSibling(PlayerAndKills entry, int index)
    {
        Fill(entry, index, false);
        if (playerName is not null) playerName.text = entry.nuvexPlayer.NickName;
        redLine?.SetActive(entry.nuvexPlayer.CustomProperties.ContainsKey("destroyed"));
        StopAllCoroutines();
        StartCoroutine(waitForIcon(entry.nuvexPlayer, "car_icon_path", () => entry.nuvexPlayer.NickName));
        return this;
    }

    /// <summary>Fills the robot's row (its name, icon and state live on the master client's player).</summary>
    public DashBoardCard setPositionInSiblingForBots(PlayerAndKills entry, int index)
    {
        Fill(entry, index, true);
        if (playerName is not null) playerName.text = RobotName(entry.nuvexPlayer);
        redLine?.SetActive(entry.nuvexPlayer.CustomProperties.TryGetValue("robot_destroyed", out var d) && d is true);
        StopAllCoroutines();
        StartCoroutine(waitForIcon(entry.nuvexPlayer, "robot_icon_path", () => RobotName(entry.nuvexPlayer)));
        return this;
    }

    /// <summary>Whether the row is struck through.</summary>
    public bool StruckThrough => redLine is not null && redLine.activeSelf;

    private void Fill(PlayerAndKills entry, int index, bool bot)
    {
        nuvexPlayer = entry.nuvexPlayer;
        isBot = bot;
        kills = entry.kills;
        if (posIndex is not null) posIndex.text = (index + 1).ToString(CultureInfo.InvariantCulture);
        transform.SetSiblingIndex(index);
        if (transform is RectTransform rect) rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, -index * rowHeight);
    }

    private static string RobotName(Player player) =>
        player.CustomProperties.TryGetValue("robot_name", out var name) && name is string s ? s : "";

    private IEnumerator waitForIcon(Player player, string key, Func<string> name)
    {
        string? path;
        while ((path = player.CustomProperties.TryGetValue(key, out var value) ? value as string : null) is null) yield return null;
        if (playerName is not null) playerName.text = name();
        if (playerIcon is not null) playerIcon.sprite = Resources.Load<Sprite>(path);
    }
}
