/*
 * Checks the disk and tyre choosers of the wheels page and the linked list they step through.
 * Opening the page turns the car's saved index into a place in the list; a tap on an entry or an
 * arrow then moves the highlight, saves the choice in the car record and mounts the model on the
 * wheels. The helpers read these results back from the chooser and from the car, and the last test
 * uses the list alone, without a host.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage.Customization;

public class WheelChooserTests
{
    private static ChooseDisksAndTyres Chooser(HeadlessHost host, ChooseDisksAndTyres.DiskOrTyre kind)
        => host.Invoke(() => Object.FindObjectsOfType<ChooseDisksAndTyres>().Single(c => c.diskOrTyre == kind));

    private static string Highlighted(HeadlessHost host, ChooseDisksAndTyres chooser)
        => host.Invoke(() => chooser.dataHolderRefferenceForBuyButtonListener!.currentDiskTyreInfo!.Name);

    /// <summary>
    /// Single throws when a wheel carries no disk or two, so a model left behind by a swap fails
    /// the test.
    /// </summary>
    private static string[] DiskPaths(HeadlessHost host) => host.Invoke(() => host.Car().wheelParents
        .Select(w => w!.transform.Children.Single(c => c.name.StartsWith("Disk", StringComparison.Ordinal)).name).ToArray());

    [Fact]
    public void A_fresh_car_shows_its_stock_wheels_at_their_wrapped_list_places_with_every_arrow_ready()
    {
        using var host = CustomizationRun.Overlay("Lada Niva");
        host.TapOrFail("Wheels");

        var disks = Chooser(host, ChooseDisksAndTyres.DiskOrTyre.Disk);
        var tyres = Chooser(host, ChooseDisksAndTyres.DiskOrTyre.Tyre);
        // Stock indices run past the lists and wrap: 48 in 44 disks is 4, and 10 in 6 tyres is 4,
        // the entry named noname. The heights below agree at 85 per entry: 44 * 85 = 3740 and 6 *
        // 85 = 510.
        Assert.Equal("4", Highlighted(host, disks));
        Assert.Equal("noname", Highlighted(host, tyres));
        Assert.Equal(3740f, host.Get(() => ((RectTransform)disks.transform).sizeDelta.Y));
        Assert.Equal(510f, host.Get(() => ((RectTransform)tyres.transform).sizeDelta.Y));
        host.Invoke(() =>
        {
            var item = disks.currentTransform!;
            Assert.Equal(1f, item.localScale.X);
            Assert.Equal(1f, item.GetComponent<Image>()!.color.a, 3);
            // Entries shrink away from the highlight: it has scale 1, and the list head, four
            // places off, has 0.7.
            Assert.Equal(0.7f, disks.list.head!.data.currentTransform!.localScale.X, 3);
        });
        foreach (var arrow in new[] { "DiskMoveUp", "DiskMoveDown", "TyreMoveUp", "TyreMoveDown" }) Assert.True(host.Shown(arrow), arrow);
        // Nothing is mounted until the player steps: the car keeps its stock disk.
        Assert.All(DiskPaths(host), n => Assert.StartsWith("Disk_48", n));
        Assert.Equal("Wheels/Prefabs/Disk_48", host.Get(() => host.Record().getSelectedCarDiskPath()));
    }

    private static string[] TyreNames(HeadlessHost host) => host.Invoke(() => host.Car().wheelParents
        .Select(w => w!.transform.Children.Single(c => c.name.StartsWith("Tyre", StringComparison.Ordinal)).name).ToArray());

    [Fact]
    public void On_a_fresh_car_tyres_and_disks_are_fitted_from_the_first_tap_on_an_entry_or_an_arrow()
    {
        using var host = CustomizationRun.Overlay("Lada Niva");
        host.TapOrFail("Wheels");
        // Let the lists scroll their highlighted entries into view first.
        host.RunSeconds(1.5f);
        var record = host.Record();
        host.TapOrFail(ChooseDisksAndTyres.EntryName(ChooseDisksAndTyres.DiskOrTyre.Tyre, 3));
        Assert.Equal("Wheels/Prefabs/Tyre_3", host.Get(() => record.getSelectedCarTyrePath()));
        Assert.Equal(3, host.Get(() => record.whichColliderIndex));
        // The bracket ends the number, so a name such as Tyre_30 could not pass for Tyre_3.
        Assert.All(TyreNames(host), n => Assert.StartsWith("Tyre_3(", n));

        host.TapOrFail("TyreMoveDown");
        Assert.Equal("Wheels/Prefabs/Tyre_4", host.Get(() => record.getSelectedCarTyrePath()));
        Assert.All(TyreNames(host), n => Assert.StartsWith("Tyre_4(", n));

        // The step counts from the wrapped place 4, not from stock disk 48, and so reaches 5.
        host.TapOrFail("DiskMoveDown");
        Assert.Equal("Wheels/Prefabs/Disk_5", host.Get(() => record.getSelectedCarDiskPath()));
        Assert.Equal(5, host.Get(() => record.getAlreadySelectedCarDiskTyreSiblingIndex(ChooseDisksAndTyres.DiskOrTyre.Disk)));
        Assert.All(DiskPaths(host), n => Assert.StartsWith("Disk_5(", n));
    }

    [Fact]
    public void Stepping_wraps_round_the_list_both_ways_and_stores_the_list_place()
    {
        using var host = CustomizationRun.Overlay("Lada Samara", () =>
        {
            var record = Avtopark.Game.Frontend.MainMenuManager.Instance.carAttributes["Lada Samara"];
            record.setAlreadySelectedCarDiskTyreSiblingIndex(0, ChooseDisksAndTyres.DiskOrTyre.Disk);
            PlayerPrefs.SetInt("Lada SamaraCanChangeTyre", 1);
        });
        host.TapOrFail("Wheels");
        var disks = Chooser(host, ChooseDisksAndTyres.DiskOrTyre.Disk);
        var record = host.Record();
        Assert.Equal("0", Highlighted(host, disks));

        // Up from place 0 wraps to the last of the 44 entries, 43; the path, the saved index and
        // the sibling index must agree on that place.
        host.TapOrFail("DiskMoveUp");
        Assert.Equal("43", Highlighted(host, disks));
        Assert.Equal("Wheels/Prefabs/Disk_43", host.Get(() => record.getSelectedCarDiskPath()));
        Assert.Equal(43, host.Get(() => record.getAlreadySelectedCarDiskTyreSiblingIndex(ChooseDisksAndTyres.DiskOrTyre.Disk)));
        Assert.Equal(43, host.Get(() => disks.currentTransform!.GetSiblingIndex()));

        host.TapOrFail("DiskMoveDown");
        Assert.Equal("0", Highlighted(host, disks));
        Assert.Equal("Wheels/Prefabs/Disk_0", host.Get(() => record.getSelectedCarDiskPath()));
        // The entry before the head is the last one, reached by wrapping; as a neighbour of the
        // highlight it has scale 0.8.
        host.Invoke(() => Assert.Equal(0.8f, disks.list.head!.prev!.data.currentTransform!.localScale.X, 3));
    }

    /// <summary>
    /// A lone entry has no next, so moving either way must fall back to the entry itself, and a
    /// saved index of 5 must still lead to it.
    /// </summary>
    [Fact]
    public void A_one_entry_list_stays_on_its_entry()
    {
        var only = new WheelChooserRing.CustomDataHolder(null, new Disks { Name = "solo" });
        var list = new WheelChooserRing();
        list.AddLast(only);
        Assert.Same(only, list.moveNext());
        Assert.Same(only, list.movePrevious());
        Assert.Same(only, list.getLastChoosedData(5));
        Assert.Null(list.head!.next);
    }
}
