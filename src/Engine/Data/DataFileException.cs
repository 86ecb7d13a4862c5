namespace Avtopark.Engine;

/// <summary>
/// A designer data file the game cannot use. The message is one line that names the file, the record
/// (a car, a wheel, a map ...) and the field, so it can be shown to whoever edited the file as it is.
/// </summary>
public sealed class DataFileException : Exception
{
    public DataFileException(string file, string? record, string? field, string problem)
        : base(Format(file, record, field, problem))
    {
        File = file;
        Record = record;
        Field = field;
        Problem = problem;
    }

    /// <summary>The data file, as named in the content ("cars.json").</summary>
    public string File { get; }

    /// <summary>The record at fault ("car \"Lada Niva\"", "disks[3]"), or null for the file as a whole.</summary>
    public string? Record { get; }

    /// <summary>The field at fault inside the record ("physics.massKg"), or null.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; }

    private static string Format(string file, string? record, string? field, string problem)
    {
        var where = file;
        if (record is not null) where += ": " + record;
        if (field is not null) where += $": field \"{field}\"";
        // One line whatever the parser said.
        return where + ": " + problem.ReplaceLineEndings(" ");
    }
}
