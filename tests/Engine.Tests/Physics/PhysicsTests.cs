/*
 * Runs small physical setups in a headless host and checks where bodies end up, what rays hit and
 * which contacts are reported. Most tests build their objects in one host.Invoke, let time pass
 * with Step or RunSeconds, and read the results in another. The host's frame time is 0.02 s
 * throughout, and distances and waiting times are chosen around it. Ground and Box supply the
 * common pieces; many expected heights follow from the ground's top lying at y = 0 and a unit box
 * being 0.5 from centre to face.
 */
namespace Avtopark.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// The box is 1 thick and centred at y = -0.5, which puts its upper face exactly at y = 0.
    /// </summary>
    private static GameObject Ground(float size = 200f)
    {
        var g = new GameObject("Ground");
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        g.transform.position = new Vector3(0f, -0.5f, 0f);
        return g;
    }

    /// <summary>
    /// Without a size the box is a unit cube. The position is set before the Rigidbody is added, so
    /// the body starts where it is wanted.
    /// </summary>
    private static Rigidbody Box(string name, Vector3 position, float mass = 1f, Vector3? size = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    [Fact]
    public void Box_falls_onto_ground_and_comes_to_rest_on_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody rb = null!;
        host.Invoke(() => { Ground(); rb = Box("Crate", new Vector3(0f, 3f, 0f)); });
        host.RunSeconds(3f);
        host.Invoke(() =>
        {
            // A unit box resting on y = 0 has its centre at 0.5; the range allows 0.05 either way
            // for contact softness.
            Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
            Assert.True(rb.velocity.Length() < 0.05f);
        });
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Raycast_honours_layer_masks_and_skips_triggers()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.Invoke(() =>
        {
            Ground().layer = 8;
            var wall = new GameObject("Wall") { layer = 9 };
            wall.AddComponent<BoxCollider>().size = new Vector3(10f, 10f, 1f);
            wall.transform.position = new Vector3(0f, 5f, 10f);
            var zone = new GameObject("Zone");
            zone.AddComponent<BoxCollider>().isTrigger = true;
            // The trigger lies on the ray's path at z = 5, nearer than the wall, so a cast that
            // counted triggers would return it first.
            zone.transform.position = new Vector3(0f, 5f, 5f);

            var origin = new Vector3(0f, 5f, 0f);
            Assert.True(Engine.Physics.Raycast(origin, Vector3.UnitZ, out var hit, 100f));
            Assert.Equal("Wall", hit.collider!.gameObject.name);
            // The wall is centred at z = 10 and is 1 thick, so its near face is at 9.5.
            Assert.Equal(9.5f, hit.distance, 2);
            Assert.True(hit.normal.Z < -0.99f);

            // The mask admits layer 8 only, and the wall is on layer 9.
            Assert.False(Engine.Physics.Raycast(origin, Vector3.UnitZ, out _, 100f, 1 << 8));
            // A reach of 9 ends half a unit short of the wall's face at 9.5.
            Assert.False(Engine.Physics.Raycast(origin, Vector3.UnitZ, out _, 9f));
            Assert.True(Engine.Physics.Raycast(origin, -Vector3.UnitY, out var down, 100f, 1 << 8));
            Assert.Equal("Ground", down.collider!.name);
            Assert.Equal(5f, down.distance, 2);

            var all = Engine.Physics.RaycastAll(new Vector3(0f, 5f, -5f), Vector3.UnitZ, 100f);
            Assert.Equal(["Wall"], all.Select(h => h.collider!.name));
            // Into a kept list: what it held before is gone, the hits are the same.
            var kept = new List<RaycastHit> { down, down };
            Assert.Equal(1, Engine.Physics.RaycastAll(new Vector3(0f, 5f, -5f), Vector3.UnitZ, kept, 100f));
            Assert.Equal(["Wall"], kept.Select(h => h.collider!.name));
            // With no hits the method returns 0; the list still held the wall from the call
            // before.
            Assert.Equal(0, Engine.Physics.RaycastAll(origin, Vector3.UnitZ, kept, 100f, 1 << 8));
        });
    }

    [Fact]
    public void Trigger_reports_enter_and_exit_once_each()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        ContactRecorder zoneLog = null!, ballLog = null!;
        host.Invoke(() =>
        {
            var zone = new GameObject("Zone");
            zone.AddComponent<BoxCollider>().isTrigger = true;
            zone.transform.position = new Vector3(0f, 5f, 0f);
            zoneLog = zone.AddComponent<ContactRecorder>();
            // The zone has no Rigidbody, so the falling ball supplies the moving side of the pair.
            // There is no ground here, which lets the ball leave through the bottom.
            var ball = Box("Ball", new Vector3(0f, 8f, 0f));
            ballLog = ball.gameObject.AddComponent<ContactRecorder>();
        });
        host.RunSeconds(2f);
        // Comparing the whole list makes a repeated or missing event fail the test, and both
        // objects must hear of the contact.
        Assert.Equal(["trigger enter Ball", "trigger exit Ball"], zoneLog.Events);
        Assert.Equal(["trigger enter Zone", "trigger exit Zone"], ballLog.Events);
    }

    [Fact]
    public void A_static_piece_moved_with_its_parent_carries_bodies_where_it_is_now()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        GameObject lift = null!;
        host.Invoke(() =>
        {
            lift = new GameObject("Lift");
            var platform = new GameObject("Platform");
            platform.transform.SetParent(lift.transform, false);
            platform.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, 4f);
        });
        // Gives the platform time to be simulated at its first place, so the move below has an
        // existing static piece to carry along.
        host.RunSeconds(0.5f);
        Rigidbody left = null!, moved = null!;
        host.Invoke(() =>
        {
            // Only the parent moves: the platform's own values stay as they were.
            lift.transform.position = new Vector3(50f, 0f, 0f);
            left = Box("Left behind", new Vector3(0f, 2f, 0f));
            moved = Box("On the platform", new Vector3(50f, 2f, 0f));
        });
        host.RunSeconds(2f);
        host.Invoke(() =>
        {
            Assert.True(left.transform.position.Y < -5f, $"a box fell onto where the platform was: y = {left.transform.position.Y}");
            // The platform is 0.2 thick, so its top is at 0.1 and the unit box rests with its
            // centre at 0.6.
            Assert.InRange(moved.transform.position.Y, 0.55f, 0.65f);
        });
    }

    [Fact]
    public void Collision_impulse_grows_with_impact_speed()
    {
        // Each call runs in a host of its own, so the second impact starts from the same state as
        // the first.
        float ImpactImpulse(float speed)
        {
            using var host = new HeadlessHost(frameTime: 0.02f);
            ContactRecorder log = null!;
            host.Invoke(() =>
            {
                // Without gravity the car keeps its speed up to the wall. The gap is 4 units, from
                // the car's front at 0.5 to the wall's face at 4.5, so even at speed 3 it arrives
                // after about 1.3 s of the 2 s run.
                Engine.Physics.gravity = Vector3.Zero;
                var wall = new GameObject("Wall");
                wall.AddComponent<BoxCollider>().size = new Vector3(10f, 10f, 1f);
                wall.transform.position = new Vector3(0f, 0f, 5f);
                var rb = Box("Car", Vector3.Zero, 1000f);
                rb.velocity = new Vector3(0f, 0f, speed);
                log = rb.gameObject.AddComponent<ContactRecorder>();
            });
            host.RunSeconds(2f);
            Assert.Equal(["enter Wall"], log.Events);
            Assert.Equal(speed, log.EnterSpeeds[0], 1);
            return log.EnterImpulses.Max();
        }

        float slow = ImpactImpulse(3f), fast = ImpactImpulse(12f);
        Assert.True(slow > 500f, $"slow impulse {slow}");
        // The speed is four times higher; asking for 2.5 times the impulse leaves room for how the
        // solver spreads it over steps.
        Assert.True(fast > slow * 2.5f, $"slow {slow}, fast {fast}");
    }

    [Fact]
    public void Kinematic_body_pushes_dynamic_body_and_ignores_its_weight()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody pusher = null!, crate = null!;
        host.Invoke(() =>
        {
            Ground();
            pusher = Box("Pusher", new Vector3(0f, 0.5f, 0f), 1f, new Vector3(1f, 1f, 1f));
            pusher.isKinematic = true;
            crate = Box("Crate", new Vector3(0f, 0.5f, 2f), 50f);
        });
        host.Step(10);
        for (int i = 0; i < 100; i++)
        {
            // One move of 0.05 for each 0.02 s frame is a speed of 2.5, and 100 of them bring the
            // pusher to z = 5.
            host.Invoke(() => pusher.MovePosition(pusher.transform.position + new Vector3(0f, 0f, 0.05f)));
            host.Step();
        }
        host.Invoke(() =>
        {
            Assert.InRange(pusher.transform.position.Z, 4.9f, 5.1f);
            // With the pusher at z = 5 its front face is at 5.5, so a crate pushed ahead has its
            // centre near 6; 5.8 tolerates slight overlap. The crate weighs 50 against the
            // pusher's 1, which a kinematic body must not feel.
            Assert.True(crate.transform.position.Z > 5.8f, $"crate at {crate.transform.position.Z}");
        });
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody ghost = null!;
        host.Invoke(() =>
        {
            Ground().layer = 3;
            ghost = Box("Ghost", new Vector3(0f, 2f, 0f));
            ghost.gameObject.layer = 4;
            Engine.Physics.IgnoreLayerCollision(3, 4);
            // The query names the layers in the opposite order, because the setting has to hold
            // for the pair whichever comes first.
            Assert.True(Engine.Physics.GetIgnoreLayerCollision(4, 3));
        });
        host.RunSeconds(1.5f);
        // A ghost that the ground stopped would sit at 0.5, so any height below -1 means it passed
        // through.
        host.Invoke(() => Assert.True(ghost.transform.position.Y < -1f));
    }

    [Fact]
    public void Child_colliders_make_one_compound_body_with_its_centre_of_mass()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody rb = null!;
        host.Invoke(() =>
        {
            Ground();
            var root = new GameObject("Dumbbell");
            root.transform.position = new Vector3(0f, 2f, 0f);
            foreach (var x in new[] { -1f, 1f })
            {
                var end = new GameObject("End");
                end.transform.SetParent(root.transform, false);
                end.transform.localPosition = new Vector3(x, 0f, 0f);
                end.AddComponent<SphereCollider>().radius = 0.3f;
            }
            // The body is added after both spheres are in place and must gather the colliders of
            // its children, since the root has none itself.
            rb = root.AddComponent<Rigidbody>();
            rb.mass = 10f;
            // Equal spheres at x = -1 and x = 1 balance at the root's origin. The value is read
            // before any step has run.
            Assert.True(rb.centerOfMass.Length() < 1e-3f);
        });
        host.RunSeconds(2f);
        host.Invoke(() =>
        {
            // The spheres carry the body, so the root rests at their radius, 0.3.
            Assert.InRange(rb.transform.position.Y, 0.25f, 0.35f);
            Assert.True(MathF.Abs(rb.transform.up.Y) > 0.99f);
        });
    }

    [Fact]
    public void Resting_body_falls_asleep_and_force_wakes_it()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody rb = null!;
        host.Invoke(() => { Ground(); rb = Box("Crate", new Vector3(0f, 0.5f, 0f)); });
        host.RunSeconds(4f);
        Assert.True(host.Invoke(() => rb.IsSleeping()));
        // VelocityChange sets the speed change without regard to mass. One step later friction has
        // taken only part of the 10, so a speed above 1 shows that the push reached a sleeping
        // body.
        host.Invoke(() => rb.AddForce(new Vector3(0f, 0f, 10f), ForceMode.VelocityChange));
        host.Step();
        host.Invoke(() =>
        {
            Assert.False(rb.IsSleeping());
            Assert.True(rb.velocity.Z > 1f);
        });
    }

    [Fact]
    public void Disabled_collider_neither_blocks_nor_answers_casts()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        BoxCollider floor = null!;
        Rigidbody crate = null!;
        host.Invoke(() =>
        {
            var go = new GameObject("Floor");
            floor = go.AddComponent<BoxCollider>();
            floor.size = new Vector3(10f, 1f, 10f);
            crate = Box("Crate", new Vector3(0f, 2f, 0f));
            // The cast is made before any step, so the new collider must already be known. It runs
            // at z = 3 to miss the crate, and the sphere's centre stops 0.5 above the floor's top
            // at 0.5, which is 9 below its start at 10.
            Assert.True(Engine.Physics.SphereCast(new Vector3(0f, 10f, 3f), 0.5f, -Vector3.UnitY, out var hit, 20f));
            Assert.Equal("Floor", hit.collider!.name);
            Assert.Equal(9f, hit.distance, 1);
        });
        host.RunSeconds(1f);
        host.Invoke(() =>
        {
            // The floor is centred on y = 0, so its top is at 0.5 and the crate rests at 1.
            Assert.InRange(crate.transform.position.Y, 0.95f, 1.05f);
            floor.enabled = false;
            // The ray is cast in the same call that disables the collider, so the change has to
            // count for queries without waiting for a step.
            Assert.False(Engine.Physics.Raycast(new Vector3(0f, 10f, 3f), -Vector3.UnitY, 20f));
        });
        host.RunSeconds(1f);
        Assert.True(host.Invoke(() => crate.transform.position.Y) < 0f);
    }

    [Fact]
    public void Mesh_collider_from_a_rendering_mesh_carries_bodies()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody ball = null!;
        host.Invoke(() =>
        {
            var ground = new GameObject("Ground");
            ground.AddComponent<MeshCollider>().sharedMesh = MeshBuilder.Plane(20f, 20f, 4, 4);
            var go = new GameObject("Pill");
            go.transform.position = new Vector3(1f, 3f, 1f);
            var capsule = go.AddComponent<CapsuleCollider>();
            // Direction 0 lays the capsule along its X axis. It then rests at its radius, 0.3,
            // where an upright one of height 2 would stand with its centre near 1.
            capsule.direction = 0;
            capsule.height = 2f;
            capsule.radius = 0.3f;
            ball = go.AddComponent<Rigidbody>();
        });
        host.RunSeconds(2f);
        host.Invoke(() =>
        {
            Assert.InRange(ball.transform.position.Y, 0.25f, 0.35f);
            Assert.True(MathF.Abs(ball.transform.right.Y) < 0.05f, "the capsule should lie along its X axis");
        });
        // One vertex with indices up to 2 is out of range. The exception has to come through
        // host.Invoke to the caller.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Invoke(() =>
            new GameObject("Bad").AddComponent<MeshCollider>().SetTriangles([Vector3.Zero], [0, 1, 2])));
    }

    /// <summary>
    /// Builds the road scene in steps, each yield ending one. The road is at x = 0 and the ramp at
    /// x = 40, far enough apart for separate rays to test each of them.
    /// </summary>
    private static System.Collections.IEnumerable GroundInSteps(Scene scene)
    {
        var ground = new GameObject("Road");
        var collider = ground.AddComponent<MeshCollider>();
        collider.sharedMesh = MeshBuilder.Plane(20f, 20f, 4, 4);
        collider.PrepareShapes();
        yield return null;
        // A piece made and taken away again before the scene starts leaves nothing in the physics.
        var dropped = new GameObject("Dropped");
        dropped.transform.position = new Vector3(0f, 1f, 0f);
        var gone = dropped.AddComponent<MeshCollider>();
        gone.sharedMesh = MeshBuilder.Plane(20f, 20f, 4, 4);
        gone.PrepareShapes();
        yield return null;
        // The piece is destroyed one step after its shapes were prepared, so there is prepared
        // work to give up. Had it stayed, a ray from above would meet it at y = 1 before the road.
        Object.DestroyImmediate(dropped);
        // A surface changed after its shapes were made collides where it is now.
        var plane = MeshBuilder.Plane(20f, 20f, 4, 4);
        var ramp = new GameObject("Ramp").AddComponent<MeshCollider>();
        ramp.transform.position = new Vector3(40f, 0f, 0f);
        ramp.sharedMesh = plane;
        ramp.PrepareShapes();
        // Raises each vertex by 2 after the shapes were prepared. Shapes left as they were would
        // answer at y = 0, not at y = 2.
        ramp.SetTriangles([.. plane.vertices.Select(v => v + Vector3.UnitY * 2f)], plane.triangles);
        yield return null;
    }

    [Fact]
    public void A_road_entered_while_its_scene_loads_touches_nothing_before_the_scene_starts_and_carries_cars_after()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        AsyncOperation load = null!;
        Rigidbody early = null!;
        host.Invoke(() =>
        {
            early = Box("Early", new Vector3(2f, 3f, 2f));
            SceneRegistry.RegisterInSteps("Road", GroundInSteps);
            load = SceneManager.LoadSceneAsync("Road", LoadSceneMode.Additive);
            // Holds the load back once its steps are done, so the built but unstarted road can be
            // examined for as long as needed.
            load.allowSceneActivation = false;
        });
        // 75 frames cover all the build steps and leave the crate time to fall past the road's
        // height at y = 0.
        host.RunSeconds(1.5f);
        host.Invoke(() =>
        {
            Assert.False(Engine.Physics.Raycast(new Vector3(1.3f, 5f, 2.1f), -Vector3.UnitY, 20f), "a ray found the road before its scene started");
            Assert.True(early.transform.position.Y < -1f, "a crate of the running scene landed on the road still loading");
            load.allowSceneActivation = true;
        });
        // Frames for the released load to start its scene before anything is asked of the road.
        host.Step(2);
        Rigidbody late = null!;
        host.Invoke(() =>
        {
            Assert.True(Engine.Physics.Raycast(new Vector3(1.3f, 5f, 2.1f), -Vector3.UnitY, out var hit, 20f));
            // The road, not the piece taken away above it.
            Assert.Equal("Road", hit.collider!.gameObject.name);
            Assert.InRange(hit.point.Y, -0.01f, 0.01f);
            // The ramp stands at x = 40, so 41.3 meets it at the same offset from its centre as
            // 1.3 does on the road.
            Assert.True(Engine.Physics.Raycast(new Vector3(41.3f, 5f, 2.1f), -Vector3.UnitY, out var raised, 20f));
            Assert.InRange(raised.point.Y, 1.99f, 2.01f);
            // Dropped at another corner than the early crate, onto a road that is now live, so it
            // should rest at 0.5 like a box on any ground at y = 0.
            late = Box("Late", new Vector3(-2f, 3f, -2f));
        });
        host.RunSeconds(2f);
        host.Invoke(() => Assert.InRange(late.transform.position.Y, 0.45f, 0.55f));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_copied_body_is_simulated_on_its_own()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody original = null!, copy = null!;
        host.Invoke(() => { Ground(); original = Box("Crate", new Vector3(0f, 0.5f, 0f)); });
        // A few frames first, so that the original already has a simulated body when it is copied.
        host.Step(5);
        host.Invoke(() =>
        {
            copy = Object.Instantiate(original.gameObject, new Vector3(5f, 3f, 0f), Quaternion.Identity).GetComponent<Rigidbody>()!;
            copy.velocity = new Vector3(2f, 0f, 0f);
        });
        host.RunSeconds(2f);
        host.Invoke(() =>
        {
            var o = original.transform.position;
            // Only the sideways distance counts. If the two shared one body, the speed given to
            // the copy would carry the original away as well.
            Assert.True(new Vector2(o.X, o.Z).Length() < 0.01f, $"original moved to {o}");
            // The copy starts at x = 5 and falls from y = 3 while moving at speed 2, so it must
            // pass 6 before friction holds it.
            Assert.True(copy.transform.position.X > 6f);
            Assert.InRange(copy.transform.position.Y, 0.45f, 0.55f);
        });
    }

    [Fact]
    public void Kinematic_body_turns_to_its_target_rotation_and_frozen_axes_stay_put()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        Rigidbody gate = null!, post = null!;
        host.Invoke(() =>
        {
            Ground();
            gate = Box("Gate", new Vector3(0f, 0.5f, 0f), 1f, new Vector3(4f, 1f, 0.2f));
            gate.isKinematic = true;
            // The post is 2 high with its centre at y = 1, so it starts standing on the ground.
            post = Box("Post", new Vector3(5f, 1f, 0f), 5f, new Vector3(0.3f, 2f, 0.3f));
            post.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
        });
        host.Step(5);
        host.Invoke(() =>
        {
            gate.MoveRotation(Quaternion.Euler(0f, 30f, 0f));
            // An impulse of 50 on a mass of 5 is a speed change of 10 along X and Z alike. X is
            // frozen and Z is free, so the post may travel only along Z.
            post.AddForce(new Vector3(50f, 0f, 50f), ForceMode.Impulse);
            // This torque about Z would tip the post over if its rotation were not frozen.
            post.AddTorque(new Vector3(0f, 0f, 80f), ForceMode.Impulse);
        });
        host.Step();
        host.Invoke(() => Assert.Equal(30f, gate.transform.eulerAngles.Y, 0));
        host.RunSeconds(0.5f);
        host.Invoke(() =>
        {
            // Read again after half a second, because a speed left over from the turn would have
            // carried the gate past 30 degrees.
            Assert.Equal(30f, gate.transform.eulerAngles.Y, 0);
            Assert.Equal(5f, post.transform.position.X, 2);
            Assert.True(post.transform.position.Z > 2f);
            Assert.True(post.transform.up.Y > 0.999f);
        });
    }

    [Fact]
    public void A_maps_static_pieces_never_pair_with_each_other_and_rest_from_the_start()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.Invoke(() => SceneRegistry.Register("Map", _ =>
        {
            // Kerbs and walls lying against one another, as a map's pieces do.
            for (int i = 0; i < 60; i++)
            {
                // Kerbs are 1 wide but only 0.5 apart, so each overlaps the next. Their tops lie
                // at y = 0.
                var kerb = new GameObject("Kerb " + i);
                kerb.transform.position = new Vector3(i * 0.5f, -0.5f, 0f);
                kerb.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 20f);
            }
        }));
        host.Invoke(() => SceneManager.LoadSceneAsync("Map"));
        host.Step();
        // Built while the map loaded, not in the first fixed step of the ride.
        Assert.Equal(60, host.Invoke(() => PhysicsWorld.Current.bodyCount));

        Rigidbody crate = null!;
        // Placed above the row, its lower face at 1.5, so it is still falling and touches nothing
        // during the two frames that follow.
        host.Invoke(() => crate = Box("Crate", new Vector3(10f, 2f, 0f)));
        host.Step(2);
        host.Invoke(() =>
        {
            var physics = PhysicsWorld.Current;
            // The 60 kerbs have 59 overlapping neighbours, so pairing static pieces would far
            // exceed 8. The limit leaves room for pairs that involve the crate.
            Assert.InRange(physics.broadPhasePairCount, 0, 8);
            // The one active body is the crate; the kerbs must not need time to fall asleep first.
            Assert.Equal(1, physics.activeBodyCount);
        });
        host.RunSeconds(2f);
        host.Invoke(() => Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f));
    }

    [Fact]
    public void A_ray_starting_inside_a_body_hits_it_at_once_with_a_normal_back_along_the_ray()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.Invoke(() =>
        {
            var block = new GameObject("Block");
            block.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 4f);
            block.transform.position = new Vector3(0f, 2f, 0f);
            // The block reaches from -2 to 2 along X and Z and from 0 to 4 along Y, so this point
            // is well inside and away from its centre.
            var inside = new Vector3(0.5f, 2.5f, 0f);

            Assert.True(Engine.Physics.Raycast(inside, -Vector3.UnitY, out var hit, 10f));
            Assert.Equal(0f, hit.distance);
            // There is no surface to take a normal from at the start point, so it is the ray's
            // direction reversed: down gives up. RaycastAll follows the same rule below, where +X
            // gives -X.
            Assert.Equal(Vector3.UnitY, hit.normal);
            var all = Engine.Physics.RaycastAll(inside, Vector3.UnitX, 10f);
            Assert.Equal(-Vector3.UnitX, Assert.Single(all).normal);
        });
    }

    [Fact]
    public void A_wheel_whose_mount_ends_up_inside_another_body_keeps_its_cars_numbers()
    {
        // After a ram one car's wheel can sit inside the other car's body: its suspension ray then starts inside.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var warnings = new List<string>();
        // Collected because the test also requires that the run logs no warning, which host.Errors
        // alone would not show.
        host.Context.Log.AddSink((level, line) => { if (level == LogLevel.Warning) warnings.Add(line); });
        Rigidbody car = null!;
        host.Invoke(() =>
        {
            Ground();
            car = Box("Car", new Vector3(0f, 1f, 0f), 1000f, new Vector3(1.6f, 0.6f, 4f));
            foreach (var (x, z) in new[] { (-1.2f, 1.4f), (1.2f, 1.4f), (-1.2f, -1.4f), (1.2f, -1.4f) })
            {
                var w = new GameObject("Wheel").AddComponent<WheelCollider>();
                w.transform.SetParent(car.transform, false);
                w.transform.localPosition = new Vector3(x, -0.2f, z);
                // Torque on the wheels keeps their drive forces in play, so a bad value from the
                // one buried wheel would reach the car.
                w.motorTorque = 300f;
            }
            // The front right wheel's mount lies inside the other car, the bodies themselves apart.
            var other = Box("Other car", new Vector3(1.8f, 1f, 1.4f), 1200f, new Vector3(1.6f, 1.2f, 4f));
            // This car spans x from 1.0 to 2.6, clear of the first car's side at 0.8 but around
            // the wheel mount at x = 1.2, y = 0.8, z = 1.4. The rear right mount at z = -1.4 lies
            // behind its end at -0.6. Being kinematic, it stays there for the whole run.
            other.isKinematic = true;
        });
        host.Step(50);
        host.Invoke(() =>
        {
            var v = car.velocity;
            var p = car.transform.position;
            // A NaN or infinity in one step spreads to later velocities and positions, so checking
            // the last frame also catches an earlier one.
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"velocity {v}");
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"position {p}");
        });
        Assert.Empty(host.Errors);
        Assert.Empty(warnings);
    }
}
