using System.Collections;
using System.Globalization;
using Avtopark.Game.Core;
using Avtopark.Game.Online;
using Avtopark.Net;

namespace Avtopark.Game.Arena;

/// <summary>
/// The arena's result pop-up: whether the player won, how many cars the player destroyed and what the game
/// earned. The money is paid when it is first shown; a later showing in the same game shows the same.
/// </summary>
public class ArenaWinLosePopUp : Behaviour
{
    public const string WinHeader = "YOU WIN", LoseHeader = "GAME OVER";

    public static readonly Color WinColor = new(90 / 255f, 168 / 255f, 82 / 255f, 1f);
    public static readonly Color LoseColor = new(195 / 255f, 30 / 255f, 70 / 255f, 1f);

    /// <summary>Seconds from the pop-up opening to its second stage.</summary>
    public const float HolderDelay = 4f;

    /// <summary>The pop-up's second stage (its buttons).</summary>
    public GameObject? holder;
    public Text? header;
    public Text? earnedMoneyText;
    public Text? enemyKilledCount;

    public int? earnedMoney = 0;
    public int? kills;

    /// <summary>Seconds the player's own car's explosion plays before the result covers it.</summary>
    public const float ExplosionDelay = 2f;

    /// <summary>Fills the pop-up for <paramref name="owner"/>'s kills, pays the game's money once and shows it.</summary>
    public void initPopUp(bool isWin, Player? owner) => ShowResult(isWin, ArenaPurse.KillsOf(owner), OpenDelay(RoomMode.Current?.playerRefference));

    /// <summary>How long the pop-up waits to open: until the player's own car, if it has just been destroyed, has exploded.</summary>
    public static float OpenDelay(AbstractBehaviourScript? ownCar) =>
        ownCar is { isDestroyed: true } car ? Math.Max(0f, car.destroyedAt + ExplosionDelay - Time.time) : 0f;

    /// <summary>
    /// Shows the result for a player with <paramref name="ownerKills"/> kills, <paramref name="delay"/> seconds
    /// from now; only the game's first result pays, and it pays at once.
    /// </summary>
    public void ShowResult(bool isWin, int ownerKills, float delay = 0f)
    {
        var (win, paidKills, paid) = ArenaPurse.PayOnce(isWin, ownerKills, ArenaPurse.Earned(isWin, ownerKills));
        kills = paidKills;
        earnedMoney = paid;
        if (header is not null)
        {
            header.text = win ? WinHeader : LoseHeader;
            header.color = win ? WinColor : LoseColor;
        }
        if (enemyKilledCount is not null) enemyKilledCount.text = paidKills.ToString(CultureInfo.InvariantCulture);
        if (earnedMoneyText is not null) earnedMoneyText.text = paid.ToString(CultureInfo.InvariantCulture);
        StopAllCoroutines();
        if (delay <= 0f)
        {
            gameObject.SetActive(true);
            StartCoroutine(showHolder());
            return;
        }
        StartCoroutine(openLater(delay));
    }

    private IEnumerator openLater(float delay)
    {
        yield return new WaitForSeconds(delay);
        gameObject.SetActive(true);
        StartCoroutine(showHolder());
    }

    private IEnumerator showHolder()
    {
        yield return new WaitForSeconds(HolderDelay);
        holder?.SetActive(true);
    }
}
