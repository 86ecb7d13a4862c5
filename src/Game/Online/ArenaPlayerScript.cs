using Avtopark.Net;

namespace Avtopark.Game.Online;

/// <summary>
/// The arena's damage component on every car object (players' cars and the robot). On the client that owns
/// the car it turns a hit on another car into a damage value and sends it to that car's view, whose owner
/// applies it; on every client it shows smoke and fire as the car's health drops and the explosion when it dies.
/// </summary>
public class ArenaPlayerScript : Behaviour
{
    public const string CarLayer = "Car";

    /// <summary>The numbers of the collision layers the arena tells apart.</summary>
    public const int CarLayerIndex = 8, TreeLayerIndex = 9, TerrainLayerIndex = 10;

    /// <summary>Names the arena's collision layers (content does this once at start).</summary>
    public static void RegisterLayers()
    {
        LayerMask.SetLayerName(CarLayerIndex, CarLayer);
        LayerMask.SetLayerName(TreeLayerIndex, "Tree");
        LayerMask.SetLayerName(TerrainLayerIndex, "Terrain");
    }

    /// <summary>Hits weaker than this deal nothing (also what a hit between two cars at rest gives: not a number).</summary>
    public const float MinDamage = 0.3f;

    /// <summary>Health below which the car smokes, and below which it burns.</summary>
    public const float SmokeHealth = 30f, FireHealth = 10f;

    /// <summary>The zones of the car's body that a hit can land on; a hit from the side or behind hurts more.</summary>
    public const string FrontZone = "Front", MiddleZone = "Middle", BackZone = "Back";

    public const float MiddleFactor = 8f, BackFactor = 13f;

    /// <summary>The impulse that deals the layer's factor as damage.</summary>
    public const float ImpulseScale = 45000f;

    /// <summary>Damage factor per collision layer of what is hit.</summary>
    public readonly Dictionary<string, float> layerDamage = new(StringComparer.Ordinal)
    {
        ["Tree"] = 0.1f,
        [CarLayer] = 3f,
        ["Terrain"] = 0.1f,
        ["Default"] = 1f,
    };

    public Rigidbody? rigid;
    public VehicleBehaviour? vehicleBehaviour;
    public Prefab? fire, smoke, death;
    public Transform? particlePos;
    public bool isBot;
    private GameObject? burning, smoking;

    /// <summary>
    /// The car's "Front", "Middle" and "Back" trigger zones. They stay switched off (out of the physics world,
    /// costing nothing) until an online game that counts where hits land switches them on.
    /// </summary>
    public BoxCollider[] hitZones = [];

    /// <summary>Switches the car's hit zones into or out of the physics world.</summary>
    public void SetHitZones(bool on)
    {
        foreach (var zone in hitZones)
            if (Object.Alive(zone)) zone.enabled = on;
    }

    /// <summary>Fire is shown (and with it every effect there is).</summary>
    public bool firstGatePassed;

    /// <summary>Smoke is shown.</summary>
    public bool secondGatePassed;

    /// <summary>The zone of the last trigger contact: "Front", "Middle" or "Back".</summary>
    public string? collistionPoint;

    protected override void Awake() => rigid = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (vehicleBehaviour is null) return;
        runExplosionParticles();
    }

    protected override void OnTriggerEnter(Collider other) => noteZone(other);

    /// <summary>A zone of another car touched: the next hit counts where it landed.</summary>
    public void noteZone(Collider other)
    {
        if (other.name is FrontZone or MiddleZone or BackZone) collistionPoint = other.name;
    }

    protected override void OnCollisionEnter(Collision collision) => hit(collision);

    /// <summary>
    /// This car hit something: on the client that owns this car, a hit on another arena car sends that car
    /// its damage, with this car's owner as the striker. Returns the damage sent (0 when none is).
    /// </summary>
    public float hit(Collision collision)
    {
        var behaviour = vehicleBehaviour;
        if (behaviour is null || behaviour.isDestroyed || !Object.Alive(behaviour.nuvexView) || !behaviour.nuvexView.IsMine) return 0f;
        float damage = calculateDamage(collision);
        if (!ShouldSend(damage)) return 0f;
        var other = collision.rigidbody?.gameObject ?? collision.gameObject;
        if (LayerMask.LayerToName(other.layer) != CarLayer) return 0f;
        var victim = VictimOf(other);
        if (victim is null || ReferenceEquals(victim, this)) return 0f;
        victim.doDamage(damage, behaviour.nuvexView.OwnerActorNr);
        return damage;
    }

    /// <summary>The damage component of the car that was hit: one of the same kind as this car's.</summary>
    protected virtual ArenaPlayerScript? VictimOf(GameObject other)
    {
        var victim = other.GetComponentInParent<ArenaPlayerScript>();
        return victim is PlayerScript ? null : victim;
    }

    /// <summary>Whether a hit's damage is sent: 0.3 and above; nothing for weaker hits or a value that is not a number.</summary>
    public static bool ShouldSend(float damage) => damage >= MinDamage;

    /// <summary>Sends the damage to every client on this car's view; the car's owner applies it.</summary>
    public void doDamage(float damage, int strikerId)
    {
        if (vehicleBehaviour is null || !Object.Alive(vehicleBehaviour.nuvexView)) return;
        vehicleBehaviour.nuvexView.RPC(nameof(AbstractBehaviourScript.receiveDamageRPC), RpcTarget.All, damage, strikerId);
    }

    /// <summary>The damage this car's hit deals to what it hit: only another car is hurt.</summary>
    public float calculateDamage(Collision collision)
    {
        string layer = LayerMask.LayerToName((collision.rigidbody?.gameObject ?? collision.gameObject).layer);
        if (!layerDamage.TryGetValue(layer, out float factor)) return 0f;
        if (layer != CarLayer) return 0f;
        Debug.Log(collistionPoint + " point");
        var other = collision.rigidbody;
        return Damage(collision.impulse.Length(), ZoneFactor(factor, collistionPoint),
            rigid?.mass ?? 0f, rigid?.velocity.Length() ?? 0f, other?.mass ?? 0f, other?.velocity.Length() ?? 0f);
    }

    /// <summary>The layer's factor for a hit at <paramref name="zone"/>: 8 times at the middle, 13 times at the back.</summary>
    public static float ZoneFactor(float factor, string? zone) => zone switch
    {
        MiddleZone => factor * MiddleFactor,
        BackZone => factor * BackFactor,
        _ => factor,
    };

    /// <summary>
    /// The damage of a hit, in 32-bit floats: the impulse against 45000, times the factor, the other car's
    /// speed (up to half as much again from 25 m/s), how much faster it was than this one (1 to 4 times;
    /// a car at rest hit by a moving one is the full 4) and how much heavier (up to half as much again).
    /// </summary>
    public static float Damage(float impulse, float factor, float ownMass, float ownSpeed, float otherMass, float otherSpeed) =>
        impulse / ImpulseScale * factor
        * Clamp(otherSpeed / 25f, 1f, 1.5f)
        * Clamp(otherSpeed / ownSpeed * 1.5f, 1f, 4f)
        * Clamp(otherMass / ownMass * 0.5f, 1f, 1.5f);

    /// <summary>
    /// The most one hit can deal: two of the heaviest cars meeting head on, each at the fastest car's top
    /// speed, bouncing apart (an impulse of at most the heavier mass times the closing speed), landing at the
    /// back, with every other factor at its top.
    /// </summary>
    public static float MostDamage(float heaviestKg, float fastestKmh)
    {
        float impulse = heaviestKg * 2f * fastestKmh / 3.6f;
        return impulse / ImpulseScale * ZoneFactor(3f, BackZone) * 1.5f * 4f * 1.5f;
    }

    /// <summary>The most one hit can deal with the game's cars and robot (see <see cref="MostDamage(float, float)"/>).</summary>
    public static float MostDamage()
    {
        float heaviest = 2500f, fastest = 200f;
        try
        {
            var cars = Avtopark.Game.Core.GameData.Current.cars;
            heaviest = cars.cars.Max(c => c.physics.massKg);
            fastest = Math.Max(cars.cars.Max(c => c.physics.topSpeedKmh), cars.robot.topSpeedKmh);
            if (Array.Find(cars.cars, c => c.carName == cars.robot.model) is { } model)
                heaviest = Math.Max(heaviest, model.physics.massKg * cars.robot.massScale);
            else heaviest *= cars.robot.massScale;
        }
        catch (InvalidOperationException)
        {
            // No car table in this run (a bare test world): the figures above, more than any car of the game.
        }
        return MostDamage(heaviest, fastest);
    }

    /// <summary>Limits <paramref name="x"/> to the range; a value that is not a number stays one.</summary>
    public static float Clamp(float x, float lo, float hi) => x < lo ? lo : x > hi ? hi : x;

    /// <summary>The explosion, when the car dies.</summary>
    public void onDeath()
    {
        Debug.Log("Running explosion particle");
        // The blast swallows the flames and takes over from the smoke: this frees the particle budget for it,
        // which on the lowest quality levels the burning car would otherwise have used up.
        Quench(burning, clear: true);
        Quench(smoking, clear: false);
        // The blast plays once and goes when it has burnt out; the wreck stays.
        var blast = Spawn(death);
        if (blast is not null && blast.GetComponent<OneShotEffect>() is null) blast.AddComponent<OneShotEffect>();
    }

    /// <summary>Smoke below 30 health, fire (and smoke, if not yet there) below 10; each at most once.</summary>
    public void runExplosionParticles()
    {
        if (firstGatePassed || vehicleBehaviour is null) return;
        var (showFire, showSmoke) = Effects(vehicleBehaviour.health, secondGatePassed);
        if (showSmoke) smoking = Spawn(smoke);
        if (showFire) burning = Spawn(fire);
        if (showFire) firstGatePassed = true;
        if (showSmoke) secondGatePassed = true;
    }

    /// <summary>Which effects a car at <paramref name="health"/> starts now, given whether it already smokes.</summary>
    public static (bool fire, bool smoke) Effects(float health, bool smoking) =>
        health < FireHealth ? (true, !smoking) : (false, health < SmokeHealth && !smoking);

    private GameObject? Spawn(Prefab? effect)
    {
        if (effect is null) return null;
        var parent = particlePos ?? transform;
        var made = Object.Instantiate(effect, parent);
        made.transform.localPosition = Vector3.Zero;
        made.SetActive(true);
        return made;
    }

    private static void Quench(GameObject? effect, bool clear)
    {
        if (!Object.Alive(effect)) return;
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>()) ps.Stop(clear);
    }
}
