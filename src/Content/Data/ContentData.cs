using Avtopark.Game.Core;
using Avtopark.Vehicles;

namespace Avtopark.Content.Data;

/// <summary>
/// The designers' data files (cars, wheels, maps, quality levels, handling presets, pursuit levels): the one
/// place that reads them, checks them against each other, and hands them to a running game. The files
/// ship inside the content ("Data/cars.json" ...); a folder of edited files can stand in for any of them.
/// A file the game cannot use is refused with a <see cref="DataFileException"/> naming the file, the
/// record and the field.
/// </summary>
public static class ContentData
{
    public const string Cars = "cars.json";
    public const string Wheels = "wheels.json";
    public const string Maps = "maps.json";
    public const string Quality = "quality.json";
    public const string Presets = "presets.json";
    public const string PursuitLevels = "PursuitLevelData.json";

    /// <summary>Every data file the game reads, with the record type its whole text is read into.</summary>
    public static readonly IReadOnlyList<(string File, Type Record)> Records =
    [
        (Cars, typeof(Game.Garage.CarsFile)), (Wheels, typeof(Game.Garage.WheelsFile)), (Maps, typeof(Maps.MapsFile)),
        (Quality, typeof(QualityFile)), (Presets, typeof(BehaviorPresets)), (PursuitLevels, typeof(Game.Pursuit.PursuitLevelData)),
    ];

    /// <summary>Every data file the game reads.</summary>
    public static readonly string[] Files = Records.Select(r => r.File).ToArray();

    private static readonly Lazy<ContentDataSet> shipped = new(() => Load(ReadShipped));

    /// <summary>The data files the game ships with, read once per process.</summary>
    public static ContentDataSet Shipped => shipped.Value;

    /// <summary>The text of a shipped data file, or null when the content has no such file.</summary>
    public static string? ReadShipped(string file)
    {
        using var stream = typeof(ContentData).Assembly.GetManifestResourceStream("Data/" + file);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads every data file through <paramref name="read"/> (null: no such file) and checks them.</summary>
    public static ContentDataSet Load(Func<string, string?> read)
    {
        T Read<T>(string file) where T : class
            => (T)DataReader.Read(
                read(file) ?? throw new DataFileException(file, null, null, "missing from the game's content"),
                Records.Single(r => r.File == file).Record, file);

        var set = new ContentDataSet
        {
            cars = Read<Game.Garage.CarsFile>(Cars),
            wheels = Read<Game.Garage.WheelsFile>(Wheels),
            maps = Read<Maps.MapsFile>(Maps),
            quality = Read<QualityFile>(Quality),
            presets = Read<BehaviorPresets>(Presets),
            pursuit = Read<Game.Pursuit.PursuitLevelData>(PursuitLevels),
        };
        ContentDataCheck.Check(set);
        return set;
    }

    /// <summary>The shipped data, with each file found in <paramref name="folder"/> read from there instead.</summary>
    public static ContentDataSet LoadWithOverrides(string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"no data folder {folder}");
        return Load(file =>
        {
            var path = Path.Combine(folder, file);
            return File.Exists(path) ? File.ReadAllText(path) : ReadShipped(file);
        });
    }

    /// <summary>The data of the running game: what <see cref="Use"/> gave it, else the shipped files.</summary>
    public static ContentDataSet Current => ContextLocal<ContentDataSet>.Peek() ?? Shipped;

    /// <summary>Makes <paramref name="set"/> the running game's data: cars, wheels, maps, quality levels and presets.</summary>
    public static void Use(ContentDataSet set)
    {
        ContextLocal<ContentDataSet>.Set(set);
        GameData.Use(set.Game);
        QualitySettings.SetLevels(set.quality.levels.Select(l => l.Copy()).ToArray());
        VehicleSettings.Instance.presets = set.presets;
    }

    /// <summary>
    /// Lets code that runs outside a registered game (unit tests of the game's classes) read the shipped
    /// cars and wheels, drive with the shipped presets and pick the shipped quality levels.
    /// </summary>
    public static void InstallAsDefault()
    {
        GameData.SetDefault(Shipped.Game);
        VehicleSettings.DefaultPresets = Shipped.presets;
        QualitySettings.SetDefaultLevels(Shipped.quality.levels);
    }
}
