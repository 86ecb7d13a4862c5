/*
 * Pins the catalogue of disks and tyres: its order, prices, asset paths, suspension figures and
 * which entries a new game owns. Tests reach it through Wheels.Instance inside a host's callback,
 * since the catalogue and its purchase records belong to the running game and not to the process.
 * The first access has a side effect, writing the purchase keys, so the checks on the store depend
 * on when it happens.
 */
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage;

public class WheelsTests
{
    /// <summary>
    /// Reads the preferences of the current engine context, so call it inside a host's Invoke.
    /// Ordinal sorting puts digits before letters and gives the same order in any culture.
    /// </summary>
    private static string[] BoughtKeys()
        => EngineContext.Current.Prefs.Snapshot().Keys.Where(k => k.EndsWith("buyed", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void First_access_marks_only_the_two_free_disks_and_tyres_bought_in_each_game()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        var a = first.Invoke(() => Wheels.Instance);
        first.Invoke(() =>
        {
            Assert.Same(a, Wheels.Instance);
            Assert.Equal(["0buyed", "1buyed", "Evistepbuyed", "Racebuyed"], BoughtKeys());
            Assert.True(Wheels.Instance.tyres["Race"].IsBuyed);
            Assert.False(Wheels.Instance.disks["2"].IsBuyed);
        });
        // Another game in the same process builds its own catalogue into its own store.
        second.Invoke(() =>
        {
            // Must run before this host touches Wheels.Instance, because that access writes the
            // four keys.
            Assert.Empty(BoughtKeys());
            Assert.NotSame(a, Wheels.Instance);
            Assert.Equal(4, BoughtKeys().Length);
        });
    }

    [Fact]
    public void Lists_come_in_catalogue_order_and_hold_the_catalogue_entries()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var wheels = Wheels.Instance;
            var disks = wheels.getDiskorWheel(ChooseDisksAndTyres.DiskOrTyre.Disk)!;
            var tyres = wheels.getDiskorWheel(ChooseDisksAndTyres.DiskOrTyre.Tyre)!;
            // The keys are text but stand in numeric order, 0 to 43. Sorting them as text would
            // put "10" before "2" and fail here.
            Assert.Equal(Enumerable.Range(0, 44).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), disks.Keys);
            Assert.Equal(["Race", "Evistep", "Michelin", "Evi", "noname", "noname1"], tyres.Keys);
            Assert.Equal([2000, 6000, 1000, 15000, 2500, 200], tyres.Values.Select(t => t.Price));
            Assert.Same(wheels.disks["43"], disks["43"]);
            // Each call returns a new list around the shared entries: rearranging a list leaves
            // the catalogue alone, changing an entry does not.
            Assert.NotSame(disks, wheels.getDiskorWheel(ChooseDisksAndTyres.DiskOrTyre.Disk));
            Assert.Null(wheels.getDiskorWheel((ChooseDisksAndTyres.DiskOrTyre)2));
            Assert.Equal(9600, disks["43"].Price);
            Assert.Equal((1000, 236), (disks["0"].Spring, disks["0"].Damper));
        });
    }

    [Fact]
    public void Entries_carry_their_paths_prices_and_suspension_figures()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var disk = Wheels.Instance.disks["7"];
            Assert.Equal(("Wheels/Sprites/Disk7", "Wheels/Prefabs/Disk_7", 1500, 6512, 680),
                (disk.iconPath, disk.wheelObjectPath, disk.Price, disk.Spring, disk.Damper));
            var evi = Wheels.Instance.tyres["Evi"];
            // The index 3 is the tyre's place in the catalogue counted from zero, and both paths
            // are numbered with it.
            Assert.Equal((3, "Wheels/Sprites/Tyre3", "Wheels/Prefabs/Tyre_3", 6512, 135),
                (evi.wheelIndex, evi.iconPath, evi.wheelObjectPath, evi.Spring, evi.Damper));
            Assert.Equal(Avtopark.Game.Core.Enums.Currency.Money, evi.currencyType);
        });
    }
}
