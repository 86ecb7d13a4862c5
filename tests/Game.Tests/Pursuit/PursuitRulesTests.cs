using Avtopark.Game.Core;
using Avtopark.Game.Play;
using Avtopark.Game.Pursuit;

namespace Avtopark.Game.Tests.Pursuit;

/// <summary>The pursuit's small rules: timer texts, health bar fills, damage by speed, health items, wave sizes.</summary>
public class PursuitRulesTests
{
    /// <summary>
    /// Seconds are rounded on their own and never carried into the minutes: 59.7 reads "00:",
    /// "60:", "70". The hundredths come from the rounded fraction, so .456 gives 46.
    /// </summary>
    [Theory]
    [InlineData(75.456f, "01:", "15:", "46")]
    [InlineData(59.7f, "00:", "60:", "70")]
    [InlineData(5.0f, "00:", "05:", "00")]
    [InlineData(0f, "00:", "00:", "00")]
    public void Timer_texts(float t, string minutes, string seconds, string hundredths)
        => Assert.Equal((minutes, seconds, hundredths), PursuitLevelInfoScript.TimerTexts(t));

    /// <summary>
    /// The limits 0.5 and 0.3 still belong to the fuller band, and a value below zero keeps the
    /// last fill.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(0.49f, 1)]
    [InlineData(0.3f, 1)]
    [InlineData(0.29f, 2)]
    [InlineData(-0.05f, 2)]
    public void Health_bar_fill_by_health(float value, int fill) => Assert.Equal(fill, PursuitLevelInfoScript.FillIndex(value));

    /// <summary>
    /// Expected bands: from 10 up to 30 costs 5, up to 80 costs 10, up to 100 costs 15, and 100 or
    /// more costs 20. Below 10 the previous damage is repeated, which is 0 when there was none.
    /// </summary>
    [Theory]
    [InlineData(new[] { 45f, 5f }, new[] { 10, 10 })]
    [InlineData(new[] { 5f }, new[] { 0 })]
    [InlineData(new[] { 10f, 29.9f, 30f, 79.9f, 80f, 99.9f, 100f, 180f, 9.9f }, new[] { 5, 5, 10, 10, 15, 15, 20, 20, 20 })]
    public void Damage_of_police_contacts_by_speed_a_slow_touch_costing_what_the_last_did(float[] speeds, int[] damages)
    {
        int last = 0;
        for (int i = 0; i < speeds.Length; i++)
        {
            // Each result goes back in as the previous damage, so order matters: 45 gives 10, and
            // the touch at 5 after it gives 10 again.
            last = DamageCollisionScript.DamageAt(speeds[i], last);
            Assert.Equal(damages[i], last);
        }
    }

    /// <summary>
    /// A police car's touches as "time:b" (a contact beginning) or "time:h" (a contact held), and how many of
    /// them cost health: the flicker guard makes a contact begun again within 0.4 s the same one, and a
    /// contact that goes on costs again every second.
    /// </summary>
    [Theory]
    [InlineData("0:b", 1)]
    [InlineData("0:b 0.2:b 0.39:b", 1)] // flicker: one contact
    [InlineData("0:b 0.5:b 1.0:b", 3)] // three separate contacts
    [InlineData("0:b 0.3:b 0.6:b 0.9:b 1.2:b 1.5:b 1.8:b 2.1:b", 2)] // a flickering shove: once a second
    [InlineData("0:b 0.25:h 0.5:h 0.75:h 1.0:h 1.25:h 1.5:h 1.75:h 2.0:h 2.25:h 2.5:h 2.75:h 3.0:h", 4)] // a held shove: once a second
    [InlineData("0.5:h 0.6:h", 1)] // a held contact whose beginning was missed still costs
    public void A_police_car_that_keeps_shoving_costs_health_at_a_steady_rate_not_once(string touches, int charged)
    {
        var contact = DamageCollisionScript.PoliceContact.None;
        int costs = 0;
        foreach (var touch in touches.Split(' '))
        {
            var parts = touch.Split(':');
            if (contact.Touch(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[1] == "b", out contact) != DamageCollisionScript.Charge.None) costs++;
        }
        Assert.Equal(charged, costs);
    }

    private sealed class Bumper : DamageCollisionScript
    {
        public void Touch(Collider police) => OnCollisionEnter(new Collision { collider = police });
    }

    [Theory]
    // Contacts as (seconds after the first, police car): each police car's own contact that begins again
    // within 0.4 s of its last one is that contact still; these police cars stand still, so however long
    // such a contact goes on it costs nothing more (a shove at speed costs again each second, above).
    [InlineData(new[] { 0f }, new[] { 0 }, 90f)]
    [InlineData(new[] { 0f, 0.1f, 0.25f, 0.35f }, new[] { 0, 0, 0, 0 }, 90f)]
    [InlineData(new[] { 0f, 0.3f, 0.6f, 0.9f, 1.2f }, new[] { 0, 0, 0, 0, 0 }, 90f)]
    [InlineData(new[] { 0f, 0.5f }, new[] { 0, 0 }, 80f)]
    [InlineData(new[] { 0f, 0.1f }, new[] { 0, 1 }, 80f)]
    public void A_shoving_police_car_costs_once_and_a_new_contact_costs_again(float[] at, int[] police, float health)
    {
        using var host = new HeadlessHost();
        var (car, cars) = host.Invoke(() =>
        {
            PursuitFixture.Start();
            var bumper = new GameObject("Player").AddComponent<Bumper>();
            // Slow touches cost what the last contact did: 10 here.
            bumper.damage = 10;
            var police = Enumerable.Range(0, 2).Select(i =>
            {
                var go = new GameObject("Police" + i) { tag = DamageCollisionScript.PoliceTag };
                return (Collider)go.AddComponent<BoxCollider>();
            }).ToArray();
            return (bumper, police);
        });
        float now = 0f;
        for (int i = 0; i < at.Length; i++)
        {
            if (at[i] > now) host.RunSeconds(at[i] - now);
            now = at[i];
            host.Invoke(() => car.Touch(cars[police[i]]));
        }
        Assert.Equal(health, host.Invoke(() => PolicePursuitManager.Instance.carHealth));
    }

    [Theory]
    [InlineData(Enums.PursuitType.Easy, false, 1)]
    [InlineData(Enums.PursuitType.Normal, false, 1)]
    [InlineData(Enums.PursuitType.Hard, false, 3)]
    [InlineData(Enums.PursuitType.Easy, true, 1)]
    [InlineData(Enums.PursuitType.Normal, true, 2)]
    [InlineData(Enums.PursuitType.Hard, true, 3)]
    public void Police_wave_sizes(Enums.PursuitType type, bool timerRuns, int cars) => Assert.Equal(cars, PursuitMode.WaveSize(type, timerRuns));

    /// <summary>
    /// Opens OnTriggerEnter to the test, so a pickup is a direct call and needs no physics contact.
    /// </summary>
    private sealed class Item : HealthItemScript
    {
        public void Enter(Collider other) => OnTriggerEnter(other);
    }

    /// <summary>
    /// An item adds 15 and the sum is capped: 40 becomes 55, while 95 would reach 110 and stops at
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(95f, 100f, false)]
    [InlineData(40f, 55f, false)]
    [InlineData(100f, 100f, true)]
    public void A_health_item_fills_up_to_100_and_stays_for_a_car_at_full_health(float health, float after, bool stays)
    {
        using var host = new HeadlessHost();
        var (item, others) = host.Invoke(() =>
        {
            PursuitFixture.Start().carHealth = health;
            var holder = new GameObject("RepairHolder") { tag = RealTimePursuitLevelsManager.RepairHolderTag };
            Item? taken = null;
            var rest = new List<GameObject>();
            // Five points hang under the tagged holder, but only the middle item carries the
            // script; the other four are plain objects that show what a pickup does to its
            // neighbours.
            for (int i = 0; i < 5; i++)
            {
                var point = new GameObject("HealthItemPoint_" + i);
                point.transform.SetParent(holder.transform, false);
                var go = new GameObject("HealthItem");
                go.transform.SetParent(point.transform, false);
                if (i == 2) taken = go.AddComponent<Item>();
                else rest.Add(go);
            }
            var car = new GameObject("Car") { tag = HealthItemScript.PlayerTag };
            taken!.Enter(car.AddComponent<BoxCollider>());
            return (taken, rest);
        });
        host.Step();
        Assert.Equal(after, host.Invoke(() => PolicePursuitManager.Instance.carHealth));
        Assert.Equal(stays, host.Invoke(() => Object.Alive(item)));
        // All is true only while the other four items remain, and turns false as soon as one is
        // gone.
        Assert.Equal(stays, host.Invoke(() => others.All(o => Object.Alive(o))));
    }

    [Theory]
    // On the screen: the pointer sits on the item, turned toward it from the centre.
    [InlineData(500f, 350f, 10f, 500f, 350f, 0f)]
    [InlineData(200f, 250f, 10f, 200f, 250f, 90f)]
    // Off the screen, or inside the margin: on the edge, on the line from the centre toward it.
    [InlineData(5000f, 250f, 10f, 950f, 250f, -90f)]
    [InlineData(-3000f, 250f, 10f, 50f, 250f, 90f)]
    [InlineData(500f, 2000f, 10f, 500f, 450f, 0f)]
    [InlineData(970f, 250f, 10f, 950f, 250f, -90f)]
    // Behind the camera the projection is mirrored: an item behind on the left is pointed to on the right.
    [InlineData(-5000f, 250f, -10f, 950f, 250f, -90f)]
    public void A_pointer_sits_on_an_item_on_screen_and_on_the_edge_toward_one_off_it(float sx, float sy, float sz, float x, float y, float angle)
    {
        var (at, turned) = RepairItemPoinerHolderScript.EdgePlace(new Vector3(sx, sy, sz), new Vector2(1000f, 500f), 50f);
        Assert.Equal(x, at.X, 2);
        Assert.Equal(y, at.Y, 2);
        Assert.Equal(angle, turned, 2);
    }
}
