using Avtopark.Vehicles;

namespace Avtopark.Game.Pursuit;

/// <summary>
/// On the player's car in a pursuit: every contact a police car begins costs health by the police car's
/// speed. A touch below 10 km/h costs what the last contact cost (nothing before any). A police car that
/// keeps shoving makes its contact flicker on and off; within <see cref="SameContactSeconds"/> of its last
/// contact that counts as the same one.
/// </summary>
public class DamageCollisionScript : Behaviour
{
    public const string PoliceTag = "Police";

    /// <summary>The damage of the last police contact.</summary>
    public int damage;

    /// <summary>Seconds in which a police car's contact beginning again is still its last contact.</summary>
    public const float SameContactSeconds = 0.4f;

    private readonly Dictionary<GameObject, float> lastContact = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.rigidbody?.gameObject ?? collision.gameObject;
        if (!other.CompareTag(PoliceTag)) return;
        if (lastContact.TryGetValue(other, out var at) && Time.time - at < SameContactSeconds)
        {
            lastContact[other] = Time.time;
            return;
        }
        lastContact[other] = Time.time;
        var police = other.GetComponent<CarController>();
        damage = DamageAt(police is null ? 0f : police.speed, damage);
        var m = PolicePursuitManager.Instance;
        m.carHealth -= damage;
        m.Note($"hit by {other.name} at {(police is null ? 0f : police.speed):0} km/h: -{damage}, health {m.carHealth:0}");
        RealTimePursuitLevelsManager.UpdateHealthBar();
    }

    /// <summary>The damage of a contact with a police car at <paramref name="kmh"/>, given the last contact's damage.</summary>
    public static int DamageAt(float kmh, int last) => kmh switch
    {
        >= 100f => 20,
        >= 80f => 15,
        >= 30f => 10,
        >= 10f => 5,
        _ => last,
    };
}
