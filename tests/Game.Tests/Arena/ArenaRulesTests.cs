/*
 * Pins down the arena game's rules, from the damage formula to the money paid at the end. Rules
 * that are plain static functions are tested with rows of numbers; the others run in a
 * HeadlessHost, where objects are built and called inside Invoke and RunSeconds lets timed steps
 * pass. GameManager, RoomMode, ArenaPurse and PlayerModel are reached through static members, so
 * the order of setup matters: the game type is set before GameScript is added, and the pay-out
 * tests call ArenaPurse.Begin before a result is paid. The helpers build cars, cards, effects and
 * a hidden pop-up with just the parts the rules read.
 */
using Avtopark.Net;
using Avtopark.Game.Arena;
using Avtopark.Game.Core;
using Avtopark.Game.Online;
using Avtopark.Game.Play;
using Avtopark.Vehicles;

namespace Avtopark.Game.Tests.Arena;

/// <summary>The arena's rules: damage of a hit, health effects, who may report hits and deaths, the dashboard's order and the pay-out.</summary>
public class ArenaRulesTests
{
    // impulse 45000 with factor 3 at equal masses and speeds is 3 × 1 × 1.5 × 1 = 4.5 (the speed clamp floors at 1, the ratio 1 × 1.5).
    [Theory]
    [InlineData(null, 45000f, 1000f, 10f, 1000f, 10f, 4.5f)]
    [InlineData("Front", 45000f, 1000f, 10f, 1000f, 10f, 4.5f)]
    [InlineData("Middle", 45000f, 1000f, 10f, 1000f, 10f, 36f)]
    [InlineData("Back", 45000f, 1000f, 10f, 1000f, 10f, 58.5f)]
    // This car stands still: the speed ratio is infinite and gives the full 4.
    [InlineData(null, 45000f, 1000f, 0f, 1000f, 10f, 12f)]
    // Fast and heavy: 40 m/s caps at 1.5, 4 times the speed caps at 4, 4 times the mass caps at 1.5.
    [InlineData(null, 9000f, 1000f, 10f, 4000f, 40f, 0.6f * 1.5f * 4f * 1.5f)]
    // A lighter, slower striker still counts the floors of 1.
    [InlineData(null, 90000f, 2000f, 30f, 500f, 5f, 6f)]
    public void A_hit_deals_the_impulse_times_the_zone_speed_and_mass_factors(string? zone, float impulse, float ownMass, float ownSpeed, float otherMass, float otherSpeed, float expected)
    {
        // The zone changes only the factor passed on to Damage. With a base of 3, no zone and
        // Front leave the hit at 4.5, Middle makes it 36 (8 times) and Back 58.5 (13 times). In
        // the last row the impulse gives 90000 / 45000 × 3 = 6, and the other car's low speed and
        // mass cannot reduce it further.
        float factor = ArenaPlayerScript.ZoneFactor(3f, zone);
        Assert.Equal(expected, ArenaPlayerScript.Damage(impulse, factor, ownMass, ownSpeed, otherMass, otherSpeed), 4);
    }

    /// <summary>
    /// Masses and speeds are unequal here on purpose: the zone is a plain multiplier, so the ratio
    /// of 13 must hold whatever the other factors come to.
    /// </summary>
    [Fact]
    public void The_same_hit_at_the_back_deals_thirteen_times_the_front()
    {
        float front = ArenaPlayerScript.Damage(30000f, ArenaPlayerScript.ZoneFactor(3f, "Front"), 1200f, 7f, 1500f, 12f);
        float back = ArenaPlayerScript.Damage(30000f, ArenaPlayerScript.ZoneFactor(3f, "Back"), 1200f, 7f, 1500f, 12f);
        Assert.Equal(13f * front, back, 3);
    }

    [Fact]
    public void Two_cars_at_rest_give_not_a_number_which_is_not_sent()
    {
        // Both speeds are 0, so the speed ratio is 0 / 0, which is not a number, and it spreads
        // through the product. Clamp must let it through rather than turn it into a bound, since
        // ShouldSend relies on it to drop the hit. A moving car against a standing one gives
        // infinity instead, which clamps to 4.
        float damage = ArenaPlayerScript.Damage(0f, 3f, 1000f, 0f, 1000f, 0f);
        Assert.True(float.IsNaN(damage));
        Assert.False(ArenaPlayerScript.ShouldSend(damage));
        Assert.True(float.IsNaN(ArenaPlayerScript.Clamp(float.NaN, 1f, 4f)));
        Assert.Equal(4f, ArenaPlayerScript.Clamp(float.PositiveInfinity, 1f, 4f));
    }

    /// <summary>
    /// The limit is 0.3 and inclusive, so 0.2999 is held back. Infinity counts as large enough,
    /// while not-a-number is refused.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.2999f, false)]
    [InlineData(25f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(float.NaN, false)]
    public void Only_hits_of_at_least_a_third_are_sent(float damage, bool sent) => Assert.Equal(sent, ArenaPlayerScript.ShouldSend(damage));

    [Fact]
    public void Only_a_hit_on_another_car_hurts_and_the_zone_of_the_last_trigger_counts()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            ArenaPlayerScript.RegisterLayers();
            var striker = Car("Striker", Vector3.Zero, ArenaPlayerScript.CarLayerIndex);
            var victim = Car("Victim", new Vector3(0, 0, 4), ArenaPlayerScript.CarLayerIndex);
            var tree = Car("Tree", new Vector3(4, 0, 0), ArenaPlayerScript.TreeLayerIndex);
            var script = striker.GetComponent<ArenaPlayerScript>()!;
            // The collision is made by hand, so no physics step is needed and the impulse is
            // exactly the one in the damage table. Both cars have mass 1000 and speed 10, hence
            // 4.5.
            Collision Hit(GameObject other) => new() { collider = other.GetComponent<BoxCollider>()!, impulse = new Vector3(0, 0, 45000f) };

            Assert.Equal(4.5f, script.calculateDamage(Hit(victim)), 4);
            // The tree is built by the same helper with the same mass and speed, so only its layer
            // can make the damage 0.
            Assert.Equal(0f, script.calculateDamage(Hit(tree)));
            // A trigger whose name is no zone must leave the noted zone alone. Back is then
            // remembered, and the same collision rises from 4.5 to 58.5.
            script.noteZone(new GameObject("Door").AddComponent<BoxCollider>());
            Assert.Null(script.collistionPoint);
            script.noteZone(new GameObject("Back").AddComponent<BoxCollider>());
            Assert.Equal(58.5f, script.calculateDamage(Hit(victim)), 3);
        });
    }

    /// <summary>
    /// The columns are health, whether smoke is already there, and then whether fire and smoke are
    /// to be made now. At 25 smoke is asked for only if there is none yet; at 5 without smoke both
    /// are due. Exactly 10 gives no fire, as that limit is strict.
    /// </summary>
    [Theory]
    [InlineData(40f, false, false, false)]
    [InlineData(25f, false, false, true)]
    [InlineData(25f, true, false, false)]
    [InlineData(9.9f, true, true, false)]
    [InlineData(5f, false, true, true)]
    [InlineData(10f, true, false, false)]
    public void Smoke_under_thirty_and_fire_under_ten(float health, bool smoking, bool fire, bool smoke) =>
        Assert.Equal((fire, smoke), ArenaPlayerScript.Effects(health, smoking));

    [Fact]
    public void Each_effect_is_made_once_smoke_at_25_then_fire_alone_and_both_at_once_from_40_to_5()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var (slow, slowBehaviour) = EffectCar("Slow");
            slowBehaviour.health = 25f;
            // Each call stands for another check at the same health. The repeated call must add
            // nothing, or the list of names would hold a second Smoke.
            slow.runExplosionParticles();
            slow.runExplosionParticles();
            Assert.Equal(["Smoke"], EffectNames(slow));
            slowBehaviour.health = 5f;
            slow.runExplosionParticles();
            slow.runExplosionParticles();
            Assert.Equal(["Fire", "Smoke"], EffectNames(slow));

            var (fast, fastBehaviour) = EffectCar("Fast");
            fastBehaviour.health = 40f;
            fast.runExplosionParticles();
            Assert.Empty(EffectNames(fast));
            // Health jumps past the range where smoke alone appears, so a single call has to make
            // both effects.
            fastBehaviour.health = 5f;
            fast.runExplosionParticles();
            fast.runExplosionParticles();
            Assert.Equal(["Fire", "Smoke"], EffectNames(fast));
        });
    }

    [Fact]
    public void The_robot_hunts_the_nearest_live_car_turns_from_a_wreck_at_once_and_with_none_left_hunts_nothing()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            // The game type is set before GameScript is added, and RoomMode.Current is used only
            // after that.
            GameManager.Instance.gameType = Enums.GameType.Arena;
            new GameObject("GameScript").AddComponent<GameScript>();
            var own = Card<LocalVehicle>("Own", 10f);
            RoomMode.Current!.playerRefference = own;
            var near = Card<RemoteVehicle>("Near", 20f);
            var far = Card<RemoteVehicle>("Far", 30f);
            // The robot's own card is the nearest of all at 1 metre. It must never be picked,
            // which the isBot flag is there to ensure.
            var robotCard = Card<RemoteVehicle>("Robot", 1f);
            robotCard.isBot = true;
            var chooser = new GameObject("WaypointsContainer").AddComponent<LocalWayContainer>();
            // The container shares the chooser's game object and is never linked to it by the
            // test, yet its target has to follow each choice.
            var container = chooser.gameObject.AddComponent<AIWaypointsContainer>();
            chooser.robotTransform = new GameObject("RobotCar").transform;

            // getTargets refreshes the list of live cars and aim picks from it, so both must run
            // after each change; aim alone would work on the list from before.
            Transform? Choose()
            {
                chooser.getTargets();
                return chooser.aim();
            }

            Assert.Same(own.synchronisableObject!.transform, Choose());
            Assert.Same(own.synchronisableObject.transform, container.target);
            own.isDestroyed = true;
            Assert.Same(near.synchronisableObject!.transform, Choose());
            near.isDestroyed = true;
            Assert.Same(far.synchronisableObject!.transform, Choose());
            // Wrecks leave the list itself and are not merely passed over when aiming: with the
            // cars at 10 and 20 metres gone, only the one at 30 remains.
            Assert.Equal([far.synchronisableObject.transform], chooser.targets);
            far.isDestroyed = true;
            // With no live car left the old target must be cleared too, or the robot would go on
            // driving at the last wreck.
            Assert.Null(Choose());
            Assert.Null(container.target);
        });
    }

    /// <summary>A car's card with its car <paramref name="distance"/> metres down the arena from the robot's start.</summary>
    private static T Card<T>(string name, float distance) where T : VehicleBehaviour, new()
    {
        // The card and its car are separate objects, and only the car is moved. Distances
        // therefore have to be taken to synchronisableObject; measured to the cards they would all
        // be 0.
        var card = new GameObject(name + "Card").AddComponent<T>();
        var car = new GameObject(name);
        car.transform.position = new Vector3(0f, 0f, distance);
        card.synchronisableObject = car;
        return card;
    }

    /// <summary>
    /// Striker 0 stands for the robot, which has no client of its own, so its hits are taken from
    /// the master only. For any other striker the sender must be that same actor; a sender of -1 is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, true)]
    [InlineData(3, 4, false, false)]
    [InlineData(0, 1, true, true)]
    [InlineData(0, 1, false, false)]
    [InlineData(3, -1, false, false)]
    public void A_hit_is_told_by_its_striker_or_for_the_robot_by_the_master(int striker, int sender, bool senderIsMaster, bool accepted) =>
        Assert.Equal(accepted, AbstractBehaviourScript.DamageSenderHolds(striker, sender, senderIsMaster));

    /// <summary>
    /// The sender is held against the controller, not the owner: with owner 0 and controller 1,
    /// sender 1 is accepted and sender 2 is not. For a player's own card owner and controller are
    /// the same.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2, true)]
    [InlineData(2, 2, 3, false)]
    // The robot's card belongs to the room; the master client that drives it tells its death.
    [InlineData(0, 1, 1, true)]
    [InlineData(0, 1, 2, false)]
    public void A_death_is_told_by_the_car_s_own_client(int owner, int controller, int sender, bool accepted) =>
        Assert.Equal(accepted, AbstractBehaviourScript.DeathSenderHolds(owner, controller, sender));

    [Fact]
    public void The_dashboard_ranks_by_kills_most_first()
    {
        // The first argument is the kills and the last the actor number. Kills of 4, 2, 1 and 0
        // belong to actors 2, 3, 1 and 0, which is the order expected below.
        var entries = new List<PlayerAndKills> { new(1, null!, false, 1), new(4, null!, false, 2), new(0, null!, true, 0), new(2, null!, false, 3) };
        entries.Sort(SortByKills.Instance);
        Assert.Equal([2, 3, 1, 0], entries.Select(e => e.actorNumber));
        // Two kills each for actors 1 and 5 is a tie. The comparer does not look at the actor
        // number, and List.Sort is not stable, so tied rows may come out in either order.
        Assert.Equal(0, SortByKills.Instance.Compare(new(2, null!, false, 1), new(2, null!, false, 5)));
    }

    /// <summary>
    /// A win is worth 2000 and each kill 1000: a win with 3 kills pays 2000 + 3 × 1000 = 5000, a
    /// loss with 2 pays 2000.
    /// </summary>
    [Theory]
    [InlineData(true, 3, "YOU WIN", "3", 5000)]
    [InlineData(false, 2, "GAME OVER", "2", 2000)]
    [InlineData(false, 0, "GAME OVER", "0", 0)]
    [InlineData(true, 0, "YOU WIN", "0", 2000)]
    public void The_result_pays_the_win_and_the_kills(bool win, int kills, string header, string killsText, int money)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var popUp = PopUp();
            ArenaPurse.Begin();
            // As many deaths are recorded as kills are claimed, so that the limit on believable
            // kills does not cut the pay-out.
            Deaths(kills);
            // Starting from 100 rather than 0 shows that the prize is added to the money and does
            // not replace it.
            PlayerModel.instance.money = 100;
            popUp.ShowResult(win, kills);
            Assert.Equal(header, popUp.header!.text);
            Assert.Equal(win ? ArenaWinLosePopUp.WinColor : ArenaWinLosePopUp.LoseColor, popUp.header.color);
            Assert.Equal(killsText, popUp.enemyKilledCount!.text);
            Assert.Equal(money.ToString(System.Globalization.CultureInfo.InvariantCulture), popUp.earnedMoneyText!.text);
            Assert.Equal(100 + money, PlayerModel.instance.money);
            Assert.True(popUp.gameObject.activeSelf);
        });
    }

    [Fact]
    public void One_arena_game_pays_once_whether_shown_again_or_left_through_the_menu_and_the_next_game_pays_anew()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var popUp = PopUp();
            ArenaPurse.Begin();
            Deaths(3);
            PlayerModel.instance.money = 0;
            popUp.ShowResult(false, 2);
            // A win with 2 kills would be worth 4000, but the first result stands: neither the
            // money nor the header and sum on the pop-up may change.
            popUp.ShowResult(true, 2);
            popUp.ShowResult(false, 2);
            ArenaPurse.PayOnce(false, 2, 2 * GameManager.Instance.moneyPerKill);
            Assert.Equal(2000, PlayerModel.instance.money);
            Assert.Equal("GAME OVER", popUp.header!.text);
            Assert.Equal("2000", popUp.earnedMoneyText!.text);

            ArenaPurse.Begin();
            Deaths(3);
            // Here the menu's way of paying comes first and the pop-up second. The 3000 joins the
            // earlier 2000, and the later win adds nothing, so the total is 5000.
            ArenaPurse.PayOnce(false, 3, 3 * GameManager.Instance.moneyPerKill);
            popUp.ShowResult(true, 3);
            Assert.Equal(5000, PlayerModel.instance.money);
        });
    }

    [Fact]
    public void Leaving_through_the_menu_pays_the_kills_and_forgets_this_game_s_player_properties()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            // An empty scene under this name gives Garage somewhere to go without loading the real
            // one.
            SceneRegistry.Register("Garage", _ => { });
            GameManager.Instance.gameType = Enums.GameType.Arena;
            ArenaPurse.Begin();
            Deaths(3);
            PlayerModel.instance.money = 0;
            // Out of a room these stay on this client only, and would go with it into the next room it joins.
            Nuvex.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["Kills"] = 3, ["destroyed"] = true, ["robot_kills"] = 1, ["target_id"] = 1001 });
            new GameObject("GameMenuManager").AddComponent<GameMenuManager>().Garage();
            // Three kills in the player's properties and three deaths seen give 3 × 1000.
            Assert.Equal(3000, PlayerModel.instance.money);
            Assert.Empty(Nuvex.LocalPlayer.CustomProperties);
        });
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_spawn_platform_sinks_visibly_out_of_sight_and_rises_back_to_where_it_stood()
    {
        using var host = new HeadlessHost();
        var (platform, lift) = host.Invoke(() =>
        {
            var go = new GameObject("SpawnPlatform");
            go.transform.position = new Vector3(4f, 2.75f, -40f);
            go.AddComponent<BoxCollider>().size = new Vector3(5f, 0.5f, 7f);
            var l = SpawnPlatformLift.Of(go);
            l.Sink(1f);
            return (go, l);
        });
        host.RunSeconds(0.5f);
        host.Invoke(() =>
        {
            float y = platform.transform.position.Y;
            // Half-way through the second the platform must still be shown and be on its way: at
            // least 0.1 below its start but not yet at nine tenths of its depth. A platform that
            // vanished or jumped down at once would fail.
            Assert.True(platform.activeSelf);
            Assert.InRange(y, 2.75f - lift.depth * 0.9f, 2.75f - 0.1f);
        });
        host.RunSeconds(0.6f);
        host.Invoke(() =>
        {
            // 1.1 seconds have passed in all, so the sinking of 1 second is over and the platform
            // is switched off.
            Assert.False(platform.activeSelf);
            // Rise must switch the platform on at once and start from the bottom. Of is called
            // again on the sunk platform, so the resting height has to be the one from before it
            // sank, or the platform would end too low.
            SpawnPlatformLift.Of(platform).Rise(1.5f);
            Assert.True(platform.activeSelf);
            Assert.Equal(2.75f - lift.depth, platform.transform.position.Y, 3);
        });
        host.RunSeconds(1.6f);
        host.Invoke(() => Assert.Equal(new Vector3(4f, 2.75f, -40f), platform.transform.position));
    }

    [Fact]
    public void The_result_of_the_player_s_own_death_opens_once_the_explosion_has_played_but_pays_at_once()
    {
        using var host = new HeadlessHost();
        var popUp = host.Invoke(() =>
        {
            GameManager.Instance.gameType = Enums.GameType.Arena;
            new GameObject("GameScript").AddComponent<GameScript>();
            var own = new GameObject("OwnCard").AddComponent<LocalVehicle>();
            RoomMode.Current!.playerRefference = own;
            // The car must be dead before OpenDelay is asked, since the delay depends on it; a
            // living car gets 0, as the last check shows.
            own.doDeath(0, default);
            Assert.True(own.isDestroyed);
            var p = PopUp();
            ArenaPurse.Begin();
            PlayerModel.instance.money = 0;
            p.ShowResult(false, 2, ArenaWinLosePopUp.OpenDelay(own));
            // The money is checked before any time has passed: only the opening of the pop-up
            // waits, so a player who leaves during the explosion has already been paid.
            Assert.Equal(2000, PlayerModel.instance.money);
            return p;
        });
        // The pop-up is still closed at 1.8 seconds and open at 2.2, which brackets the delay
        // without relying on an exact frame.
        host.RunSeconds(1.8f);
        Assert.False(host.Invoke(() => popUp.gameObject.activeSelf));
        host.RunSeconds(0.4f);
        Assert.True(host.Invoke(() => popUp.gameObject.activeSelf));
        Assert.False(host.Invoke(() => popUp.holder!.activeSelf));
        // The holder's wait counts from the opening of the pop-up, not from ShowResult, so it is
        // still hidden at 2.2 seconds and due one HolderDelay later.
        host.RunSeconds(ArenaWinLosePopUp.HolderDelay);
        Assert.True(host.Invoke(() => popUp.holder!.activeSelf));
        // A car that is still driving (a win, or the dashboard's end check) shows its result at once.
        Assert.Equal(0f, host.Invoke(() => ArenaWinLosePopUp.OpenDelay(new GameObject("Other").AddComponent<LocalVehicle>())));
    }

    [Fact]
    public void A_wreck_hit_again_takes_no_more_damage()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameManager.Instance.gameType = Enums.GameType.Arena;
            var own = new GameObject("OwnCard").AddComponent<LocalVehicle>();
            own.health = 20f;
            own.receiveDamage(15f, 2, default);
            Assert.Equal(5f, own.health);
            // Health is still 5 when the car is declared dead, so it is the death and not an empty
            // health bar that must stop the next hit. Without that check health would fall to -10.
            own.doDeath(2, default);
            own.receiveDamage(15f, 3, default);
            Assert.Equal(5f, own.health);
        });
    }

    [Fact]
    public void The_second_stage_shows_four_seconds_after_the_pop_up()
    {
        using var host = new HeadlessHost();
        var popUp = host.Invoke(() =>
        {
            var p = PopUp();
            ArenaPurse.Begin();
            p.ShowResult(false, 0);
            return p;
        });
        // Hidden at 3.5 seconds and shown at 4.5, so the check allows half a second either way
        // around the four.
        host.RunSeconds(3.5f);
        Assert.False(host.Invoke(() => popUp.holder!.activeSelf));
        host.RunSeconds(1f);
        Assert.True(host.Invoke(() => popUp.holder!.activeSelf));
    }

    [Fact]
    public void An_arena_game_starts_at_full_health()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            GameManager.Instance.gameType = Enums.GameType.Arena;
            // The last arena game ended with its car nearly gone.
            var last = new GameObject("GameScript").AddComponent<GameScript>();
            last.roomMode!.health = 3f;
            // DestroyImmediate removes the old script within this delegate; a deferred destroy
            // would leave it alive while the next one is added.
            Object.DestroyImmediate(last.gameObject);
            new GameObject("GameScript").AddComponent<GameScript>();
            Assert.Equal(100f, RoomMode.Current!.health);
        });
    }

    /// <summary>
    /// Mass 1000 and speed 10 match the first rows of the damage table, so its results can be
    /// reused. Gravity is off so that nothing adds to the speed.
    /// </summary>
    private static GameObject Car(string name, Vector3 at, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 1000f;
        body.velocity = new Vector3(0, 0, 10f);
        go.AddComponent<BoxCollider>();
        go.AddComponent<ArenaPlayerScript>();
        return go;
    }

    /// <summary>
    /// The prefabs make bare named objects, enough to count effects by name. Health is read from a
    /// behaviour on a separate card, which is returned so that a test can lower it.
    /// </summary>
    private static (ArenaPlayerScript script, VehicleBehaviour behaviour) EffectCar(string name)
    {
        var go = new GameObject(name);
        var script = go.AddComponent<ArenaPlayerScript>();
        script.smoke = new Prefab("Smoke", () => new GameObject("Smoke"));
        script.fire = new Prefab("Fire", () => new GameObject("Fire"));
        script.particlePos = new GameObject("Particles").transform;
        script.particlePos.SetParent(go.transform, false);
        var behaviour = new GameObject(name + "Card").AddComponent<VehicleBehaviour>();
        script.vehicleBehaviour = behaviour;
        return (script, behaviour);
    }

    /// <summary>
    /// Instances carry a "(Clone)" suffix, which is cut off. Sorting makes the result independent
    /// of which effect came first, while duplicates stay in and so show up as a failure.
    /// </summary>
    private static string[] EffectNames(ArenaPlayerScript script) =>
        script.particlePos!.Children.Select(c => c.name.Replace("(Clone)", "", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The pop-up starts inactive, as does its holder, so a test that later finds either of them
    /// active knows that showing the result did it.
    /// </summary>
    private static ArenaWinLosePopUp PopUp()
    {
        var go = new GameObject("ArenaWinLosePopUp", ui: true);
        go.SetActive(false);
        var popUp = go.AddComponent<ArenaWinLosePopUp>();
        popUp.header = new GameObject("Header", ui: true).AddComponent<Text>();
        popUp.enemyKilledCount = new GameObject("Kills", ui: true).AddComponent<Text>();
        popUp.earnedMoneyText = new GameObject("Money", ui: true).AddComponent<Text>();
        popUp.holder = new GameObject("Holder", ui: true);
        popUp.holder.SetActive(false);
        return popUp;
    }

    /// <summary>
    /// An expected -1 is a marker for "cut down to the greatest possible damage", which is computed
    /// in the test and cannot stand in an attribute. Null means that the hit is refused altogether.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, null)]
    [InlineData(-1f, null)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(99999f, -1f)]
    public void A_peer_s_hit_counts_only_as_a_hit_the_cars_can_deal(float damage, float? accepted)
    {
        // Two of the heaviest cars (the robot, 2405 kg) meeting at the fastest top speed (170 km/h).
        float most = ArenaPlayerScript.MostDamage(2405f, 170f);
        // The range keeps the other rows meaningful: 0.5 lies well under the limit and 99999 well
        // over it.
        Assert.InRange(most, 100f, 5000f);
        Assert.Equal(accepted == -1f ? most : accepted, AbstractBehaviourScript.AcceptedDamage(damage, most));
    }

    [Fact]
    public void A_result_pays_nothing_below_nothing_nor_more_than_the_deaths_seen_and_the_money_stays_at_0_or_more()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var game = GameManager.Instance;
            PlayerModel.instance.money = 50000;
            ArenaPurse.Begin();
            ArenaPurse.PayOnce(false, -1000, -1000 * game.moneyPerKill);
            Assert.Equal(50000, PlayerModel.instance.money);

            // A new game is begun because the first one has already had its single payment, even
            // though that came to nothing.
            ArenaPurse.Begin();
            Deaths(1);
            // A thousand kills are claimed but one death was seen, so one kill is paid: 2000 +
            // 1000 = 3000. The returned tuple holds the win, the kills believed and the money.
            Assert.Equal((true, 1, game.winnerDefaultMoney + game.moneyPerKill), ArenaPurse.PayOnce(true, 1000, 1000 * game.moneyPerKill));

            PlayerModel.instance.money = 300;
            // 300 - 500 would be -200; the money property itself stops at 0, so callers can
            // subtract without checking first.
            PlayerModel.instance.money -= 500;
            Assert.Equal(0, PlayerModel.instance.money);
        });
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_server_lost_under_an_arena_room_shows_the_connection_lost_notice_unless_the_result_is_in(bool resultIn, bool notice)
    {
        using var host = new HeadlessHost();
        bool shown = host.Invoke(() =>
        {
            GameManager.Instance.gameType = Enums.GameType.Arena;
            var scriptObject = new GameObject("GameScript");
            // The object stays inactive while the script is added and given its notice panel, so
            // that the script comes to life with the panel already in place.
            scriptObject.SetActive(false);
            var script = scriptObject.AddComponent<GameScript>();
            script.noticePanel = new GameObject("OnlineNotice");
            script.noticePanel.SetActive(false);
            scriptObject.SetActive(true);
            // Even a result worth nothing counts as in: zero kills and zero money are enough to
            // keep the notice away.
            if (resultIn) ArenaPurse.PayOnce(false, 0, 0);
            var manager = new GameObject("ArenaManager").AddComponent<ArenaManager>();
            // The room is marked as joined by hand and the callback called directly, so the test
            // needs no network.
            manager.joinedRoom = true;
            manager.OnDisconnected(DisconnectCause.ServerTimeout);
            return script.noticePanel.activeSelf;
        });
        Assert.Equal(notice, shown);
    }

    /// <summary>This game has seen <paramref name="count"/> other cars die (actors 2 and up), as many kills as it can believe.</summary>
    private static void Deaths(int count)
    {
        // Actor numbers differ from call to call: a count of 3 records actors 2, 3 and 4, and a
        // count of 0 records none.
        for (int i = 0; i < count; i++) ArenaPurse.RecordDeath(i + 2);
    }
}
