namespace Avtopark.Content.Maps;

/// <summary>The colours and the light of one map, by day and by night; in the maps data file any of it may be left out.</summary>
[DataOptional]
public sealed class MapTheme
{
    public Color ground = new(0.42f, 0.55f, 0.3f);
    public Color groundFar = new(0.36f, 0.47f, 0.28f);
    public Color road = new(0.2f, 0.2f, 0.22f);
    public Color roadMark = new(0.92f, 0.9f, 0.82f);
    public Color sidewalk = new(0.62f, 0.6f, 0.57f);
    public Color kerb = new(0.78f, 0.77f, 0.74f);
    public Color park = new(0.38f, 0.6f, 0.3f);
    public Color sand = new(0.86f, 0.78f, 0.58f);
    public Color water = new(0.2f, 0.45f, 0.62f, 0.85f);
    public Color field1 = new(0.78f, 0.68f, 0.3f);
    public Color field2 = new(0.5f, 0.62f, 0.25f);
    public Color foliage = new(0.27f, 0.5f, 0.22f);
    public Color trunk = new(0.4f, 0.28f, 0.18f);
    public Color roof = new(0.55f, 0.25f, 0.2f);
    public Color glass = new(0.25f, 0.32f, 0.42f);
    public Color[] buildings = [new(0.82f, 0.8f, 0.75f), new(0.7f, 0.72f, 0.76f), new(0.86f, 0.76f, 0.62f), new(0.6f, 0.62f, 0.66f)];

    /// <summary>Snow lies on roofs, trees and the kerbs.</summary>
    public bool snow;

    public TreeKind trees = TreeKind.Broadleaf;

    public Color sunColor = new(1f, 0.93f, 0.8f);
    public float sunIntensity = 1.1f;

    /// <summary>The sun's direction as Euler angles (height above the horizon, then compass heading).</summary>
    public Vector3 sunAngles = new(48f, 35f, 0f);

    public Color ambient = new(0.5f, 0.52f, 0.58f);
    public Color skyTop = new(0.24f, 0.47f, 0.84f);
    public Color skyHorizon = new(0.78f, 0.87f, 0.96f);
    public Color fog = new(0.76f, 0.84f, 0.93f);
    public float fogStart = 140f;
    public float fogEnd = 520f;

    public Color nightAmbient = new(0.1f, 0.13f, 0.26f);
    public Color nightSkyTop = new(0.01f, 0.02f, 0.07f);
    public Color nightSkyHorizon = new(0.07f, 0.1f, 0.22f);
    public Color nightFog = new(0.05f, 0.07f, 0.15f);
    public Color moonColor = new(0.55f, 0.65f, 0.95f);
    public float moonIntensity = 0.22f;
    public Color lampColor = new(1f, 0.82f, 0.55f);
    public Color windowGlow = new(1f, 0.82f, 0.5f);

    /// <summary>A copy whose lists are its own.</summary>
    public MapTheme Copy()
    {
        var copy = (MapTheme)MemberwiseClone();
        copy.buildings = [.. buildings];
        return copy;
    }
}
