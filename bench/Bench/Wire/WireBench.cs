using Avtopark.Game.Online;
using Avtopark.Net;
using Avtopark.Net.Protocol;
using Avtopark.Net.Protocol.Messages;

namespace Avtopark.Bench.Wire;

/// <summary>
/// Bytes of one car state update: the values' own size (as the car state layout lists them), the state as
/// it travels (packed through the layout, in a stream of one value), and the whole message up to the
/// server and down from it.
/// </summary>
public static class WireBench
{
    private const double Target = 1.2;

    public static int Run(string[] args)
    {
        Console.WriteLine("wire: one car state update, 4 wheels; target: on the wire within 1.2 times the values' own size");
        Console.WriteLine("  car             values  raw B  state B  up msg B  down msg B  state/raw  target");
        foreach (var (label, arena, robot) in new[] { ("race car", false, false), ("arena car", true, false), ("arena robot", true, true) })
        {
            int raw = CarStateLayout.Items.Where(i => CarStateLayout.Applies(i, arena, robot)).SelectMany(Sample).Sum(s => s.Size);
            int values = CarStateLayout.ValueCount(arena, robot, Cambers.Length);
            var stream = new NuvexStream(isWriting: true);
            stream.SendNext(CarStateLayout.Pack(arena, robot, Cambers, item => Sample(item).First().Value));
            var w = new WireWriter();
            stream.WriteTo(w);
            var state = w.ToArray();
            var up = new WireWriter();
            new ViewStateRequest(1001, new WireBytes(state)).Write(up);
            var down = new WireWriter();
            new ViewStateEvent(1, 123456, 1001, new WireBytes(state)).Write(down);
            double ratio = state.Length / (double)raw;
            Console.WriteLine($"  {label,-14} {values,7} {raw,6} {state.Length,8} {up.Length,9} {down.Length,11} {ratio,10:0.000} {Target,7:0.0}{(ratio <= Target ? "" : "  (over)")}");
        }
        return 0;
    }

    private static readonly float[] Cambers = [0.25f, 0.25f, 0.25f, 0.25f];

    /// <summary>Values of the item's kind with the bytes each takes by itself (a bool one, an int or float four).</summary>
    private static IEnumerable<(object Value, int Size)> Sample(CarStateItem item) => item.Kind switch
    {
        CarStateKind.Float => [(1.5f, 4)],
        CarStateKind.Int => [(3, 4)],
        CarStateKind.Bool => [(true, 1)],
        CarStateKind.Enum => [(DayOfWeek.Monday, 4)],
        CarStateKind.WheelFloats => Cambers.Select(c => ((object)c, 4)),
        CarStateKind.Vector3 => [(new Vector3(1, 2, 3), 12)],
        CarStateKind.Quaternion => [(Quaternion.Identity, 16)],
        _ => [("Player", 2 + 6)],
    };
}
