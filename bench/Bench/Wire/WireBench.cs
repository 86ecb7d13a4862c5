using Avtopark.Game.Online;
using Avtopark.Net;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;
using Avtopark.Vehicles;

namespace Avtopark.Bench.Wire;

/// <summary>
/// Bytes of one car state update (sent ten times a second): the values' own size, the state as it travels
/// (packed, in a stream of one value), and the whole message up to the server and down from it; and the
/// bytes of the set-up a player's car publishes once.
/// </summary>
public static class WireBench
{
    private const double Target = 1.2;

    /// <summary>The state of one update of the format before the set-up moved out of it, for comparison (4 wheels).</summary>
    private static readonly (string Label, int State)[] Before = [("race car", 206), ("arena car", 210), ("arena robot", 257)];

    public static int Run(string[] args)
    {
        Console.WriteLine("wire: one car state update, 4 wheels; target: on the wire within 1.2 times the values' own size");
        Console.WriteLine("  car             raw B  state B  up msg B  down msg B  state/raw  target  format 1 state B");
        var sample = CarState.Initial with
        {
            gasInput = 0.75f, steerInput = -0.25f, gear = 3, engineRunning = true, indicatorsOn = IndicatorsOn.Left, _wheelTypeChoise = WheelType.AWD,
            correctPlayerPos = new Vector3(1, 2, 3), correctPlayerRot = Quaternion.Identity, currentVelocity = new Vector3(0, 0, 20),
        };
        foreach (var (label, arena, robot) in new[] { ("race car", false, false), ("arena car", true, false), ("arena robot", true, true) })
        {
            byte[] packed = sample.Pack(arena, robot);
            // Everything but the format byte is a value at its own size.
            int raw = packed.Length - 1;
            var stream = new NuvexStream(isWriting: true);
            stream.SendNext(packed);
            var w = new WireWriter();
            stream.WriteTo(w);
            var state = w.ToArray();
            var up = new WireWriter();
            new ViewStateRequest(1001, new WireBytes(state)).Write(up);
            var down = new WireWriter();
            new ViewStateEvent(1, 123456, 1001, new WireBytes(state)).Write(down);
            double ratio = state.Length / (double)raw;
            int before = Before.First(b => b.Label == label).State;
            Console.WriteLine($"  {label,-14} {raw,6} {state.Length,8} {up.Length,9} {down.Length,11} {ratio,10:0.000} {Target,7:0.0}{(ratio <= Target ? "" : "  (over)"),-7} {before,16}");
        }
        var setup = new CarSetup(false, [0.25f, 0.25f, -0.5f, -0.5f], true, 0.5f, 150f, 2200f, 800f, 6500f, 0.15f, true, false, true,
            20f, 100f, 1000f, 1000f, 500f, 160f, 1f, 5, 0.3f, 0.8f, 0.25f, false, false).Pack();
        Console.WriteLine($"  set-up of a player's car, once as its \"{CarSetup.Key}\" property: {setup.Length} B");
        return 0;
    }
}
