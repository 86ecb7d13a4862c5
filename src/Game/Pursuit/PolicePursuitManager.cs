using System.Globalization;
using Avtopark.Game.Core;
using Avtopark.Game.Play;

namespace Avtopark.Game.Pursuit;

/// <summary>
/// The pursuit being played and its rules: the car and its level table, the level and its timer, the car's
/// pursuit health, the time survived, the distance driven and the money earned. One per running game,
/// shared by the garage's start screens and the play scene.
/// </summary>
public sealed class PolicePursuitManager
{
    private PolicePursuitManager()
    {
        levelData = Resources.Load<PursuitLevelData>(PursuitLevelData.ResourcePath);
    }

    public static PolicePursuitManager Instance => ContextLocal<PolicePursuitManager>.Get(() => new PolicePursuitManager());

    /// <summary>The level tables and the pursuit maps.</summary>
    public PursuitLevelData? levelData;

    /// <summary>The level table of the car being played; null for a car without one (the pursuit cannot start).</summary>
    public PursuitLevel? currentPursuitLevel { get; set; }

    /// <summary>Name of the car being played: the key of its records.</summary>
    public string? currentCarName;

    public float carHealth = 100f;
    public float[] minMaxValue = [0f, 100f];

    /// <summary>The car's position at the last distance sample.</summary>
    public Vector3 lastPosition;

    public int currentLevel;

    /// <summary>World units driven in this pursuit, a straight segment per sample.</summary>
    public float passedDistance;

    /// <summary>Seconds survived: whole levels, plus the part of the last level on failure.</summary>
    public float passedTime;

    /// <summary>Seconds left on the current level.</summary>
    public float timerTime;

    public int earnedMoney;

    public int CurrentLevel { get => currentLevel; set => currentLevel = value; }
    public float PassedDistance { get => passedDistance; set => passedDistance = value; }
    public float PassedTime { get => passedTime; set => passedTime = value; }
    public float TimerTime { get => timerTime; set => timerTime = value; }

    /// <summary>True when the selected car has a level table, so a pursuit can start with it.</summary>
    public bool HasLevelsFor(string carName) => levelData?[carName] is not null;

    /// <summary>Starts a pursuit for the selected car: its level table, level 0, full health.</summary>
    public void init()
    {
        currentCarName = PlayerModel.instance.SelectedCar;
        currentPursuitLevel = levelData?[currentCarName];
        resetValues();
    }

    public void resetValues()
    {
        currentLevel = 0;
        earnedMoney = 0;
        passedTime = 0f;
        passedDistance = 0f;
        carHealth = 100f;
        var table = currentPursuitLevel;
        if (table is null || table.levelTimes.Length == 0)
        {
            Debug.LogError($"No pursuit levels for the car '{currentCarName}': the pursuit cannot start");
            timerTime = 0f;
            return;
        }
        timerTime = table.levelTimes[0];
    }

    /// <summary>
    /// Passes the current level: the next level (the last one repeats), its bonus paid at once, the new
    /// level's timer, then the play scene hears of it.
    /// </summary>
    public void passedLevel()
    {
        var table = currentPursuitLevel;
        if (table is null) return;
        int ran = currentLevel;
        if (currentLevel < PursuitLevelData.MaxLevel) currentLevel++;
        // The level just passed; the endless level pays the last bonus again each time round.
        int passed = currentLevel - 1;
        // The time survived is the timer that just ran out, the endless level's own included.
        passedTime += table.levelTimes[ran];
        earnedMoney += table.moneyBonuses[passed];
        PlayerModel.instance.money += table.moneyBonuses[passed];
        timerTime = table.levelTimes[currentLevel];
        GameScript.raiseEnterNewLevel();
    }

    /// <summary>Ends the pursuit in failure: the records (distance always in kilometres), then the play scene's failure.</summary>
    public void finishGame()
    {
        RecordsScript.Instance.registerRecords(passedTime, currentLevel, CurrentPoliceCarsCount,
            UnitConverter.distanceTo(passedDistance, Enums.SpeedType.KMH), earnedMoney);
        GameManager.Instance.doDeathAction();
    }

    /// <summary>The police cars credited to the player at the current level (shown and recorded; not a count of the scene).</summary>
    public int CurrentPoliceCarsCount => PoliceCarsCount(GameManager.Instance.pursuitType, currentLevel);

    public static int PoliceCarsCount(Enums.PursuitType type, int level) => type switch
    {
        Enums.PursuitType.Easy => level + 1,
        Enums.PursuitType.Normal => 2 * level + 1,
        Enums.PursuitType.Hard => 3 * level + 4,
        _ => 0,
    };

    /// <summary>The health as the health bar's fraction.</summary>
    public float CarHealthSlider => minMaxValue[0] + carHealth / (minMaxValue[0] + minMaxValue[1]);

    /// <summary>Shows the figures of the pursuit just played: time in minutes and distance in kilometres, as plain numbers.</summary>
    public void registerRealTimeRecords(Records? records)
    {
        if (records is null) return;
        var ci = CultureInfo.InvariantCulture;
        RecordsScript.SetText(records.level, string.Format(ci, "{0}", currentLevel));
        RecordsScript.SetText(records.earnedMoney, string.Format(ci, "{0}", earnedMoney));
        RecordsScript.SetText(records.passedDistance, UnitConverter.distanceTo(passedDistance, Enums.SpeedType.KMH).ToString(ci));
        RecordsScript.SetText(records.passedTime, (passedTime / 60f).ToString(ci));
        RecordsScript.SetText(records.policeCarsCount, CurrentPoliceCarsCount.ToString(ci));
    }

    /// <summary>The pursuit map of a difficulty.</summary>
    public string getSceneName(int pursuitType) => levelData?.getSceneName(pursuitType) ?? "";
}
