using System.Globalization;

namespace Avtopark.Game.Garage;

/// <summary>
/// The catalogue of the 44 disks and 6 tyres the garage offers for every car, built once per running
/// game on first access. A car's stock disk and tyre are not entries here: they are the templates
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
        disks = new Dictionary<string, Disks>();
        tyres = new Dictionary<string, Tyres>();
        diskNames = Enumerable.Range(0, 44).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
        diskPrice =
        [
            500, 650, 800, 1000, 1100, 1200, 1250, 1500, 1700, 1800, 2000, 2500, 2700, 2800, 2900, 3200, 3600, 3700,
            3800, 3900, 4300, 4400, 4600, 4700, 4900, 5000, 5200, 5500, 5100, 5250, 5400, 5600, 5600, 5750, 5800,
            6000, 6500, 7000, 7500, 8000, 8300, 8800, 9300, 9600, 10000,
        ];
        // The last three prices belong to no tyre.
        tyrePrice = [2000, 6000, 1000, 15000, 2500, 200, 630, 5000, 5000];
        wheelSpring = [1000, 6530, 1230, .. Enumerable.Repeat(6512, 42)];
        wheelDamper = [236, 650, 210, 135, .. Enumerable.Repeat(680, 41)];
        tyreNames = ["Race", "Evistep", "Michelin", "Evi", "noname", "noname1"];

        for (int i = 0; i < diskNames.Length; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var disk = new Disks
            {
                Name = diskNames[i],
                Price = diskPrice[i],
                iconPath = "Wheels/Sprites/Disk" + n,
                Spring = wheelSpring[i],
                Damper = wheelDamper[i],
                wheelObjectPath = "Wheels/Prefabs/Disk_" + n,
            };
            // The first two of each kind come free with every garage.
            if (i < 2) disk.IsBuyed = true;
            disks.Add(disk.Name, disk);
        }

        for (int i = 0; i < tyreNames.Length; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var tyre = new Tyres
            {
                Name = tyreNames[i],
                Price = tyrePrice[i],
                iconPath = "Wheels/Sprites/Tyre" + n,
                Spring = wheelSpring[i],
                Damper = wheelDamper[i],
                wheelObjectPath = "Wheels/Prefabs/Tyre_" + n,
                wheelIndex = i,
            };
            if (i < 2) tyre.IsBuyed = true;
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
