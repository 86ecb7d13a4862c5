/*
 * Builds the display model of each recordable car, once as a replay car and once as a ghost, poses
 * it and inspects the result. Components that could collide, drive or sound are counted right
 * after the model is made, then the host advances before the pose, lights and materials are
 * checked. The error log is read at both moments, so a fault that appears only while running is
 * caught as well.
 */
using Avtopark.Content;
using Avtopark.Content.Models;
using Avtopark.Game.Replays;

namespace Avtopark.Game.Tests.Replays;

/// <summary>The models a replay and a ghost show: every car the game records, drawn but never driving, colliding or sounding.</summary>
public sealed class ReplayCarTests
{
    public static TheoryData<string, bool> Cars()
    {
        var data = new TheoryData<string, bool>();
        // The unknown name is included on purpose: it must still yield a view with four wheels and
        // no logged error, as a recording may name a car the game does not have.
        foreach (var car in (string[])[.. CarModels.CarNames, "Police", "bot", "no such car"])
        {
            data.Add(car, false);
            data.Add(car, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_recorded_car_is_shown_posed_with_its_wheels_and_nothing_that_acts(string template, bool ghost)
    {
        using var host = new HeadlessHost();
        var (view, physics, driving, sounds, errors) = host.Invoke(() =>
        {
            // Registration comes before the factory is used, since Factory is nullable and is
            // called here without a null check.
            GameContent.Register();
            var v = ReplayCarView.Factory!(new ReplayCar(template, template, ReplayCarRole.Other, 4, ReplayCar.Pack(new Color(0.2f, 0.4f, 0.8f))), ghost)!;
            v.Apply(new ReplayPose { present = true, position = new Vector3(3f, 1f, 5f), rotation = Quaternion.Identity, flags = ReplayCarFlags.LowBeams | ReplayCarFlags.Siren },
                [new(0.7f, 0.3f, 1.2f), new(-0.7f, 0.3f, 1.2f), new(0.7f, 0.3f, -1.2f), new(-0.7f, 0.3f, -1.2f)], [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity]);
            var go = v.gameObject;
            // Passing true includes inactive children, so a collider or driver that is merely
            // switched off still counts as a failure.
            return (v,
                go.GetComponentsInChildren<Collider>(true).Length + go.GetComponentsInChildren<Rigidbody>(true).Length + go.GetComponentsInChildren<WheelCollider>(true).Length,
                go.GetComponentsInChildren<Avtopark.Vehicles.CarController>(true).Length + go.GetComponentsInChildren<Avtopark.Vehicles.AIDriver>(true).Length,
                go.GetComponentsInChildren<AudioSource>(true).Length,
                EngineContext.Current.Log.Errors.ToArray());
        });
        host.Step(5);
        host.Invoke(() =>
        {
            Assert.Equal(0, physics);
            Assert.Equal(0, driving);
            Assert.Equal(0, sounds);
            Assert.Empty(errors);
            Assert.Empty(EngineContext.Current.Log.Errors);
            Assert.Equal(new Vector3(3f, 1f, 5f), view.transform.position);
            Assert.Equal(4, view.wheels.Length);
            // Wheel positions are given relative to the car: with no rotation, (3, 1, 5) plus
            // (0.7, 0.3, 1.2) gives this point.
            Assert.Equal(new Vector3(3.7f, 1.3f, 6.2f), view.wheels[0].position);
            // The beams light a replayed car; a ghost shows no light and lets the world show through.
            Assert.Equal(ghost ? 0 : 2, view.lowBeams.Count(l => l.enabled));
            // A customisable car wears the paint it drove in.
            if (!ghost && view.transform.Find("MainBody")?.GetComponent<MeshRenderer>() is { } body && template is not ("Police" or "bot"))
                Assert.Equal(new Color(0.2f, 0.4f, 0.8f), body.sharedMaterial!.color);
            var renderers = view.GetComponentsInChildren<Renderer>(true);
            Assert.NotEmpty(renderers);
            static bool SeeThrough(Renderer r) => r.sharedMaterial!.transparent && r.sharedMaterial.color.a < 0.5f;
            // A ghost needs every renderer see-through, while a replay car needs just one solid
            // renderer, which leaves room for glass.
            if (ghost) Assert.All(renderers, r => Assert.True(SeeThrough(r), r.name));
            else Assert.Contains(renderers, r => !SeeThrough(r));
        });
    }
}
