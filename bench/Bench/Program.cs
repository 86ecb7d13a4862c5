/*
 * Runs one benchmark per process, chosen by the first argument, and ends with the exit code that
 * benchmark returns. The empty command line is tested before the switch, so args[0] is read only
 * when it exists. Names match exactly, case included: "physics" runs the physics bench, while
 * "Physics" falls to the default arm and prints the usage. The chosen benchmark gets args[1..],
 * without its own name, so its option parsing starts at index 0.
 */
using Avtopark.Bench.Frame;
using Avtopark.Bench.Network;
using Avtopark.Bench.Physics;

// Each benchmark is chosen by its first argument; the rest of the arguments are its own.
return args.Length == 0 ? Usage() : args[0] switch
{
    "city" => Avtopark.Bench.City.CityBench.Run(args[1..]),
    "load" => Avtopark.Bench.Load.LoadBench.Run(args[1..]),
    "frame" => FrameBench.Run(args[1..]),
    "network" => NetworkBench.Run(args[1..]),
    "network-clients" => NetworkClients.Run(args[1..]),
    "wire" => Avtopark.Bench.Wire.WireBench.Run(args[1..]),
    "physics" => PhysicsBench.Run(args[1..]),
    "handling" => Avtopark.Bench.Handling.HandlingBench.Run(args[1..]),
    "replay" => Avtopark.Bench.Replay.ReplayBench.Run(args[1..]),
    "replay-record" => Avtopark.Bench.ReplayRecord.RecordBench.Run(args[1..]),
    "detail-shots" => Avtopark.Bench.Replay.DetailShots.Run(args[1..]),
    "prefs" => Avtopark.Bench.Prefs.PrefsBench.Run(args[1..]),
    "pursuit" => Avtopark.Bench.Pursuit.PursuitBench.Run(args[1..]),
    "arena" => Avtopark.Bench.Arena.ArenaBench.Run(args[1..]),
    "arena-player" => Avtopark.Bench.Arena.ArenaBench.RunPlayer(args[1..]),
    "arena-shots" => Avtopark.Bench.Arena.ArenaShots.Run(args[1..]),
    "arena-shots-game" => Avtopark.Bench.Arena.ArenaShots.RunGame(args[1..]),
    "arena-soak-game" => Avtopark.Bench.Arena.ArenaSoak.RunGame(args[1..]),
    "arena-soak" => Avtopark.Bench.Arena.ArenaSoak.Run(args[1..]),
    "fuzz" => Avtopark.Bench.Fuzz.FuzzBench.Run(args[1..]),
    "content-doc" => Avtopark.Bench.ContentDoc.FieldTables.Run(args[1..]),
    "cluster" => Avtopark.Bench.Cluster.ClusterBench.Run(args[1..]),
    _ => Usage(),
};

// Returns an int so that it can stand as an arm of the switch expression beside the Run calls. The
// text goes to standard error, which keeps it out of results redirected from standard output. The
// lines are written by hand and nothing ties them to the switch, so a new name or option has to be
// added in both places.
static int Usage()
{
    System.Console.Error.WriteLine("usage: Bench frame [--frames N] [--meshes N]");
    System.Console.Error.WriteLine("       Bench network [--players 3000] [--per-core 1000] [--seconds N] [--runs 3] [--socket-threads 4] [--room-threads 4 (0: rooms on the socket threads)] [--client-threads 6]");
    System.Console.Error.WriteLine("       Bench wire");
    // Each count in --cars gets its own row: 1,8,24 prints three, and only counts of 24 or more
    // are also held to the millisecond target.
    System.Console.Error.WriteLine("       Bench physics [--steps N] [--rounds N] [--cars 1,8,24]");
    System.Console.Error.WriteLine("       Bench handling [--car NAME] [--json PATH]");
    System.Console.Error.WriteLine("       Bench prefs [--writes N] [--reads N]");
    System.Console.Error.WriteLine("       Bench replay [--level 1|2|3] [--seconds N] [--passes N] [--json PATH]   (under a display: xvfb-run -a)");
    // The seconds are measured time only: six levels passed 3 s apart and a 6 s pause put the
    // start about 24 s after the level timer begins.
    System.Console.Error.WriteLine("       Bench pursuit [--seconds N] [--level 1|2|3] [--json PATH] [--allocations]   (under a display: xvfb-run -a)");
    System.Console.Error.WriteLine("       Bench arena [--seconds N] [--players N] [--level 1|2|3] [--port N] [--json PATH] [--allocations]   (under a display: xvfb-run -a)");
    System.Console.Error.WriteLine("       Bench city [--runs N] [--seconds N] [--json PATH]   (under a display: xvfb-run -a)");
    System.Console.Error.WriteLine("       Bench load [--runs N] [--map NAME] [--port N] [--against OLD/avtopark.dll] [--json PATH]   (each map from the garage; under a display: xvfb-run -a)");
    System.Console.Error.WriteLine("       Bench detail-shots DIR [--level 1|2|3] [--msaa] [--render-scale S]   (under a display: xvfb-run -a)");
    System.Console.Error.WriteLine("       Bench replay-record [--seconds N]   (what recording a hard pursuit costs a frame and a minute)");
    System.Console.Error.WriteLine("       Bench arena-soak [--minutes M] [--players N]");
    System.Console.Error.WriteLine("       Bench fuzz [--messages N] [--peers N] [--seconds S]");
    System.Console.Error.WriteLine("       Bench content-doc [--check]   (the field tables of docs/content.md)");
    System.Console.Error.WriteLine("       Bench cluster [--servers 3] [--players 3000] [--seconds 5] [--socket-threads 1] [--room-threads 1] [--client-threads 6] [--arrivals 500 (players a second; 0: all at once)]");
    // The same code the physics and pursuit benches return for an option they can't read; pursuit
    // returns 1 when there is no display or the run fails.
    return 2;
}
