namespace Avtopark.Game.Garage;

/// <summary>The scrolling list of catalogue disks or tyres on the wheels page of the tuning overlay.</summary>
public class ChooseDisksAndTyres : Behaviour
{
    /// <summary>Which catalogue a chooser lists; also selects the car's stored chooser position.</summary>
    public enum DiskOrTyre { Disk = 0, Tyre = 1 }
}
