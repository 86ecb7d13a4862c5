using System.Collections;
using Avtopark.Game.Core;
using Avtopark.Game.Play;

namespace Avtopark.Game.Pursuit;

/// <summary>
/// The running pursuit in the play scene: counts the level timer down, passes levels and ends the pursuit
/// when the car's health is gone, samples the distance driven every 5 s, puts out health items every 60 s
/// from level 1 on, and takes the map's repair point away (a pursuit has no repair stop).
/// </summary>
public class RealTimePursuitLevelsManager : AbstractSingleton<RealTimePursuitLevelsManager>
{
    public const string RepairPointTag = "RepairPoint";
    public const string RepairHolderTag = "RepairHolder";

    /// <summary>Seconds between distance samples.</summary>
    public const float DistanceSampleSeconds = 5f;

    /// <summary>Seconds between health item sets.</summary>
    public const float HealthItemSeconds = 60f;

    /// <summary>Raised when the level timer runs out.</summary>
    public event Action? OnPassLevelAction;

    /// <summary>Raised when the car's health is gone.</summary>
    public event Action? onDeathAction;

    /// <summary>The map's repair point, removed when found.</summary>
    public GameObject? refreshPoint;

    /// <summary>The health item put at each point of the map's holder.</summary>
    public Prefab? healthItemPrefab;

    /// <summary>True while the level timer runs: from the end of the intro until the car's health is gone. The police chase only while it is.</summary>
    public bool pursuitLevelTimer;

    /// <summary>Whether the running pursuit's level timer runs; false outside a pursuit.</summary>
    public static bool LevelTimerRuns => Instance is { } levels && Object.Alive(levels) && levels.pursuitLevelTimer;

    /// <summary>True while no set of health items is out.</summary>
    public bool canInitHealthItem = true;

    public RepairItemPoinerHolderScript? repairItemPointersHolder;

    private PolicePursuitManager? manager;

    protected override void Awake()
    {
        base.Awake();
        manager = PolicePursuitManager.Instance;
        OnPassLevelAction += manager.passedLevel;
        onDeathAction += die;
        manager.init();
        StartCoroutine(removeRepairPoint());
        InvokeRepeating(updatePassedDistance, 1f, DistanceSampleSeconds);
        InvokeRepeating(initRepairItem, HealthItemSeconds, HealthItemSeconds);
    }

    protected override void OnDestroy()
    {
        if (manager is not null) OnPassLevelAction -= manager.passedLevel;
        onDeathAction -= die;
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!pursuitLevelTimer) return;
        PolicePursuitManager.Instance.timerTime -= Time.deltaTime;
        checkGame();
    }

    /// <summary>A timer run out passes the level; then health at 0 or below fails the pursuit (both can happen in one frame, the pass first).</summary>
    public void checkGame()
    {
        var m = PolicePursuitManager.Instance;
        if (m.timerTime < 0f) OnPassLevelAction?.Invoke();
        if (m.carHealth <= 0f) onDeathAction?.Invoke();
    }

    private IEnumerator removeRepairPoint()
    {
        GameObject? point;
        while ((point = GameObject.FindWithTag(RepairPointTag)) is null) yield return null;
        refreshPoint = point;
        Object.Destroy(point);
    }

    /// <summary>Adds the straight line from the last sample to the car's position now.</summary>
    public void updatePassedDistance()
    {
        var car = GameManager.Instance.playerCarController;
        if (!Object.Alive(car)) return;
        var m = PolicePursuitManager.Instance;
        var now = car.transform.position;
        m.passedDistance += Vector3.Distance(now, m.lastPosition);
        m.lastPosition = now;
    }

    /// <summary>The pursuit is lost: the timer stops, the part of this level survived counts, then the records and the failure sequence.</summary>
    public void die()
    {
        var m = PolicePursuitManager.Instance;
        pursuitLevelTimer = false;
        var times = m.currentPursuitLevel?.levelTimes;
        if (times is not null && m.currentLevel < times.Length) m.passedTime += times[m.currentLevel] - m.timerTime;
        CancelInvoke();
        updatePassedDistance();
        m.timerTime = 0f;
        m.finishGame();
    }

    /// <summary>From level 1 on, a set of health items goes out once the last set is gone.</summary>
    public void initRepairItem()
    {
        if (PolicePursuitManager.Instance.currentLevel <= 0) return;
        var holder = GameObject.FindWithTag(RepairHolderTag);
        if (holder is null) return;
        StartCoroutine(putOutHealthItems(holder.transform));
    }

    private IEnumerator putOutHealthItems(Transform holder)
    {
        while (!canInitHealthItem) yield return null;
        if (healthItemPrefab is not null)
            for (int i = 0; i < 5 && i < holder.childCount; i++)
            {
                var point = holder.GetChild(i);
                Object.Instantiate(healthItemPrefab, point.position, Quaternion.identity, point);
            }
        while (!Object.Alive(repairItemPointersHolder))
        {
            repairItemPointersHolder = Object.FindObjectOfType<RepairItemPoinerHolderScript>();
            if (Object.Alive(repairItemPointersHolder)) break;
            yield return null;
        }
        onDisablePointersOfHealthItems(false);
        canInitHealthItem = false;
        PolicePursuitManager.Instance.Note("health items out with their pointers");
    }

    /// <summary>Shows the pointers to the health items (false) or hides them (true).</summary>
    public void onDisablePointersOfHealthItems(bool inactive)
    {
        if (!Object.Alive(repairItemPointersHolder)) return;
        foreach (var pointer in repairItemPointersHolder.pointers)
            if (pointer is not null) pointer.SetActive(!inactive);
    }

    /// <summary>Gives the car health back and shows it on the health bar.</summary>
    public static void repairCar(float repairCount)
    {
        PolicePursuitManager.Instance.carHealth += repairCount;
        UpdateHealthBar();
    }

    /// <summary>Refreshes the level info panel's health bar, when the play scene has one.</summary>
    public static void UpdateHealthBar()
    {
        var info = GameManager.Instance.gameScript?.pursuitLevelInfoScript;
        if (Object.Alive(info)) info.updateHealthBar();
    }
}
