using Avtopark.Game.Frontend;

namespace Avtopark.Game.Pursuit;

/// <summary>
/// A health pick-up of the pursuit: it spins, and the player's car that drives through it gets up to
/// <see cref="healthRate"/> health back (never above 100). Taking one clears the rest of its set and their pointers.
/// A car at full health leaves it where it is.
/// </summary>
public class HealthItemScript : Behaviour
{
    public const string PlayerTag = "Player";

    public AudioClip? getRepairSound;
    public int healthRate = 15;

    /// <summary>Spin in degrees per second.</summary>
    public float speed = 100f;

    protected override void Update() => transform.Rotate(0f, speed * Time.deltaTime, 0f, Space.World);

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.attachedRigidbody?.gameObject ?? other.gameObject;
        if (!body.CompareTag(PlayerTag) && !other.gameObject.CompareTag(PlayerTag)) return;
        var m = PolicePursuitManager.Instance;
        if (m.carHealth == 100f) return;
        float r = HealthGiven(m.carHealth, healthRate);
        RealTimePursuitLevelsManager.repairCar(r);
        m.Note($"health item picked: +{r:0}, health {m.carHealth:0}");
        SoundEffects.playSound(getRepairSound);
        var holder = GameObject.FindWithTag(RealTimePursuitLevelsManager.RepairHolderTag);
        if (holder is not null)
            foreach (var point in holder.transform.Children)
            {
                if (point.childCount == 0) continue;
                var item = point.GetChild(0).gameObject;
                if (item != gameObject) Object.Destroy(item);
            }
        var levels = RealTimePursuitLevelsManager.Instance;
        if (Object.Alive(levels))
        {
            levels.onDisablePointersOfHealthItems(true);
            levels.canInitHealthItem = true;
        }
        Object.Destroy(gameObject);
    }

    /// <summary>What an item of <paramref name="rate"/> gives a car at <paramref name="health"/>: the rate, cut to what fills up to 100.</summary>
    public static float HealthGiven(float health, int rate) => health + rate > 100f ? 100f - health : rate;
}
