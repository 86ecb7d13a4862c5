/*
 * Drives the chosen cars through simulated exercises, prints each figure with its band and
 * verdict, checks rules between the cars and can save the figures as JSON. For each car Run calls
 * Measure, which returns the figures by name, and Rows, which turns them into table lines; the
 * figures of all the cars are kept for Comparisons and the file. The keys set in Measure tie these
 * together: Rows and Comparisons look figures up by them and the JSON uses them as property names.
 * Arguments are handled from left to right, and --drift and --kerb run one exercise and return at
 * once.
 */
using System.Globalization;
using System.Text.Json;
using Avtopark.Content.Data;
using Avtopark.Content.Models;
using Avtopark.Vehicles;

namespace Avtopark.Bench.Handling;

/// <summary>
/// Drives every car (or one) headless through the handling exercises of <see cref="HandlingRuns"/> and prints one
/// table per car: each figure beside its band and whether it is met, then the rules that compare the cars.
/// With --json the figures go to a file, one object per car under stable names.
/// </summary>
public static class HandlingBench
{
    /// <summary>Skidpad grip band per car, in g: the light modern hatchback grips most, the tall van least.</summary>
    private static readonly Dictionary<string, (double lo, double hi)> SkidpadBands = new()
    {
        ["Lada Samara"] = (0.85, 0.95),
        ["Izh-2125"] = (0.80, 0.90),
        ["Gaz-23"] = (0.75, 0.85),
        ["Lada Niva"] = (0.72, 0.82),
        ["Uaz 390995"] = (0.62, 0.72),
    };

    /// <summary>The cars that also climb the 45 % grade.</summary>
    private static readonly HashSet<string> Climbers = ["Lada Niva", "Uaz 390995"];

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    /// <summary>
    /// Measure drives each speed with each angle, 3 x 3 = 9 kerb runs a car. The kerb row's label
    /// in Rows spells out these ranges and has to follow a change.
    /// </summary>
    private static readonly float[] KerbSpeeds = [10f, 25f, 40f], KerbAngles = [15f, 45f, 90f];
    /// <summary>
    /// Used only by Comparisons, which drops names that were not measured. The spelling must match
    /// the car names exactly.
    /// </summary>
    private static readonly string[] TallCars = ["Lada Niva", "Uaz 390995"], RearDriven = ["Gaz-23", "Izh-2125"];

    /// <summary>--verbose prints each kerb run.</summary>
    private static bool Verbose;

    /// <summary>
    /// A null met means the figure is shown without a verdict; it prints as blank and does not
    /// count against the overall result.
    /// </summary>
    private sealed record Row(string name, double value, string unit, string band, bool? met);

    /// <summary>
    /// Returns 2 for bad arguments or an unknown car, otherwise 0.
    /// </summary>
    public static int Run(string[] args)
    {
        string? only = null, json = null;
        for (int i = 0; i < args.Length; i++)
        {
            // An option that takes a value matches only if one follows; a trailing --car falls
            // through to the usage message. The ++i consumes the value so the loop does not read
            // it as an option.
            if (args[i] == "--car" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--json" && i + 1 < args.Length) json = args[++i];
            else if (args[i] == "--verbose") Verbose = true;
            else if (args[i] == "--drift")
            {
                // This runs while the arguments are still being read, so --car counts only if it
                // stands before it: "--drift --car X" drives the Gaz-23.
                HandlingRuns.Trace = true;
                ContentData.InstallAsDefault();
                Console.WriteLine(HandlingRuns.DriftTap(only ?? "Gaz-23"));
                return 0;
            }
            else if (args[i] == "--kerb" && i + 2 < args.Length)
            {
                HandlingRuns.Trace = true;
                ContentData.InstallAsDefault();
                // The arguments are evaluated from left to right, so "--kerb 25 45" is 25 km/h at
                // 45 degrees.
                var k = HandlingRuns.Kerb(only ?? "Lada Samara", float.Parse(args[++i], CultureInfo.InvariantCulture), float.Parse(args[++i], CultureInfo.InvariantCulture));
                Console.WriteLine(k);
                return 0;
            }
            else
            {
                Console.Error.WriteLine("usage: Bench handling [--car NAME] [--json PATH] [--verbose (each kerb run)] [--kerb KMH DEGREES | --drift (one run, step by step)]");
                return 2;
            }
        }
        ContentData.InstallAsDefault();
        // The match ignores case but keeps the listed spelling, which later lookups need: "lada
        // niva" selects "Lada Niva", the key in SkidpadBands.
        var cars = CarModels.CarNames.Where(n => only is null || string.Equals(n, only, StringComparison.OrdinalIgnoreCase)).ToList();
        if (cars.Count == 0)
        {
            Console.Error.WriteLine($"no car named '{only}'; the cars are: {string.Join(", ", CarModels.CarNames)}");
            return 2;
        }

        Console.WriteLine("handling: every figure measured headless in simulated time (50 Hz), keyboard inputs unless said");
        var all = new Dictionary<string, Dictionary<string, double>>();
        // Turned false by any unmet row or rule, and never back; it only decides the closing line.
        bool allMet = true;
        foreach (var car in cars)
        {
            var f = Measure(car);
            // The unrounded figures are kept, infinity included, so the comparisons work on what
            // was measured.
            all[car] = f;
            var rows = Rows(car, f);
            Console.WriteLine();
            Console.WriteLine($"{car}");
            Console.WriteLine($"  {"figure",-44} {"value",10}  {"band",-22} met");
            foreach (var r in rows)
            {
                string met = r.met is null ? "" : r.met.Value ? "yes" : "NO";
                Console.WriteLine($"  {r.name,-44} {r.value.ToString("0.00", CultureInfo.InvariantCulture),10} {r.unit,-4} {r.band,-17} {met}");
                // A row without a verdict counts as met.
                allMet &= r.met ?? true;
            }
        }

        // One car alone has nothing to be compared with.
        if (cars.Count > 1)
        {
            Console.WriteLine();
            Console.WriteLine("between the cars");
            foreach (var (rule, met) in Comparisons(all))
            {
                Console.WriteLine($"  {rule,-78} {(met ? "yes" : "NO")}");
                allMet &= met;
            }
        }

        if (json is not null)
        {
            // A figure that could not be measured (a car that never reached 100 km/h) is written as null.
            var list = all.Select(kv =>
            {
                // The car's name is put in first, beside its figures, so no figure may use the key
                // "carName".
                var figures = new Dictionary<string, object?> { ["carName"] = kv.Key };
                foreach (var (name, value) in kv.Value) figures[name] = Figure(value);
                return figures;
            }).ToList();
            File.WriteAllText(json, JsonSerializer.Serialize(list, Indented));
            Console.WriteLine();
            Console.WriteLine($"figures written to {json}");
        }
        Console.WriteLine();
        Console.WriteLine(allMet ? "every band met" : "some bands NOT met");
        // Unmet bands do not change the exit code; a caller has to read the output or the JSON to
        // learn of them.
        return 0;
    }

    /// <summary>
    /// Runs the exercises for one car and returns the raw figures. A new figure needs its key here
    /// and a row in Rows to be printed, while the JSON picks it up by itself.
    /// </summary>
    private static Dictionary<string, double> Measure(string car)
    {
        var f = new Dictionary<string, double>();
        // A car that never reaches 100 km/h gets infinity, which sorts it last in the acceleration
        // order and becomes null in the JSON.
        f["zeroTo100S"] = HandlingRuns.ZeroTo100(car) ?? double.PositiveInfinity;
        f["topSpeedKmh"] = HandlingRuns.TopSpeed(car);
        f["brakeAbsM"] = HandlingRuns.Braking(car, true);
        f["brakeNoAbsM"] = HandlingRuns.Braking(car, false);
        var (g, roll) = HandlingRuns.Skidpad(car);
        f["skidpadG"] = g;
        f["rollDeg"] = roll;
        var (tap, tapYaw) = HandlingRuns.Tap(car);
        f["tapDeg"] = tap;
        f["tapYawAfter"] = tapYaw;
        f["slalom80SlipDeg"] = HandlingRuns.Slalom(car, 80f);
        f["slalom100SlipDeg"] = HandlingRuns.Slalom(car, 100f);
        var (drift, driftYaw, slide) = HandlingRuns.DriftTap(car);
        f["driftTapDeg"] = drift;
        f["driftYawAfter3s"] = driftYaw;
        f["powerSlideS"] = slide;
        f["handbrakeTurnDeg"] = HandlingRuns.HandbrakeTurn(car);
        f["climb25Kmh"] = HandlingRuns.Climb(car, 0.25f);
        f["climb45Kmh"] = HandlingRuns.Climb(car, 0.45f);
        // Each of the three keeps its own worst value over the nine runs, so the tilt and the
        // speed loss reported may come from different kerbs.
        float tilt = 0f, loss = 0f, air = 0f;
        foreach (float kmh in KerbSpeeds)
            foreach (float angle in KerbAngles)
            {
                var k = HandlingRuns.Kerb(car, kmh, angle);
                if (Verbose) Console.WriteLine($"  kerb {kmh:0} km/h {angle:0} deg: tilt {k.tiltDeg:0.0} deg, speed lost {k.speedLoss:0.00}, air {k.airS:0.00} s");
                // A run that yields NaN is counted as a failure: 90 degrees, all speed lost and 9
                // s in the air each lie outside the bands in Rows. Left in, NaN would spread
                // through MathF.Max and hide the other runs.
                tilt = MathF.Max(tilt, float.IsNaN(k.tiltDeg) ? 90f : k.tiltDeg);
                loss = MathF.Max(loss, float.IsNaN(k.speedLoss) ? 1f : k.speedLoss);
                air = MathF.Max(air, float.IsNaN(k.airS) ? 9f : k.airS);
            }
        f["kerbTiltDeg"] = tilt;
        f["kerbSpeedLoss"] = loss;
        f["kerbAirS"] = air;
        var (travel, peak, rebounds) = HandlingRuns.Drop(car);
        f["dropTravel"] = travel;
        f["dropPeakG"] = peak;
        f["dropRebounds"] = rebounds;
        return f;
    }

    /// <summary>
    /// Builds the table in print order. The band text and the test beside it are written
    /// separately, so a changed limit has to be changed in both.
    /// </summary>
    private static List<Row> Rows(string car, Dictionary<string, double> f)
    {
        // Throws for a car that has no entry in SkidpadBands, so a new car needs its band before
        // it can be measured here.
        var (lo, hi) = SkidpadBands[car];
        // The 45 % grade is driven and printed for every car, but only the climbers are judged on
        // it.
        bool climber = Climbers.Contains(car);
        return
        [
            new("0-100 km/h", f["zeroTo100S"], "s", "(order below)", null),
            new("top speed", f["topSpeedKmh"], "km/h", "", null),
            new("braking 100-0, ABS on", f["brakeAbsM"], "m", "35 to 65", In(f["brakeAbsM"], 35, 65)),
            new("braking 100-0, ABS off", f["brakeNoAbsM"], "m", "38 to 75", In(f["brakeNoAbsM"], 38, 75)),
            new("skidpad R 40 m, lateral", f["skidpadG"], "g", $"{lo:0.00} to {hi:0.00}", In(f["skidpadG"], lo, hi)),
            new("body roll at the limit", f["rollDeg"], "deg", "2 to 6", In(f["rollDeg"], 2, 6)),
            new("0.5 s tap at 60 km/h, heading change", f["tapDeg"], "deg", "10 to 25", In(f["tapDeg"], 10, 25)),
            new("  yaw rate 2 s after the tap", f["tapYawAfter"], "d/s", "under 1.5", f["tapYawAfter"] < 1.5),
            new("slalom at 80, worst slip", f["slalom80SlipDeg"], "deg", "under 60", f["slalom80SlipDeg"] < 60),
            new("slalom at 100, worst slip", f["slalom100SlipDeg"], "deg", "under 60", f["slalom100SlipDeg"] < 60),
            new("drift preset, 1 s tap at 60, heading change", f["driftTapDeg"], "deg", "at most 120", f["driftTapDeg"] <= 120),
            new("  yaw rate 3 s after release", f["driftYawAfter3s"], "d/s", "under 10", f["driftYawAfter3s"] < 10),
            new("  power slide past 10 deg", f["powerSlideS"], "s", "(order below)", null),
            new("hand-brake turn at 50 km/h", f["handbrakeTurnDeg"], "deg", "at least 100", f["handbrakeTurnDeg"] >= 100),
            new("25 % grade from rest, speed after 12 s", f["climb25Kmh"], "km/h", "at least 20", f["climb25Kmh"] >= 20),
            new("45 % grade from rest, speed after 12 s", f["climb45Kmh"], "km/h", climber ? "at least 20" : "(not asked)", climber ? f["climb45Kmh"] >= 20 : null),
            new("20 cm kerb 10-40 km/h 15-90 deg, tilt", f["kerbTiltDeg"], "deg", "under 10", f["kerbTiltDeg"] < 10),
            new("  speed lost", f["kerbSpeedLoss"], "", "under 0.40", f["kerbSpeedLoss"] < 0.4),
            new("  longest time with no wheel down", f["kerbAirS"], "s", "0 (no jump)", f["kerbAirS"] <= 0),
            new("2 m drop, share of travel used", f["dropTravel"], "", "0.30 to 0.80", In(f["dropTravel"], 0.3, 0.8)),
            new("  peak acceleration", f["dropPeakG"], "g", "under 8", f["dropPeakG"] < 8),
            new("  rebounds", f["dropRebounds"], "", "at most 2", f["dropRebounds"] <= 2),
        ];
    }

    /// <summary>
    /// Three decimals for the file, and null for infinity or NaN, which the JSON serializer refuses
    /// to write as numbers by default.
    /// </summary>
    private static double? Figure(double value) => double.IsFinite(value) ? Math.Round(value, 3) : null;

    /// <summary>
    /// Both ends belong to the band: braking in exactly 35 m meets 35 to 65. NaN fails both tests
    /// and so is not met.
    /// </summary>
    private static bool In(double v, double lo, double hi) => v >= lo && v <= hi;

    /// <summary>
    /// Yields each rule with its verdict, leaving out a rule whose cars were not measured, so an
    /// absent car never shows as a failure.
    /// </summary>
    private static IEnumerable<(string rule, bool met)> Comparisons(Dictionary<string, Dictionary<string, double>> all)
    {
        // NaN for an absent car makes any comparison with it false.
        double F(string car, string key) => all.TryGetValue(car, out var f) ? f[key] : double.NaN;
        // Lists the cars by rising value with one decimal, to show in the rule's text how near the
        // order is to changing.
        string Order(string key) => string.Join(" < ", all.OrderBy(kv => kv.Value[key]).Select(kv => $"{kv.Key} {kv.Value[key]:0.0}"));
        if (all.ContainsKey("Uaz 390995") && all.ContainsKey("Gaz-23"))
        {
            // Rising times: the first is the quickest and the last the slowest, where a car with
            // an infinite time also lands.
            var byAccel = all.OrderBy(kv => kv.Value["zeroTo100S"]).Select(kv => kv.Key).ToList();
            yield return ($"0-100: Gaz-23 quickest, UAZ slowest ({Order("zeroTo100S")} s)", byAccel[0] == "Gaz-23" && byAccel[^1] == "Uaz 390995");
        }
        // Every measured car that is not in TallCars counts as low.
        var tall = TallCars.Where(all.ContainsKey).ToList();
        var low = all.Keys.Except(tall).ToList();
        // The least roll among the tall cars must exceed the greatest among the others: tall cars
        // at 5.0 and 4.2 pass against a low maximum of 4.0, but not against 4.2.
        if (tall.Count > 0 && low.Count > 0)
            yield return ($"the tall cars roll most ({Order("rollDeg")} deg)", tall.Min(c => F(c, "rollDeg")) > low.Max(c => F(c, "rollDeg")));
        // Gives one rule for each rear-driven car measured, each against the Samara alone; equal
        // times do not meet it.
        if (all.ContainsKey("Lada Samara"))
            foreach (var rwd in RearDriven.Where(all.ContainsKey))
                yield return ($"{rwd} (rear drive) holds a power slide longer than the front-drive Samara ({F(rwd, "powerSlideS"):0.00} against {F("Lada Samara", "powerSlideS"):0.00} s)",
                    F(rwd, "powerSlideS") > F("Lada Samara", "powerSlideS"));
    }
}
