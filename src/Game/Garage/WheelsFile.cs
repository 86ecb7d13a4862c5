namespace Avtopark.Game.Garage;

/// <summary>
/// The wheels data file: the disks and tyres the garage offers for every car (entry i is the template
/// "Wheels/Prefabs/Disk_" + i or "Tyre_" + i), and the numbers of the stock templates cars come with.
/// </summary>
public sealed class WheelsFile
{
    [DataLength(1)] public WheelSpec[] disks = [];
    [DataLength(1)] public WheelSpec[] tyres = [];

    /// <summary>Template numbers of the stock disks and tyres; they follow the catalogue's numbers.</summary>
    [DataRange(0, 999)] public int[] stockDisks = [], stockTyres = [];
}
