using Avtopark.Content.Models;
using Avtopark.Vehicles;

namespace Avtopark.Bench.Handling;

/// <summary>
/// Drives one car template headless through one handling exercise and measures it, in simulated time, so
/// a figure never depends on how busy the machine is. The handling bench runs them all; the vehicle tests
/// run the few whose bands matter most (this file is compiled into both).
/// </summary>
public static class HandlingRuns
{
    private const float Dt = 0.02f;

    /// <summary>Prints each step of the exercises that can (kerbs), to see what the car did.</summary>
    public static bool Trace { get; set; }

    /// <summary>Seconds of full lock each way in the slaloms.</summary>
    private static readonly float[] SlalomSwings = [0.6f, 0.8f, 1.0f];

    /// <summary>A headless game with the car templates, one car and the ground an exercise needs.</summary>
    public sealed class Track : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTime: Dt);
        public CarController Car = null!;

        /// <param name="ground">Builds the ground; returns where the car stands (on the ground, its wheels' height) and its heading.</param>
        public Track(string carName, Func<(Vector3 at, Quaternion rotation)> ground, BehaviorType preset = BehaviorType.Racing, bool keyboard = true)
        {
            Host.Invoke(() =>
            {
                new ModelRegistrar().Register();
                var (at, rotation) = ground();
                VehicleSettings.SetBehavior(preset);
                var go = Object.Instantiate(Resources.Load<Prefab>("Vehicles/" + carName)!);
                go.transform.SetPositionAndRotation(at + Vector3.Transform(Vector3.UnitY * 0.05f, rotation), rotation);
                go.SetActive(true);
                Car = go.GetComponent<CarController>()!;
                Car.externalController = !keyboard;
                Car.canControl = keyboard;
            });
        }

        public T Get<T>(Func<CarController, T> read) => Host.Invoke(() => read(Car));

        public void Do(Action<CarController> act) => Host.Invoke(() => act(Car));

        public float Speed => Get(c => c.speed);

        public float Heading => Get(c => c.transform.eulerAngles.Y);

        public float YawRate => Get(c => MathF.Abs(c.rigid.angularVelocity.Y) * Mathf.Rad2Deg);

        public float Slip => Get(c => MathF.Abs(c.SideSlipAngle()) * Mathf.Rad2Deg);

        public void Step() => Host.Step();

        public void Run(float seconds) => Host.RunSeconds(seconds);

        /// <summary>Holds W until the car passes a speed, then lets go; false if it never got there.</summary>
        public bool SpeedUpTo(float kmh, float timeout = 40f)
        {
            Host.HoldKey(KeyCode.W);
            bool ok = Host.RunUntil(() => Car.speed >= kmh, timeout);
            Host.ReleaseKey(KeyCode.W);
            return ok;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Flat triangle ground, 800 m wide and 5 km long, the car near one end facing along it.</summary>
    public static (Vector3, Quaternion) Flat() => Flat(new Vector3(0f, 0f, -2400f));

    public static (Vector3, Quaternion) Flat(Vector3 start)
    {
        Plane("Ground", 400f, 2500f, 0f);
        return (start, Quaternion.Identity);
    }

    /// <summary>A grid of triangles rising <paramref name="grade"/> metres per metre along +Z, like the maps' ground.</summary>
    private static GameObject Plane(string name, float halfWidth, float halfLength, float grade, float cell = 50f)
    {
        int nz = (int)(2 * halfLength / cell), nx = (int)(2 * halfWidth / cell);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
            {
                float pz = -halfLength + z * cell;
                verts.Add(new Vector3(-halfWidth + x * cell, pz * grade, pz));
            }
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int i = z * (nx + 1) + x;
                tris.AddRange([i, i + nx + 1, i + 1, i + 1, i + nx + 1, i + nx + 2]);
            }
        var g = new GameObject(name);
        g.AddComponent<MeshCollider>().SetTriangles(verts.ToArray(), tris.ToArray());
        return g;
    }

    // ---- straight line

    /// <summary>Seconds from rest to 100 km/h with W held (null past 60 s).</summary>
    public static float? ZeroTo100(string carName)
    {
        using var t = new Track(carName, Flat);
        t.Run(1f);
        t.Host.HoldKey(KeyCode.W);
        for (float s = 0f; s < 60f; s += Dt)
        {
            t.Step();
            if (t.Speed >= 100f) return s + Dt;
        }
        return null;
    }

    /// <summary>The speed W held settles at, km/h.</summary>
    public static float TopSpeed(string carName)
    {
        using var t = new Track(carName, Flat);
        t.Run(1f);
        t.Host.HoldKey(KeyCode.W);
        float best = 0f, lastCheck = 0f;
        for (float s = 0f; s < 120f; s += 3f)
        {
            t.Run(3f);
            best = MathF.Max(best, t.Speed);
            if (best - lastCheck < 0.3f && s > 20f) break;
            lastCheck = best;
        }
        return best;
    }

    /// <summary>Metres from 100 km/h to a stop under full brake, the anti-lock brakes on or off.</summary>
    public static float Braking(string carName, bool abs)
    {
        using var t = new Track(carName, Flat, BehaviorType.Neutral, keyboard: false);
        t.Do(c => c.ABS = abs);
        t.Run(1f);
        t.Do(c => c.gasInput = 1f);
        t.Host.RunUntil(() => t.Car.speed >= 100f, 60f);
        var start = t.Get(c => c.transform.position);
        t.Do(c => { c.gasInput = 0f; c.brakeInput = 1f; });
        t.Host.RunUntil(() => t.Car.speed < 0.5f, 20f);
        return Vector3.Distance(start, t.Get(c => c.transform.position));
    }

    // ---- cornering

    /// <summary>
    /// The skidpad: a circle of <paramref name="radius"/> metres driven ever faster, the wheel steered to hold the
    /// line. Returns the most sideways acceleration held for a second on the line (in g) and the body roll then.
    /// </summary>
    public static (float g, float rollDeg) Skidpad(string carName, float radius = 40f)
    {
        using var t = new Track(carName, Flat, keyboard: false);
        var centre = new Vector3(radius, 0f, -2400f);
        t.Run(1f);
        float target = 30f;
        var window = new Queue<(float g, float roll)>();
        float bestG = 0f, bestRoll = 0f;
        int off = 0;
        for (float s = 0f; s < 150f; s += Dt)
        {
            target += 0.4f * Dt;
            var (g, roll, error) = t.Get(c =>
            {
                var p = c.transform.position;
                var fromCentre = new Vector3(p.X - centre.X, 0f, p.Z - centre.Z);
                float r = fromCentre.Length();
                // Pure pursuit of a point 10 m on round the circle (the centre is on the car's right: it turns right).
                float a = MathF.Atan2(fromCentre.Z, fromCentre.X) - 10f / radius;
                var aim = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
                var local = c.transform.InverseTransformPoint(aim);
                float alpha = MathF.Atan2(local.X, local.Z);
                float wheelbase = 2.5f;
                float steerDeg = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / 10f) * Mathf.Rad2Deg;
                c.steerInput = Math.Clamp(steerDeg / MathF.Max(1f, c.steerLimitNow), -1f, 1f);
                float v = c.rigid.velocity.Length();
                c.gasInput = Math.Clamp((target - c.speed) * 0.3f + 0.25f, 0f, 1f);
                c.brakeInput = 0f;
                var right = c.transform.right;
                float rollDeg = MathF.Asin(Math.Clamp(right.Y, -1f, 1f)) * Mathf.Rad2Deg;
                return (v * v / r / 9.81f, MathF.Abs(rollDeg), r - radius);
            });
            t.Step();
            if (s < 8f) continue;
            if (MathF.Abs(error) < 1.5f)
            {
                off = 0;
                window.Enqueue((g, roll));
                if (window.Count > 50) window.Dequeue();
                if (window.Count == 50)
                {
                    float mg = window.Average(w => w.g);
                    if (mg > bestG) { bestG = mg; bestRoll = window.Average(w => w.roll); }
                }
            }
            else
            {
                window.Clear();
                // Pushed off the line for three seconds: past the limit.
                if (++off > 150) break;
                target -= 0.6f * Dt;
            }
        }
        return (bestG, bestRoll);
    }

    /// <summary>A 0.5 s tap of D at 60 km/h: degrees turned 2.5 s after it began, and the yaw rate left then.</summary>
    public static (float deg, float yawAfter) Tap(string carName)
    {
        using var t = new Track(carName, Flat);
        t.Run(1f);
        t.SpeedUpTo(60f);
        float before = t.Heading;
        t.Host.HoldKey(KeyCode.D, 0.5f);
        t.Run(2f);
        return (Mathf.DeltaAngle(before, t.Heading), t.YawRate);
    }

    /// <summary>The worst angle (degrees) between heading and travel in keyboard slaloms at a speed (full lock each way).</summary>
    public static float Slalom(string carName, float kmh)
    {
        float worst = 0f;
        foreach (float halfPeriod in SlalomSwings)
        {
            using var t = new Track(carName, Flat);
            t.Run(1f);
            var host = t.Host;
            host.HoldKey(KeyCode.W);
            host.RunUntil(() => t.Car.speed >= kmh, 40f);
            for (float s = 0f; s < 6f; s += Dt)
            {
                bool right = (int)((s + halfPeriod / 2f) / halfPeriod) % 2 == 0;
                host.ReleaseKey(right ? KeyCode.A : KeyCode.D);
                host.HoldKey(right ? KeyCode.D : KeyCode.A);
                if (t.Speed < kmh) host.HoldKey(KeyCode.W); else host.ReleaseKey(KeyCode.W);
                host.Step();
                worst = MathF.Max(worst, t.Get(c =>
                {
                    float slip = MathF.Abs(c.SideSlipAngle()) * Mathf.Rad2Deg;
                    return c.speed > 10f && Vector3.Dot(c.rigid.velocity, c.transform.forward) < 0f ? 180f - slip : slip;
                }));
            }
        }
        return worst;
    }

    /// <summary>
    /// In the drift preset at 60 km/h with W held, a 1 s tap of D: the heading changed 5 s after the tap ended,
    /// the yaw rate 3 s after it ended, and how long the slide stayed past 10 degrees.
    /// </summary>
    public static (float deg, float yawAfter3s, float slideS) DriftTap(string carName)
    {
        using var t = new Track(carName, Flat, BehaviorType.Drift);
        t.Run(1f);
        t.SpeedUpTo(60f);
        t.Host.HoldKey(KeyCode.W);
        float before = t.Heading, turned = 0f, last = before, slide = 0f, yaw3 = 0f;
        t.Host.HoldKey(KeyCode.D);
        for (float s = 0f; s < 6f; s += Dt)
        {
            if (s >= 1f) t.Host.ReleaseKey(KeyCode.D);
            t.Step();
            float h = t.Heading;
            turned += Mathf.DeltaAngle(last, h);
            last = h;
            if (t.Slip > 10f && t.Speed > 10f) slide += Dt;
            if (MathF.Abs(s - 4f) < Dt / 2f) yaw3 = t.YawRate;
            if (Trace && (int)(s / Dt) % 10 == 0) Console.WriteLine(t.Get(c => $"    {s:0.00} s {c.speed:0.0} km/h yaw {c.rigid.angularVelocity.Y * Mathf.Rad2Deg:0.0} slip {c.SideSlipAngle() * Mathf.Rad2Deg:0.0} steer {c.steerInput:0.00} wheels {string.Join(",", c.allWheelColliders.Select(w => w.wheelCollider.steerAngle.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)))} esp {c.ESPAct}"));
        }
        return (MathF.Abs(turned), yaw3, slide);
    }

    /// <summary>A hand-brake turn from 50 km/h: D and Space held until the car has turned or stopped; degrees turned.</summary>
    public static float HandbrakeTurn(string carName)
    {
        using var t = new Track(carName, Flat);
        t.Run(1f);
        t.SpeedUpTo(50f);
        float last = t.Heading, turned = 0f;
        t.Host.HoldKey(KeyCode.D);
        t.Host.HoldKey(KeyCode.Space);
        for (float s = 0f; s < 5f; s += Dt)
        {
            if (s >= 1.2f) { t.Host.ReleaseKey(KeyCode.Space); t.Host.ReleaseKey(KeyCode.D); }
            t.Step();
            float h = t.Heading;
            turned += Mathf.DeltaAngle(last, h);
            last = h;
        }
        return MathF.Abs(turned);
    }

    // ---- hills

    /// <summary>From rest on a grade (rise per metre run), W held: km/h after 12 s (negative: rolling back).</summary>
    public static float Climb(string carName, float grade)
    {
        float pitch = MathF.Atan(grade) * Mathf.Rad2Deg;
        using var t = new Track(carName, () =>
        {
            Plane("Hill", 200f, 600f, grade);
            var at = new Vector3(0f, -500f * grade, -500f);
            return (at, Quaternion.Euler(-pitch, 0f, 0f));
        });
        // Settled on the hand brake, then off it and onto the throttle.
        t.Host.HoldKey(KeyCode.Space);
        t.Run(1.5f);
        t.Host.ReleaseKey(KeyCode.Space);
        t.Host.HoldKey(KeyCode.W);
        t.Run(12f);
        return t.Get(c => c.forwardSpeed);
    }

    // ---- kerbs

    /// <summary>The pavement's lift above the road, metres.</summary>
    public const float KerbHeight = 0.2f;

    /// <summary>
    /// Meets a 20 cm kerb (a raised slab with a square face) at a speed and an angle between path and face:
    /// the worst body tilt (degrees), the share of speed lost over the 2 s after the first wheel met it, and
    /// the longest time with no wheel on the ground (s).
    /// </summary>
    public static (float tiltDeg, float speedLoss, float airS) Kerb(string carName, float kmh, float angleDeg)
    {
        const float approach = 30f;
        using var t = new Track(carName, () =>
        {
            Plane("Ground", 200f, 200f, 0f);
            var slab = new GameObject("Pavement");
            var box = slab.AddComponent<BoxCollider>();
            box.size = new Vector3(200f, 1f, 60f);
            // The face crosses the car's path 'approach' metres ahead, at the angle asked.
            float yaw = 90f - angleDeg;
            var rot = Quaternion.Euler(0f, yaw, 0f);
            slab.transform.SetPositionAndRotation(new Vector3(0f, KerbHeight - 0.5f, approach - 100f) + Vector3.Transform(new Vector3(0f, 0f, 30f), rot), rot);
            return (new Vector3(0f, 0f, -100f), Quaternion.Identity);
        }, keyboard: false);
        t.Run(1f);
        // Cruise to the speed, wheel straight.
        float gas = 0f;
        float? contactSpeed = null;
        float contactTime = 0f, minSpeed = float.MaxValue, tilt = 0f, air = 0f, worstAir = 0f;
        for (float s = 0f; s < 40f; s += Dt)
        {
            var (speed, onKerb, up, grounded) = t.Get(c =>
            {
                bool any = c.allWheelColliders.Any(w => w.wheelCollider.GetGroundHit(out var h) && h.point.Y > KerbHeight * 0.5f);
                return (c.speed, any, c.transform.up, c.allWheelColliders.Count(w => w.isGrounded));
            });
            if (contactSpeed is null)
            {
                gas = Math.Clamp(gas + (kmh - speed) * 0.02f, 0f, 1f);
                if (onKerb) { contactSpeed = speed; contactTime = s; }
            }
            else
            {
                minSpeed = MathF.Min(minSpeed, speed);
                if (Trace) Console.WriteLine(t.Get(c => $"    {s - contactTime:0.00} s {speed:0.0} km/h gas {c.gasInput:0.00} gear {c.gear} rpm {c.engineRPM:0} heading {c.transform.eulerAngles.Y:0.0} up {up.Y:0.000} wheels {string.Join(",", c.allWheelColliders.Select(w => w.isGrounded ? (w.wheelCollider.suspensionTravel).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "air"))}"));
                tilt = MathF.Max(tilt, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * Mathf.Rad2Deg);
                air = grounded == 0 ? air + Dt : 0f;
                worstAir = MathF.Max(worstAir, air);
                if (s - contactTime > 2f) break;
            }
            float g = gas;
            t.Do(c => { c.gasInput = g; c.steerInput = 0f; });
            t.Step();
        }
        if (contactSpeed is not { } v0) return (float.NaN, float.NaN, float.NaN);
        return (tilt, Math.Clamp(1f - minSpeed / MathF.Max(1f, v0), 0f, 1f), worstAir);
    }

    // ---- landings

    /// <summary>
    /// Dropped level from 2 m above where it rests: the most of its suspension travel any wheel used (0..1), the
    /// peak acceleration the body felt (g) and how often it bounced back up after landing.
    /// </summary>
    public static (float travel, float peakG, int rebounds) Drop(string carName, float height = 2f)
    {
        using var t = new Track(carName, () => Flat(Vector3.Zero), keyboard: false);
        t.Run(2f);
        float rest = t.Get(c => c.transform.position.Y);
        t.Do(c =>
        {
            c.transform.position += Vector3.UnitY * height;
            c.rigid.velocity = Vector3.Zero;
            c.rigid.angularVelocity = Vector3.Zero;
        });
        var lastV = Vector3.Zero;
        float used = 0f, peak = 0f;
        bool landed = false;
        var heights = new List<float>();
        for (int i = 0; i < 250; i++)
        {
            t.Step();
            var (v, y, compression, grounded) = t.Get(c =>
            {
                float most = 0f;
                foreach (var w in c.allWheelColliders)
                {
                    var wc = w.wheelCollider;
                    if (!wc.isGrounded) continue;
                    float d = MathF.Max(WheelCollider.MinTravel, wc.suspensionDistance);
                    most = MathF.Max(most, 1f - wc.suspensionTravel / d);
                }
                return (c.rigid.velocity, c.transform.position.Y, most, c.isGrounded);
            });
            if (i > 0)
            {
                var felt = (v - lastV) / Dt - new Vector3(0f, -9.81f, 0f);
                peak = MathF.Max(peak, felt.Length() / 9.81f);
            }
            lastV = v;
            landed |= grounded;
            if (landed)
            {
                used = MathF.Max(used, compression);
                heights.Add(y);
            }
        }
        int rebounds = 0;
        for (int i = 1; i < heights.Count - 1; i++)
            if (heights[i] > heights[i - 1] && heights[i] >= heights[i + 1] && heights[i] > rest + 0.01f) rebounds++;
        return (used, peak, rebounds);
    }
}
