/*
 * Plays the arena's particle effects on a bare car and checks their direction, their lifetime and
 * the number of live particles. Car builds a vehicle with a ParticlePos child, and each test puts
 * effects under that child, directly or through ArenaPlayerScript. Simulated time then runs on the
 * HeadlessHost before the particles or the remaining children are examined.
 */
using Avtopark.Content.Arena;
using Avtopark.Game.Online;

namespace Avtopark.Game.Tests.Arena;

/// <summary>The arena's smoke, fire and explosion: they rise whichever way the car faces and keep to the particle budget.</summary>
public class ArenaEffectsTests
{
    public static TheoryData<string> Effects => new() { "Smoke", "Fire", "Explosion" };

    /// <summary>
    /// Any name other than "Smoke" and "Fire" gives the explosion, so a misspelt entry in Effects
    /// would test the explosion again without failing.
    /// </summary>
    private static Prefab Named(string name) => name switch
    {
        "Smoke" => ArenaEffects.Smoke,
        "Fire" => ArenaEffects.Fire,
        _ => ArenaEffects.Explosion,
    };

    /// <summary>
    /// Returns the ParticlePos child and not the car; callers reach the car through parent. The
    /// child sits 1 up and 1.5 ahead in the car's own axes, so it swings round with the yaw.
    /// </summary>
    private static Transform Car(float yaw)
    {
        var car = new GameObject("Car");
        car.transform.SetPositionAndRotation(new Vector3(10f, 0f, -4f), MathUtil.Euler(0f, yaw, 0f));
        var bay = new GameObject("ParticlePos");
        bay.transform.SetParent(car.transform, false);
        bay.transform.localPosition = new Vector3(0f, 1f, 1.5f);
        return bay.transform;
    }

    // A car's forward axis is level: an effect that kept it would spray along the ground instead of rising.
    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_rises_above_the_car_whichever_way_it_faces(string effect)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            foreach (float yaw in new[] { 0f, 90f, 215f })
            {
                var bay = Car(yaw);
                var made = Object.Instantiate(Named(effect), bay);
                made.transform.localPosition = Vector3.Zero;
                made.SetActive(true);
                host.RunSeconds(0.4f);
                var sum = Vector3.Zero;
                int n = 0;
                // Sums offsets from the bay over all nested particle systems, because the car
                // stands away from the origin and world positions alone would say nothing about
                // direction.
                foreach (var ps in made.GetComponentsInChildren<ParticleSystem>())
                    foreach (var p in ps.Particles) { sum += p.position - bay.position; n++; }
                // Must come before the division: with no particles the mean would be not a number,
                // and the next check would fail with a misleading message.
                Assert.True(n > 0, $"{effect} at {yaw}° shows nothing");
                var mean = sum / n;
                // Length of the horizontal part. The mean must be more than 0.3 up and further up
                // than sideways, which means steeper than 45 degrees: (0.2, 0.6, 0.1) passes with
                // about 0.22 sideways.
                float sideways = new Vector2(mean.X, mean.Z).Length();
                Assert.True(mean.Y > 0.3f && mean.Y > sideways, $"{effect} at {yaw}°: mean offset {mean}");
                // Removes the whole car with its effect, so the next yaw starts without particles
                // from this one.
                Object.DestroyImmediate(bay.parent!.gameObject);
                host.Step();
            }
        });
    }

    [Fact]
    public void A_wreck_s_explosion_goes_once_it_has_burnt_out_and_the_wreck_keeps_its_smoke_and_fire()
    {
        using var host = new HeadlessHost();
        var (wreck, blast) = host.Invoke(() =>
        {
            var bay = Car(0f);
            var script = bay.parent!.gameObject.AddComponent<ArenaPlayerScript>();
            (script.smoke, script.fire, script.death, script.particlePos) = (ArenaEffects.Smoke, ArenaEffects.Fire, ArenaEffects.Explosion, bay);
            script.vehicleBehaviour = new GameObject("Card").AddComponent<VehicleBehaviour>();
            // Health 5 is below both limits, so a single call of runExplosionParticles makes smoke
            // and fire before onDeath adds the explosion.
            script.vehicleBehaviour.health = 5f;
            script.runExplosionParticles();
            script.onDeath();
            // Holds on to the explosion object now, since it has to be asked about after it is
            // gone. Single also fails if death made two of them.
            return (script, bay.Children.Single(c => c.name.Contains("Explosion", StringComparison.Ordinal)).gameObject);
        });
        host.RunSeconds(1f);
        Assert.True(host.Invoke(() => Object.Alive(blast) && blast.GetComponentsInChildren<ParticleSystem>().Any(ps => ps.particleCount > 0)), "the explosion is still playing");
        // The dark cloud is the longest part: 2.5 s of puffs that live up to 4 s.
        host.RunSeconds(6.6f);
        // 7.6 s have passed in all, beyond the 2.5 + 4 = 6.5 s that the longest part can last.
        host.Invoke(() =>
        {
            Assert.False(Object.Alive(blast), "the spent explosion is still in the scene");
            Assert.True(Object.Alive(wreck.gameObject));
            // Prefix and clone suffix are stripped and the names sorted, so the check depends
            // neither on creation order nor on the exact instance names.
            Assert.Equal(["Fire", "Smoke"], wreck.particlePos!.Children.Select(c => c.gameObject.name.Replace("Arena", "", StringComparison.Ordinal).Replace("(Clone)", "", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        });
    }

    [Fact]
    public void A_burning_car_and_its_explosion_keep_to_the_lowest_particle_budget()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            QualitySettings.current.particleBudget = 80;
            var bay = Car(30f);
            foreach (var effect in new[] { ArenaEffects.Smoke, ArenaEffects.Fire }) Object.Instantiate(effect, bay).SetActive(true);
            int most = 0;
            // Runs 360 steps and adds the explosion at step 180, when smoke and fire are already
            // going, so all three compete for the budget of 80.
            for (int frame = 0; frame < 60 * 6; frame++)
            {
                if (frame == 60 * 3) Object.Instantiate(ArenaEffects.Explosion, bay).SetActive(true);
                host.Step();
                // Keeps the peak over all steps, since a count taken at the end would miss a short
                // burst over the limit.
                most = Math.Max(most, RenderRegistry.Current.LiveParticles);
            }
            // The lower bound of 1 stops the test from passing when nothing is emitted at all.
            Assert.InRange(most, 1, 80);
        });
    }
}
