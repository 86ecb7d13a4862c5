using System.Globalization;
using Avtopark.Game.Core;

namespace Avtopark.Game.Garage;

/// <summary>
/// The catalogue of the disks and tyres the garage offers for every car (the wheels data file), built once
/// per running game on first access. A car's stock disk and tyre are not entries here: they are the templates
/// numbered by the car's stock indices in the car table.
/// </summary>
public class Wheels
{
    public Dictionary<string, Disks> disks;
    public Dictionary<string, Tyres> tyres;
    public string[] diskNames;
    public int[] diskPrice;
    public int[] tyrePrice;
    public int[] wheelSpring;
    public int[] wheelDamper;
    public string[] tyreNames;

    /// <summary>The catalogue of the running game.</summary>
    public static Wheels Instance => ContextLocal<Wheels>.Get(() => new Wheels());

    private Wheels()
    {
        var data = GameData.Current.wheels;
        disks = new Dictionary<string, Disks>();
        tyres = new Dictionary<string, Tyres>();
        diskNames = data.disks.Select(d => d.name).ToArray();
        diskPrice = data.disks.Select(d => d.price).ToArray();
        tyreNames = data.tyres.Select(t => t.name).ToArray();
        tyrePrice = data.tyres.Select(t => t.price).ToArray();
        wheelSpring = data.disks.Select(d => d.spring).ToArray();
        wheelDamper = data.disks.Select(d => d.damper).ToArray();

        for (int i = 0; i < data.disks.Length; i++)
        {
            var spec = data.disks[i];
            string n = i.ToString(CultureInfo.InvariantCulture);
            var disk = new Disks
            {
                Name = spec.name,
                Title = spec.title,
                Price = spec.price,
                iconPath = "Wheels/Sprites/Disk" + n,
                Spring = spec.spring,
                Damper = spec.damper,
                wheelObjectPath = "Wheels/Prefabs/Disk_" + n,
            };
            if (spec.freeAtStart) disk.IsBuyed = true;
            disks.Add(disk.Name, disk);
        }

        for (int i = 0; i < data.tyres.Length; i++)
        {
            var spec = data.tyres[i];
            string n = i.ToString(CultureInfo.InvariantCulture);
            var tyre = new Tyres
            {
                Name = spec.name,
                Title = spec.title,
                Price = spec.price,
                iconPath = "Wheels/Sprites/Tyre" + n,
                Spring = spec.spring,
                Damper = spec.damper,
                wheelObjectPath = "Wheels/Prefabs/Tyre_" + n,
                wheelIndex = i,
            };
            if (spec.freeAtStart) tyre.IsBuyed = true;
            tyres.Add(tyre.Name, tyre);
        }
    }

    /// <summary>The disks or the tyres in catalogue order, as a new dictionary of the catalogue's own entries; null for any other kind.</summary>
    public Dictionary<string, Wheel>? getDiskorWheel(ChooseDisksAndTyres.DiskOrTyre diskOrTyre) => diskOrTyre switch
    {
        ChooseDisksAndTyres.DiskOrTyre.Disk => disks.ToDictionary(p => p.Key, p => (Wheel)p.Value),
        ChooseDisksAndTyres.DiskOrTyre.Tyre => tyres.ToDictionary(p => p.Key, p => (Wheel)p.Value),
        _ => null,
    };
}
