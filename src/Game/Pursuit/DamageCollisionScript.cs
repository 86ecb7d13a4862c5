using Avtopark.Vehicles;

namespace Avtopark.Game.Pursuit;

/// <summary>
/// On the player's car in a pursuit: a contact a police car begins costs health by the police car's speed.
/// A touch below 10 km/h costs what the last contact cost (nothing before any). A police car that keeps
/// shoving makes its contact flicker on and off: a contact that begins again within
/// <see cref="SameContactSeconds"/> of its last touch is the same contact (the flicker guard). A contact that
/// goes on, held or flickering, costs again every <see cref="ShoveSeconds"/> while the police car shoves at
/// <see cref="ShoveKmh"/> or more, so a police car pushing the player along wears the car down at a steady
/// rate rather than once, and one merely resting against it costs nothing more.
/// </summary>
public class DamageCollisionScript : Behaviour
{
    public const string PoliceTag = "Police";

    /// <summary>The damage of the last police contact.</summary>
    public int damage;

    /// <summary>Seconds in which a police car's contact beginning again is still its last contact.</summary>
    public const float SameContactSeconds = 0.4f;

    /// <summary>Seconds between two charges of one contact that goes on (a police car shoving).</summary>
    public const float ShoveSeconds = 1f;

    private readonly Dictionary<GameObject, PoliceContact> contacts = new();

    protected override void OnCollisionEnter(Collision collision) => Touched(collision, begins: true);

    protected override void OnCollisionStay(Collision collision) => Touched(collision, begins: false);

    private void Touched(Collision collision, bool begins)
    {
        var other = collision.rigidbody?.gameObject ?? collision.gameObject;
        if (!other.CompareTag(PoliceTag)) return;
        var contact = contacts.GetValueOrDefault(other, PoliceContact.None);
        var charge = contact.Touch(Time.time, begins, out contact);
        contacts[other] = contact;
        if (charge == Charge.None) return;
        var police = other.GetComponent<CarController>();
        float kmh = police is null ? 0f : police.speed;
        // Going on, the contact costs only while the police car really shoves; one resting against the
        // player's car costs nothing more.
        if (charge == Charge.Shove && kmh < ShoveKmh) return;
        damage = DamageAt(kmh, damage);
        var m = PolicePursuitManager.Instance;
        m.carHealth -= damage;
        if (m.Noting) m.Note($"hit by {other.name} at {(police is null ? 0f : police.speed):0} km/h: -{damage}, health {m.carHealth:0}");
        RealTimePursuitLevelsManager.UpdateHealthBar();
    }

    /// <summary>Slowest a police car shoves at for a contact that goes on to cost again, km/h.</summary>
    public const float ShoveKmh = 10f;

    /// <summary>What a touch costs: nothing, a new contact's damage, or another share of a shove that goes on.</summary>
    public enum Charge { None, Contact, Shove }

    /// <summary>One police car's contact with the player's car: when it last touched and when it last cost health.</summary>
    public readonly record struct PoliceContact(float LastTouch, float LastCharge)
    {
        public static PoliceContact None => new(float.NegativeInfinity, float.NegativeInfinity);

        /// <summary>
        /// A touch at <paramref name="now"/> (<paramref name="begins"/> when the physics reports a contact
        /// beginning, else a contact held): whether it costs health, and the contact after it.
        /// </summary>
        public Charge Touch(float now, bool begins, out PoliceContact after)
        {
            // A contact beginning after a gap is a new one; one going on (held, or begun again within the
            // flicker guard) costs again once its shove interval has passed.
            var charge = begins && now - LastTouch >= SameContactSeconds ? Charge.Contact
                : now - LastCharge >= ShoveSeconds ? Charge.Shove : Charge.None;
            after = new PoliceContact(now, charge == Charge.None ? LastCharge : now);
            return charge;
        }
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
