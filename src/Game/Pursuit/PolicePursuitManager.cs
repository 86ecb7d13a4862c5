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
        ReportExtras.Set("pursuit", Describe);
    }

    /// <summary>What happened in the pursuit, newest last, with the game time of each event (for the run report).</summary>
    public readonly List<string> events = new();

    /// <summary>True once the failed pop-up of this pursuit was shown.</summary>
    public bool failedPopUpSeen;

    /// <summary>Notes a pursuit event for the run report (the first <see cref="NotesKept"/> of a pursuit are kept).</summary>
    public void Note(string what)
    {
        if (Noting) events.Add(string.Format(CultureInfo.InvariantCulture, "{0:0.00}s {1}", Time.time, what));
    }

    /// <summary>How many of a pursuit's events the run report keeps.</summary>
    public const int NotesKept = 300;

    /// <summary>Whether a note would still be kept: a caller noting every hit builds its text only then.</summary>
    public bool Noting => events.Count < NotesKept;

    private object Describe()
    {
        var police = GameObject.FindGameObjectsWithTag(DamageCollisionScript.PoliceTag);
        int chasing = police.Count(p => p.GetComponent<Vehicles.AIDriver>() is { enabled: true });
        var failedPopUp = GameManager.Instance.gameScript?.pursuitLevelFailedPopUpScript;
        return new Dictionary<string, object?>
        {
            ["car"] = currentCarName,
            ["type"] = GameManager.Instance.pursuitType.ToString(),
            ["level"] = currentLevel,
            ["timer"] = MathF.Round(timerTime, 2),
            ["timerRunning"] = RealTimePursuitLevelsManager.LevelTimerRuns,
            ["health"] = carHealth,
            ["policeInScene"] = police.Length,
            ["policeChasing"] = chasing,
            ["sirensOn"] = police.Count(p => p.GetComponent<AudioSource>() is { enabled: true }),
            ["healthItemsOut"] = Object.FindObjectsOfType<HealthItemScript>().Length,
            ["pointersShown"] = Object.FindObjectsOfType<RepairItemPoinerHolderScript>().Sum(h => h.pointers.Count(p => p is { activeInHierarchy: true })),
            ["policeCredited"] = CurrentPoliceCarsCount,
            ["distanceKm"] = MathF.Round(UnitConverter.distanceTo(passedDistance, Enums.SpeedType.KMH), 3),
            ["passedTime"] = MathF.Round(passedTime, 2),
            ["moneyEarned"] = earnedMoney,
            ["failedPopUpShown"] = Object.Alive(failedPopUp) && failedPopUp.gameObject.activeInHierarchy,
            ["failedPopUpSeen"] = failedPopUpSeen,
            ["startOverlayOpen"] = Frontend.MainMenuManager.HasLiveInstance && Frontend.MainMenuManager.Instance.choosePolicePursuitCanvas is { activeInHierarchy: true },
            ["records"] = currentCarName is null ? null : Enum.GetValues<RecordsScript.RecordType>().ToDictionary(
                t => RecordsScript.Key(t, currentCarName)!, t => RecordsScript.Instance[t, currentCarName]),
            ["events"] = events.ToArray(),
        };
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
        events.Clear();
        failedPopUpSeen = false;
        Note($"pursuit of {currentCarName} on {GameManager.Instance.pursuitType}: level 0, {timerTime:0.#} s");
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
        Note($"level passed: now level {currentLevel}, bonus {table.moneyBonuses[passed]} paid, {timerTime:0.#} s on the timer");
        GameScript.raiseEnterNewLevel();
    }

    /// <summary>Ends the pursuit in failure: the records (distance always in kilometres), then the play scene's failure.</summary>
    public void finishGame()
    {
        Note($"failed at level {currentLevel} after {passedTime:0.#} s, {UnitConverter.distanceTo(passedDistance, Enums.SpeedType.KMH):0.###} km");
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

    /// <summary>
    /// Shows the figures of the pursuit just played: time in minutes and distance in kilometres, as plain numbers
    /// cut to two decimals (a full float's digits are noise on a pop-up; 2.5 km still shows 2.5).
    /// </summary>
    public void registerRealTimeRecords(Records? records)
    {
        if (records is null) return;
        var ci = CultureInfo.InvariantCulture;
        RecordsScript.SetText(records.level, string.Format(ci, "{0}", currentLevel));
        RecordsScript.SetText(records.earnedMoney, string.Format(ci, "{0}", earnedMoney));
        RecordsScript.SetText(records.passedDistance, UnitConverter.distanceTo(passedDistance, Enums.SpeedType.KMH).ToString("0.##", ci));
        RecordsScript.SetText(records.passedTime, RecordsScript.MinutesText(passedTime, "0.##"));
        RecordsScript.SetText(records.policeCarsCount, CurrentPoliceCarsCount.ToString(ci));
    }

    /// <summary>The pursuit map of a difficulty.</summary>
    public string getSceneName(int pursuitType) => levelData?.getSceneName(pursuitType) ?? "";
}
