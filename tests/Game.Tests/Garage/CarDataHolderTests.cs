/*
 * Checks the car records that CreateCarTable builds: their fixed figures, the settings they save
 * through PlayerPrefs, and the formulas that turn slider positions into wheel, body and assist
 * values. Tests that touch saved settings open their own HeadlessHost and do the work inside
 * host.Invoke, so they start from an empty store. Car() builds a new table per call: what a record
 * keeps in memory starts afresh, while saved settings outlive the record within the host.
 */
using Avtopark.Game.Core;
using Avtopark.Game.Garage;

namespace Avtopark.Game.Tests.Garage;

public class CarDataHolderTests
{
    private static CarDataHolder Car(string name) => CarDataHolder.CreateCarTable()[name];

    private static IReadOnlyDictionary<string, object> Stored() => EngineContext.Current.Prefs.Snapshot();

    [Fact]
    public void Table_holds_the_five_cars_in_garage_order_under_their_names()
    {
        var table = CarDataHolder.CreateCarTable();
        Assert.Equal(["Lada Niva", "Gaz-23", "Lada Samara", "Izh-2125", "Uaz 390995"], table.Keys);
        foreach (var (name, car) in table) Assert.Equal(name, car.carName);
    }

    [Theory]
    [InlineData("Lada Niva", 410000, false, 13f, 48, 10)]
    [InlineData("Gaz-23", 330000, false, 12f, 47, 10)]
    [InlineData("Lada Samara", 0, true, 9f, 44, 7)]
    [InlineData("Izh-2125", 100000, false, 10f, 45, 8)]
    [InlineData("Uaz 390995", 170000, false, 11f, 46, 9)]
    public void Each_car_has_its_figures_and_a_wheel_entry_for_its_stock_tyre(string name, int price, bool owned, float defence, int disk, int tyre)
    {
        var car = Car(name);
        Assert.Equal((price, owned, defence, disk, tyre), (car.price, car.isBought, car.defence, car.defaultDiskIndex, car.defaultTyreIndex));
        // The stock tyre is the last entry of both per-tyre arrays.
        Assert.Equal(tyre + 1, car.wheelColliderSize.Length);
        // Worked case: the Lada Samara's stock tyre is 7, so both arrays need 8 entries, indices 0
        // to 7. A shorter array would leave wheelSize without an entry once whichColliderIndex
        // reaches the stock tyre.
        Assert.Equal(tyre + 1, car.wheelSizeInPercents.Length);
        Assert.Equal([1.1f, 1.28f], car.wheelSizeMinMax);
        Assert.Equal([0f, 20f], car.enginePowerMinMax);
        Assert.Equal([0.0001f, 1f], car.turboPowerMinMax);
        Assert.Equal(1f, car.engineBalance);
    }

    /// <summary>
    /// Nothing is saved in a new host, so the getters have to supply their own defaults. These
    /// differ: the wheel size slider starts at 1, camber at 0.5.
    /// </summary>
    [Fact]
    public void A_fresh_profile_reads_the_stock_set_up_of_the_Lada_Niva()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var niva = Car("Lada Niva");
            Assert.Equal(new Color(1, 1, 241f / 255f, 1), niva.getCarSpecificColor(Enums.Colors.Body));
            Assert.Equal(new Color(0, 0, 0, 220f / 255f), niva.getCarSpecificColor(Enums.Colors.Glass));
            Assert.Equal(new Color(1, 23f / 255f, 23f / 255f, 1), niva.getCarSpecificColor(Enums.Colors.Caliper));
            Assert.Equal("Wheels/Prefabs/Disk_48", niva.getSelectedCarDiskPath());
            Assert.Equal("Wheels/Prefabs/Tyre_10", niva.getSelectedCarTyrePath());
            Assert.Equal(48, niva.getAlreadySelectedCarDiskTyreSiblingIndex(ChooseDisksAndTyres.DiskOrTyre.Disk));
            Assert.Equal(10, niva.getAlreadySelectedCarDiskTyreSiblingIndex(ChooseDisksAndTyres.DiskOrTyre.Tyre));
            Assert.Equal(1.28f, niva.getWheelRootSize);
            Assert.Equal(0.4f, niva.getWheelRadius);
            Assert.Equal(0.88f, niva.getWheelParentSize, 5);
            Assert.Equal(0.5f, niva.getWheelCambers);
            Assert.Equal(1f, niva.getWheelThickness);
            Assert.Equal(1f / 18f, niva.getWheelPosDepenceOfThickness, 6);
            Assert.Equal((0f, 0f), (niva.getFrontBodyHeight, niva.getBackBodyHeight));
            Assert.Equal(1f, niva.getCarSettingsSliderValue(Enums.Sliders.WheelSize));
            Assert.Equal(1f, niva.getCarSettingsSliderValue(Enums.Sliders.Suspension));
            Assert.Equal(0.5f, niva.getCarSettingsSliderValue(Enums.Sliders.Camber));
            Assert.Equal(1f, niva.getCarSettingsSliderValue(Enums.Sliders.EngineBalance));
            Assert.Equal(new Vector2(-4.8f, 33.9f), niva.getColorPickerPointerPosition(Enums.Colors.Body));
            Assert.Equal(0.353f, niva.getColorPickerSliderPointerPosition(Enums.Colors.Glass));
            Assert.Equal(0, niva.isBoughtVehicle);
            Assert.Equal("Vehicles/Lada Niva", niva.GetCarPath);
            Assert.Equal("Vehicles/Icons/Lada Niva", niva.GetCarIconPath);
            // Reading defaults must leave the store empty; a getter that saved its default would
            // make an untouched car look customised.
            Assert.Empty(Stored());
        });
    }

    /// <summary>
    /// Rows hold a car, one write and the exact keys it must create. Suffixes follow the name with
    /// no separator added, so "Uaz 390995_bought_" has an underscore and "Uaz 390995front_height"
    /// has none. Changing a suffix would cut players off from values already saved.
    /// </summary>
    public static TheoryData<string, Action<CarDataHolder>, string[]> KeyCases => new()
    {
        { "Uaz 390995", c => c.isBoughtVehicle = 1, ["Uaz 390995_bought_"] },
        { "Uaz 390995", c => c.frontBodyHeight(0.3f), ["Uaz 390995front_height", "Uaz 390995_bodyFrontHeightvalue"] },
        { "Gaz-23", c => c.setCarSpecificColor(Enums.Colors.Glass, Color.white), ["Gaz-23_glassColor_R", "Gaz-23_glassColor_G", "Gaz-23_glassColor_B", "Gaz-23_glassColor_A"] },
        { "Izh-2125", c => c.setColorPickerPointerPosition(Enums.Colors.Disk, Vector2.One), ["Izh-2125diskColorpicker_X_", "Izh-2125diskColorpicker_Y_"] },
        { "Uaz 390995", c => c.setColorPickerSliderPointerPosition(Enums.Colors.Caliper, 0.2f), ["Uaz 390995caliperColorslider"] },
        { "Lada Niva", c => c.wheelSize(1, false), ["Lada Nivawheel_root_scale", "Lada Nivawheel_radius", "Lada Nivawheel_parent_scale", "Lada Niva_wheelvalue"] },
        { "Lada Samara", c => c.setAlreadySelectedCarDiskTyreSiblingIndex(3, ChooseDisksAndTyres.DiskOrTyre.Tyre), ["Lada Samara_tyre_index"] },
        { "Lada Samara", c => c.setSelectedCarDiskPath("Wheels/Prefabs/Disk_3"), ["Lada Samara_disk_"] },
        { "Gaz-23", c => c.carPowerAttributes(0.5f, Enums.Sliders.Turbo), ["Gaz-23turbo_power", "Gaz-23_turboPower"] },
        // Kinds outside the enumerations give an empty part name or write nothing at all.
        { "Gaz-23", c => c.setCarSpecificColor((Enums.Colors)7, Color.white), ["Gaz-23__R", "Gaz-23__G", "Gaz-23__B", "Gaz-23__A"] },
        { "Gaz-23", c => c.setColorPickerPointerPosition((Enums.Colors)7, Vector2.One), ["Gaz-23picker_X_", "Gaz-23picker_Y_"] },
        { "Gaz-23", c => c.setCarSettingsSliderValue(0.7f, (Enums.Sliders)99), [] },
        { "Gaz-23", c => c.setAlreadySelectedCarDiskTyreSiblingIndex(3, (ChooseDisksAndTyres.DiskOrTyre)5), [] },
    };

    /// <summary>
    /// The store starts empty for each row, so the snapshot holds just what the write created.
    /// Comparing whole sorted lists catches extra keys as well as missing ones, whatever the order
    /// of writing.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Writes_go_to_the_car_name_followed_directly_by_the_suffix(string car, Action<CarDataHolder> write, string[] keys)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            write(Car(car));
            Assert.Equal(keys.Order(StringComparer.Ordinal), Stored().Keys.Order(StringComparer.Ordinal));
        });
    }

    [Fact]
    public void Kinds_outside_the_enumerations_read_their_documented_defaults()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var gaz = Car("Gaz-23");
            Assert.Equal("", gaz.returnType((Enums.Colors)(-1)));
            Assert.Equal(Color.clear, gaz.getCarSpecificColor((Enums.Colors)4));
            Assert.Equal(Vector2.Zero, gaz.getColorPickerPointerPosition((Enums.Colors)4));
            Assert.Equal(1f, gaz.getColorPickerSliderPointerPosition((Enums.Colors)4));
            Assert.Equal(0f, gaz.getCarSettingsSliderValue((Enums.Sliders)99));
            // Reading with an unknown kind falls back to the saved disk index, here 12, although
            // writing with one saves nothing. With the key deleted the result is 0, not the
            // Gaz-23's stock disk 47.
            PlayerPrefs.SetInt("Gaz-23_disk_index", 12);
            Assert.Equal(12, gaz.getAlreadySelectedCarDiskTyreSiblingIndex((ChooseDisksAndTyres.DiskOrTyre)5));
            PlayerPrefs.DeleteKey("Gaz-23_disk_index");
            Assert.Equal(0, gaz.getAlreadySelectedCarDiskTyreSiblingIndex((ChooseDisksAndTyres.DiskOrTyre)5));
        });
    }

    /// <summary>
    /// The three rows fit (slider - 0.5) * 20: 0 gives -10, 0.5 gives 0 and 1 gives 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, -10f)]
    [InlineData(1f, 10f)]
    public void Camber_maps_the_slider_onto_ten_degrees_either_way(float slider, float degrees)
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var car = Car("Izh-2125");
            Assert.Equal(degrees, car.wheelChambers(slider), 5);
            Assert.Equal(degrees, car.getWheelCambers, 5);
            Assert.Equal(slider, car.getCarSettingsSliderValue(Enums.Sliders.Camber));
        });
    }

    /// <summary>
    /// wheelSize takes its per-tyre entries from whichColliderIndex, held in memory, and not from
    /// the saved tyre path. The second argument must not change the result, so the same slider
    /// position is tried with true and false.
    /// </summary>
    [Fact]
    public void Wheel_size_uses_the_tyre_picked_last_and_ignores_whether_it_was_bought()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var gaz = Car("Gaz-23");
            gaz.whichColliderIndex = 3;
            var (root, radius, parent) = gaz.wheelSize(0f, true);
            Assert.Equal(1.1f, root, 5);
            // Slider 0 gives root 1.1. The radius is the tyre's entry, 0.3, scaled by root over
            // the largest root: 0.3 * 1.1 / 1.28 is about 0.258.
            Assert.Equal(1.1f * 0.3f / 1.28f, radius, 5);
            Assert.Equal(0.8f, parent, 5);
            Assert.Equal((root, radius, parent), (gaz.getWheelRootSize, gaz.getWheelRadius, gaz.getWheelParentSize));
            Assert.Equal(0f, gaz.getCarSettingsSliderValue(Enums.Sliders.WheelSize));
            Assert.Equal((root, radius, parent), gaz.wheelSize(0f, false));

            // A table built afresh has forgotten the pick: tyre 0's entries apply whatever the car wears.
            var again = Car("Gaz-23");
            again.setSelectedCarTyrePath("Wheels/Prefabs/Tyre_5");
            var (_, r0, p0) = again.wheelSize(1f, false);
            // At slider 1 the root is 1.28, so the radius equals its entry unscaled. Tyres 0 and 3
            // share the radius entry 0.3; the parent size tells them apart, 0.75 for tyre 0
            // against 0.8 for tyre 3.
            Assert.Equal(0.3f, r0, 5);
            Assert.Equal(0.75f, p0, 5);
        });
    }

    [Fact]
    public void Geometry_values_follow_their_slider_positions()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var samara = Car("Lada Samara");
            // Heights are the slider position itself; thickness is 1 plus it, so 0.5 gives 1.5,
            // and the wheel offset follows as 1.5 / 18, about 0.083.
            Assert.Equal(0.25f, samara.frontBodyHeight(0.25f));
            Assert.Equal(0.75f, samara.backBodyHeight(0.75f));
            Assert.Equal(1.5f, samara.wheelThickness(0.5f));
            Assert.Equal((0.25f, 0.75f), (samara.getFrontBodyHeight, samara.getBackBodyHeight));
            Assert.Equal(1.5f / 18f, samara.getWheelPosDepenceOfThickness, 6);
            Assert.Equal(0.5f, samara.getCarSettingsSliderValue(Enums.Sliders.WheelThickness));
        });
    }

    [Fact]
    public void Assists_map_slider_positions_into_their_ranges()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var car = Car("Lada Niva");
            // Never moved: the car's built-in strengths, every assist on.
            Assert.Equal(0.5f, car.getAntiRoll, 5);
            Assert.Equal(0.7f, car.getTC, 5);
            Assert.Equal(0.35f, car.getBrakeAssist, 5);
            Assert.Equal(0.1f, car.getSteeringAssist, 5);
            Assert.All(CarDataHolder.Assists, a => Assert.True(car.isAssistOn(a)));
            // Only slider positions are written from here on; the strength getters work out their
            // values from them. Anti-roll at 0.5 gives 0.525, so the position is mapped into a
            // range and not returned as it stands.
            car.setCarSettingsSliderValue(0.5f, Enums.Sliders.AntiRoll);
            car.setCarSettingsSliderValue(1f, Enums.Sliders.BrakeAssist);
            Assert.Equal(0.525f, car.getAntiRoll, 5);
            Assert.Equal(0.5f, car.getBrakeAssist, 5);
        });
    }

    /// <summary>
    /// Switching an assist off stores position 0. Switching on one that is already on keeps its
    /// position, here 0.9, while switching on after an off brings back the car's own strength, 0.35
    /// for the Lada Niva's brakes.
    /// </summary>
    [Fact]
    public void An_assist_switched_off_in_the_settings_is_the_systems_slider_at_zero_and_back_on_at_the_cars_own_strength()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var car = Car("Lada Niva");
            var controller = new GameObject("Car").AddComponent<Avtopark.Vehicles.CarController>();
            car.setCarSettingsSliderValue(0.9f, Enums.Sliders.TC);
            car.setAssistOn(Enums.Sliders.BrakeAssist, false);
            car.setAssistOn(Enums.Sliders.TC, true);
            Assert.Equal(0f, car.getCarSettingsSliderValue(Enums.Sliders.BrakeAssist));
            Assert.Equal(0.9f, car.getCarSettingsSliderValue(Enums.Sliders.TC));
            car.applyAssists(controller);
            Assert.Equal((false, true, true, true), (controller.ABS, controller.TCS, controller.ESP, controller.steeringHelper));
            Assert.Equal(car.getTC, controller.TCSStrength, 5);

            car.setAssistOn(Enums.Sliders.BrakeAssist, true);
            Assert.Equal(0.35f, car.getBrakeAssist, 5);
            car.applyAssists(controller);
            Assert.True(controller.ABS);
            Assert.Equal(0.35f, controller.ABSThreshold, 5);
        });
    }

    [Fact]
    public void Only_the_car_at_garage_index_zero_becomes_owned_on_display()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var izh = Car("Izh-2125");
            // Index 2 must save nothing, not even a 0. HasKey shows that, whereas isBoughtVehicle
            // would read 0 for a missing key as well.
            izh.setBoughtVehicle(2);
            Assert.False(PlayerPrefs.HasKey("Izh-2125_bought_"));
            izh.setBoughtVehicle(0);
            Assert.Equal(1, izh.isBoughtVehicle);
        });
    }

    [Fact]
    public void Undriven_keys_keep_bests_and_map_upgrades()
    {
        using var host = new HeadlessHost();
        host.Invoke(() =>
        {
            var car = Car("Lada Samara");
            car.MaxDriftCount = 500;
            // A lower score is dropped by the setter, so callers may assign a run's score without
            // comparing first.
            car.MaxDriftCount = 300;
            Assert.Equal(500, car.MaxDriftCount);

            Assert.Equal(0.3f, car.getTurboPower, 5);
            Assert.Equal(30f, car.getDriftValue, 5);
            Assert.Equal(5000f, car.getSuspension, 3);
            Assert.Equal(10f, car.carPowerAttributes(0.5f, Enums.Sliders.EnginePower), 5);
            Assert.Equal(10f, car.getEnginePower, 5);
            Assert.Equal(0f, car.carPowerAttributes(0.5f, Enums.Sliders.Camber));
        });
        // One logged error is expected, for the Camber call: a kind that is not a power slider
        // gives 0 and is reported.
        Assert.Single(host.Errors);
    }
}
