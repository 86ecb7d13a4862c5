using Avtopark.Vehicles;

namespace Avtopark.Game.Pursuit;

/// <summary>
/// On the player's car in a pursuit: every contact a police car begins costs health by the police car's
/// speed. A touch below 10 km/h costs what the last contact cost (nothing before any).
/// </summary>
public class DamageCollisionScript : Behaviour
{
    public const string PoliceTag = "Police";

    /// <summary>The damage of the last police contact.</summary>
    public int damage;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.rigidbody?.gameObject ?? collision.gameObject;
        if (!other.CompareTag(PoliceTag)) return;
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
