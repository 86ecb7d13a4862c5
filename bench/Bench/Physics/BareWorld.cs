/*
 * Run builds a world with a static triangle floor and a row of cars, and hooks the wheel work to
 * PreSubStep, which the library raises before each sub-step. There Wheels reads every awake car's
 * pose and velocity and only adds to one shared impulse list, with EffectiveMass sizing the
 * sideways grip; the handler then applies the list and empties it. Build gives each car its mass
 * and inertia by hand, measured from its centre of mass. The result is the mean time of a step,
 * taken after an untimed settling run.
 */
using System.Diagnostics;
using Avtopark.Vehicles;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Avtopark.Bench.Physics;

/// <summary>
/// The yardstick of the physics benchmark: the demo car's bodies (body and cabin boxes, its mass and centre
/// of mass) on the same ground in a world of the physics library alone, with the same sub-steps and solver
/// iterations, and four ray-cast wheels a car written straight against the library: in every sub-step each
/// wheel casts its suspension ray, pushes with a spring and damper, grips sideways and drives the rear axle,
/// and the impulses land together once every wheel has worked them out.
/// </summary>
public static class BareWorld
{
    private const float Mass = 1150f;
    private const float Radius = DemoCar.WheelRadius;
    private const float Travel = 0.2f;
    private const float Spring = 38000f;
    private const float Damper = 4200f;
    private const float Grip = 1f;
    /// <summary>
    /// Newtons for the whole rear axle; each rear wheel gives half.
    /// </summary>
    private const float DriveForce = 1800f;
    private const float CruiseSpeed = 15f;

    private static readonly Vector3 CentreOfMass = new(0f, 0.12f, 0.05f);

    /// <summary>
    /// Measured from the car's origin, not its centre of mass, so Wheels subtracts CentreOfMass
    /// before rotating them. A negative Z marks a driven wheel.
    /// </summary>
    private static readonly Vector3[] Mounts =
    [
        new(-DemoCar.TrackHalfWidth, 0f, DemoCar.FrontAxle), new(DemoCar.TrackHalfWidth, 0f, DemoCar.FrontAxle),
        new(-DemoCar.TrackHalfWidth, 0f, DemoCar.RearAxle), new(DemoCar.TrackHalfWidth, 0f, DemoCar.RearAxle),
    ];

    private sealed class Car(RigidBody body)
    {
        public readonly RigidBody Body = body;
        /// <summary>
        /// Lets the ray pass through the car's own boxes, so a wheel finds only the ground or
        /// another car. It is made once per car, which spares an allocation on each cast.
        /// </summary>
        public readonly DynamicTree.RayCastFilterPre NotItself = proxy => proxy is not RigidBodyShape s || s.RigidBody != body;
    }

    /// <summary>Milliseconds per fixed step of <paramref name="cars"/> cars driving.</summary>
    public static double Run(int cars, int steps, Ground ground)
    {
        using var world = new World { SubstepCount = 4, SolverIterations = (8, 4), AllowDeactivation = true };
        var floor = world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        var verts = ground.vertices.Select(v => (JVector)v).ToArray();
        floor.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(verts, ground.indices, true)), MassInertiaUpdateMode.Preserve);

        var fleet = new List<Car>();
        for (int i = 0; i < cars; i++) fleet.Add(Build(world, PhysicsBench.StartOf(i, cars)));

        var impulses = new List<(RigidBody body, JVector impulse, JVector at)>();
        // All wheels are worked out before any impulse lands, so each one sees the velocities from
        // the start of the sub-step and the order of cars and wheels does not change the forces.
        world.PreSubStep += step =>
        {
            foreach (var car in fleet) Wheels(world, car, step.SubstepDt, impulses);
            foreach (var (body, impulse, at) in impulses) body.ApplyImpulse(in impulse, in at, false);
            // The list is reused; left full, it would apply old impulses again in the next
            // sub-step.
            impulses.Clear();
        };

        // At 0.02 s a step this is two seconds untimed, in which the cars drop onto their springs
        // and start rolling. PhysicsBench gives the engine's side the same 100 steps.
        for (int i = 0; i < 100; i++) world.Step(PhysicsBench.Step, false);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) world.Step(PhysicsBench.Step, false);
        return watch.Elapsed.TotalMilliseconds / steps;
    }

    private static Car Build(World world, Vector3 ground)
    {
        var body = world.CreateRigidBody();
        var boxes = new (Vector3 size, Vector3 at)[] { (new(1.62f, 0.62f, 4.1f), new(0f, 0.42f, 0f)), (new(1.4f, 0.5f, 2.1f), new(0f, 0.95f, -0.25f)) };
        var shapes = new List<RigidBodyShape>();
        var inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (var (size, at) in boxes)
        {
            // The body's position is its centre of mass, so the boxes shift by its opposite here,
            // and the start position below adds it back.
            JVector offset = at - CentreOfMass;
            var identity = JMatrix.Identity;
            var shape = new TransformedShape(new BoxShape(size.X, size.Y, size.Z), in offset, in identity);
            shape.CalculateMassInertia(out var i, out _, out var m);
            inertia = JSymmetricMatrix.Add(in inertia, in i);
            total += m;
            shapes.Add(shape);
        }
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        // The boxes' masses come from their volumes at unit density, about 4.12 + 1.47 = 5.59, so
        // the summed inertia is scaled by 1150 / 5.59, roughly 206, to fit the real mass.
        inertia = JSymmetricMatrix.Multiply(in inertia, Mass / total);
        body.SetMassInertia(in inertia, Mass, false);
        body.Friction = 0.3f;
        body.Position = ground + Vector3.UnitY * DemoCar.RideHeight + CentreOfMass;
        return new Car(body);
    }

    private static void Wheels(World world, Car car, float h, List<(RigidBody, JVector, JVector)> impulses)
    {
        var body = car.Body;
        if (!body.IsActive) return;
        Quaternion rot = body.Orientation;
        Vector3 centre = body.Position;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        float reach = Travel + Radius;
        for (int w = 0; w < Mounts.Length; w++)
        {
            var mount = centre + Vector3.Transform(Mounts[w] - CentreOfMass, rot);
            JVector origin = mount;
            JVector down = -up;
            // The direction has unit length, so lambda is the distance in metres from mount to
            // ground. A wheel that hits nothing within reach is in the air and adds no impulse.
            if (!world.DynamicTree.RayCast(origin, down, reach, car.NotItself, null, out _, out var hitNormal, out var lambda)) continue;
            var n = Vector3.Normalize(hitNormal);
            var contact = mount - up * lambda;
            var r = contact - centre;
            var v = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, r);

            float compression = Travel - Math.Clamp(lambda - Radius, 0f, Travel);
            // A quarter of the weight, about 2820 N, is carried at half travel: compression 0.1
            // makes the spring term zero. Full compression adds 3800 N, and full droop would give
            // a negative force, which the clamp turns to zero because a tyre cannot pull on the
            // ground.
            float force = MathF.Max(0f, Mass / 4f * 9.81f + Spring * (compression - 0.5f * Travel) - Damper * Vector3.Dot(v, up));
            impulses.Add((body, n * (force * h), contact));

            var along = Vector3.Normalize(forward - n * Vector3.Dot(forward, n));
            var side = Vector3.Cross(n, along);
            // Grip scales with the load on the wheel. The sideways and drive impulses are each
            // clamped to this limit on their own; at rest with a 0.005 s sub-step it is about 14
            // Ns, against 4.5 Ns of drive.
            float limit = Grip * force * h;
            float sideways = Math.Clamp(-Vector3.Dot(v, side) * EffectiveMass(body, r, side), -limit, limit);
            impulses.Add((body, side * sideways, contact));
            bool rear = Mounts[w].Z < 0f;
            float drive = rear && Vector3.Dot(v, along) < CruiseSpeed ? DriveForce / 2f * h : 0f;
            impulses.Add((body, along * Math.Clamp(drive, -limit, limit), contact));
        }
    }

    /// <summary>
    /// The mass the contact point seems to have along dir: the impulse needed there for a velocity
    /// change of 1 m/s. When the line of push runs through the centre of mass the turning term
    /// vanishes and the result is the full 1150; elsewhere it is less.
    /// </summary>
    private static float EffectiveMass(RigidBody body, Vector3 r, Vector3 dir)
    {
        JVector rxd = Vector3.Cross(r, dir);
        ref var data = ref body.Data;
        Vector3 iw = JVector.Transform(in rxd, in data.InverseInertiaWorld);
        float inv = 1f / Mass + Vector3.Dot(dir, Vector3.Cross(iw, r));
        return inv > 1e-9f ? 1f / inv : 0f;
    }
}
