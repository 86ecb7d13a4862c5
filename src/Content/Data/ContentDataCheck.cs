/*
 * Cross-checks a freshly read set of data files, so that a name or number in one file that points
 * into another is proved before the set is used. ContentData.Load calls Check as its last step,
 * and the set is only returned if nothing throws. The checks change nothing and stop at the first
 * fault, so a file with several is reported one fault per load. Wheels are checked before cars,
 * because the car checks rely on the stock wheel numbers being in range. Pursuit levels are
 * compared with both the maps and the cars.
 */
using System.Globalization;
using Avtopark.Content.Maps;
using Avtopark.Content.Models;
using Avtopark.Game.Garage;
using Avtopark.Game.Pursuit;

namespace Avtopark.Content.Data;

/// <summary>
/// What the data files must agree on: the garage lists cars that exist, every car has a model and names
/// wheel templates that exist, its per-tyre figures cover every tyre, every offered map and pursuit map is
/// a map of the game. Each fault names the file, the record and the field, as the reader does.
/// </summary>
internal static class ContentDataCheck
{
    public static void Check(ContentDataSet data)
    {
        Wheels(data.wheels);
        Cars(data.cars, data.wheels);
        Maps(data.maps);
        Pursuit(data.pursuit, data.maps, data.cars);
        // Quality levels refer to no other file, so distinct names are the only rule here.
        Unique(ContentData.Quality, "levels", data.quality.levels.Select(l => l.name).ToArray(), "name");
    }

    /// <summary>
    /// Checks the car names first, then the lists that refer to them, then each car's own figures.
    /// The comparisons are exact, so a difference in letter case makes a name unknown.
    /// </summary>
    private static void Cars(CarsFile file, WheelsFile wheels)
    {
        const string f = ContentData.Cars;
        var names = file.cars.Select(c => c.carName).ToArray();
        Unique(f, "cars", names, "carName");
        for (int i = 0; i < file.garageOrder.Length; i++)
        {
            if (!names.Contains(file.garageOrder[i]))
                throw new DataFileException(f, null, $"garageOrder[{N(i)}]", $"\"{file.garageOrder[i]}\" is not a car of the file (cars: {string.Join(", ", names)})");
            // IndexOf gives the first position of a value, so a later repeat finds an index other
            // than its own: in a, b, a the third entry finds 0 instead of 2.
            if (Array.IndexOf(file.garageOrder, file.garageOrder[i]) != i)
                throw new DataFileException(f, null, $"garageOrder[{N(i)}]", $"\"{file.garageOrder[i]}\" is listed twice");
        }

        // The two chasers are single records outside the cars list, so their faults are labelled
        // with the record name alone, without an index.
        foreach (var (record, chaser) in new[] { ("police", file.police), ("robot", file.robot) })
            if (!names.Contains(chaser.model))
                throw new DataFileException(f, Quote(record), "model", $"\"{chaser.model}\" is not a car of the file (cars: {string.Join(", ", names)})");

        int tyreCount = wheels.tyres.Length;
        for (int i = 0; i < file.cars.Length; i++)
        {
            var car = file.cars[i];
            string record = Record("cars", i, car.carName);
            // Builds the exception without throwing it, which leaves the throw visible at each
            // call and lets Pair take this function as a delegate already bound to the current
            // car.
            DataFileException Fail(string field, string problem) => new(f, record, field, problem);

            if (car.carName.Length == 0) throw Fail("carName", "is empty");
            if (!CarModels.HasModel(car.carName)) throw Fail("carName", $"\"{car.carName}\" has no car model (see docs/content.md on adding a car)");
            // The default wheel may be a catalogue number or one of the stock numbers beyond it;
            // IsTemplate accepts both.
            if (!IsTemplate(car.defaultDiskIndex, wheels.disks.Length, wheels.stockDisks))
                throw Fail("defaultDiskIndex", $"wheel template Disk_{N(car.defaultDiskIndex)} is not in {ContentData.Wheels} ({Templates(wheels.disks.Length, wheels.stockDisks)})");
            if (!IsTemplate(car.defaultTyreIndex, tyreCount, wheels.stockTyres))
                throw Fail("defaultTyreIndex", $"wheel template Tyre_{N(car.defaultTyreIndex)} is not in {ContentData.Wheels} ({Templates(tyreCount, wheels.stockTyres)})");
            // One entry per tyre number up to the stock tyre, whose entry is the last.
            int perTyre = Math.Max(car.defaultTyreIndex + 1, tyreCount);
            // With 5 catalogue tyres, a car whose default tyre is stock number 7 needs max(8, 5) =
            // 8 entries, while one whose default is 2 needs max(3, 5) = 5. The length must match
            // exactly, so adding a catalogue tyre can oblige cars to gain an entry.
            if (car.wheelColliderSize.Length != perTyre)
                throw Fail("wheelColliderSize", $"has {car.wheelColliderSize.Length} entries, expected {perTyre} (one per tyre number 0 to {perTyre - 1})");
            if (car.wheelSizeInPercents.Length != perTyre)
                throw Fail("wheelSizeInPercents", $"has {car.wheelSizeInPercents.Length} entries, expected {perTyre} (one per tyre number 0 to {perTyre - 1})");
            Pair(Fail, "wheelSizeMinMax", car.wheelSizeMinMax);
            Pair(Fail, "enginePowerMinMax", car.enginePowerMinMax);
            Pair(Fail, "brakesPowerMinMax", car.brakesPowerMinMax);
            Pair(Fail, "transmissionPowerMinMax", car.transmissionPowerMinMax);
            Pair(Fail, "antiRollMinMax", car.antiRollMinMax);
            Pair(Fail, "tcDefaultMinMax", car.tcDefaultMinMax);
            Pair(Fail, "brakeAssistMinMax", car.brakeAssistMinMax);
            Pair(Fail, "steeringAssistMinMax", car.steeringAssistMinMax);
            Pair(Fail, "turboPowerMinMax", car.turboPowerMinMax);
            Pair(Fail, "bodyHeightMinMax", car.bodyHeightMinMax);
            Pair(Fail, "suspensionMinMax", car.suspensionMinMax);
            Pair(Fail, "driftMinMax", car.driftMinMax);
            if (car.camberMinMaxValues is [var low, var high] && low > high) throw Fail("camberMinMaxValues", $"minimum {low} is above maximum {high}");
            // Equal values pass; only a torque peak above the rev limit is refused.
            if (car.physics.peakTorqueRpm > car.physics.maxEngineRpm)
                throw Fail("physics.peakTorqueRpm", $"{N(car.physics.peakTorqueRpm)} is above maxEngineRpm {N(car.physics.maxEngineRpm)}");
        }
    }

    private static void Wheels(WheelsFile file)
    {
        const string f = ContentData.Wheels;
        Unique(f, "disks", file.disks.Select(d => d.name).ToArray(), "name");
        Unique(f, "tyres", file.tyres.Select(d => d.name).ToArray(), "name");
        // Disks get int.MaxValue as the model limit, which in effect leaves them without one,
        // whereas stock tyres must stay below the number of tyre models.
        Stock(f, "stockDisks", file.stockDisks, file.disks.Length, int.MaxValue);
        Stock(f, "stockTyres", file.stockTyres, file.tyres.Length, WheelModels.TyreCount);
        // An overlong catalogue gets this far only when there are no stock tyres, since any stock
        // number would already have failed one of the two range tests in Stock.
        if (file.tyres.Length > WheelModels.TyreCount)
            throw new DataFileException(f, null, "tyres", $"has {file.tyres.Length} entries, but there are tyre models for {WheelModels.TyreCount} numbers only");
    }

    /// <summary>
    /// Accepts numbers from catalogue up to models - 1, each once. With a catalogue of 5 and 8
    /// models, 5, 6 and 7 pass, 4 collides with the catalogue and 8 has no model. Negative numbers
    /// fail the first test.
    /// </summary>
    private static void Stock(string f, string field, int[] numbers, int catalogue, int models)
    {
        for (int i = 0; i < numbers.Length; i++)
        {
            int n = numbers[i];
            if (n < catalogue) throw new DataFileException(f, null, $"{field}[{N(i)}]", $"{n} is a catalogue number (0 to {catalogue - 1}); stock templates come after the catalogue");
            if (n >= models) throw new DataFileException(f, null, $"{field}[{N(i)}]", $"{n} has no model (models go up to {models - 1})");
            if (Array.IndexOf(numbers, n) != i) throw new DataFileException(f, null, $"{field}[{N(i)}]", $"{n} is listed twice");
        }
    }

    private static void Maps(MapsFile file)
    {
        const string f = ContentData.Maps;
        var names = file.maps.Select(m => m.name).ToArray();
        Unique(f, "maps", names, "name");
        for (int i = 0; i < file.maps.Length; i++)
        {
            var map = file.maps[i];
            // The expected length comes from the enum itself, so adding a block kind makes each
            // map need one more entry.
            if (map.blockMix.Length != Enum.GetValues<BlockKind>().Length)
                throw new DataFileException(f, Record("maps", i, map.name), "blockMix", $"has {map.blockMix.Length} entries, expected {Enum.GetValues<BlockKind>().Length} (one per block kind: {string.Join(", ", Enum.GetNames<BlockKind>())})");
            if (map.minBuildingHeight > map.maxBuildingHeight)
                throw new DataFileException(f, Record("maps", i, map.name), "minBuildingHeight", $"{N(map.minBuildingHeight)} is above maxBuildingHeight {N(map.maxBuildingHeight)}");
            if (map.theme.buildings.Length == 0)
                throw new DataFileException(f, Record("maps", i, map.name), "theme.buildings", "needs at least one colour");
        }
        // Free ride entries must be distinct and a subset of the maps list; a map left out of them
        // is no fault.
        Unique(f, "freeRide", file.freeRide.Select(m => m.scene).ToArray(), "scene");
        for (int i = 0; i < file.freeRide.Length; i++)
            if (!names.Contains(file.freeRide[i].scene))
                throw new DataFileException(f, Record("freeRide", i, file.freeRide[i].scene), "scene", $"\"{file.freeRide[i].scene}\" is not a map of the maps list");
    }

    /// <summary>
    /// Needs an entry for each car in garageOrder, found through the file's own indexer; a car
    /// outside that list may go without one.
    /// </summary>
    private static void Pursuit(PursuitLevelData file, MapsFile maps, CarsFile cars)
    {
        const string f = ContentData.PursuitLevels;
        for (int i = 0; i < file.scenes.Length; i++)
            if (!maps.maps.Any(m => m.name == file.scenes[i]))
                throw new DataFileException(f, null, $"scenes[{N(i)}]", $"\"{file.scenes[i]}\" is not a map of {ContentData.Maps}");
        int max = PursuitLevelData.MaxLevel;
        for (int i = 0; i < file.levels.Count; i++)
        {
            var entry = file.levels[i];
            string record = Record("levels", i, entry.carName);
            if (entry.carName.Trim().Length == 0) throw new DataFileException(f, record, "carName", "is empty");
            // Timers need one more entry than bonuses: if MaxLevel were 10, at least 11 timers and
            // 10 bonuses. Longer arrays are accepted.
            if (entry.level.levelTimes.Length < max + 1)
                throw new DataFileException(f, record, "level.levelTimes", $"has {entry.level.levelTimes.Length} timers, expected at least {max + 1} (levels 0 to {max})");
            if (entry.level.moneyBonuses.Length < max)
                throw new DataFileException(f, record, "level.moneyBonuses", $"has {entry.level.moneyBonuses.Length} bonuses, expected at least {max} (levels 0 to {max - 1})");
        }
        // A pursuit can be started with any car the garage sells.
        foreach (var car in cars.garageOrder)
            if (file[car] is null) throw new DataFileException(f, null, "levels", $"the garage car \"{car}\" has no level entry");
    }

    /// <summary>
    /// Blames the later of two equal names, since the first one finds its own index.
    /// </summary>
    private static void Unique(string file, string list, string[] names, string field)
    {
        for (int i = 0; i < names.Length; i++)
            if (Array.IndexOf(names, names[i]) != i)
                throw new DataFileException(file, Record(list, i, names[i]), field, $"\"{names[i]}\" is used by an earlier record too");
    }

    /// <summary>
    /// Only an array of exactly two values is compared; null or any other length passes unchecked,
    /// and equal ends are allowed.
    /// </summary>
    private static void Pair(Func<string, string, DataFileException> fail, string field, float[]? pair)
    {
        if (pair is [var min, var max] && min > max) throw fail(field, $"minimum {N(min)} is above maximum {N(max)}");
    }

    /// <summary>
    /// With a catalogue of 5 and stock 7, numbers 0 to 4 and 7 pass, while 5 and -1 do not.
    /// </summary>
    private static bool IsTemplate(int number, int catalogue, int[] stock) => (number >= 0 && number < catalogue) || stock.Contains(number);

    private static string Templates(int catalogue, int[] stock)
        => $"catalogue 0 to {catalogue - 1}" + (stock.Length > 0 ? ", stock " + string.Join(", ", stock) : "");

    /// <summary>The same record label the reader uses.</summary>
    private static string Record(string list, int i, string name) => $"{list}[{N(i)}] \"{name}\"";

    private static string Quote(string name) => "\"" + name + "\"";

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine, so 0.5 is not shown as 0,5.
    /// </summary>
    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
}
