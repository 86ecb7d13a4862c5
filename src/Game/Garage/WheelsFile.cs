namespace Avtopark.Game.Garage;

/// <summary>
/// The wheels data file: the disks and tyres the garage offers for every car (entry i is the template
/// "Wheels/Prefabs/Disk_" + i or "Tyre_" + i), and the numbers of the stock templates cars come with.
/// </summary>
public sealed class WheelsFile
{
    /// <summary>The disks the garage offers, entry i being the template "Wheels/Prefabs/Disk_" + i.</summary>
    [DataLength(1)] public WheelSpec[] disks = [];
    /// <summary>The tyres the garage offers, entry i being the template "Wheels/Prefabs/Tyre_" + i; i is also the tyre number of a car's per-tyre figures.</summary>
    [DataLength(1)] public WheelSpec[] tyres = [];

    /// <summary>Template numbers of the stock disks and tyres; they follow the catalogue's numbers.</summary>
    [DataRange(0, 999)] public int[] stockDisks = [], stockTyres = [];
}
