using Avtopark.Content.Models;
using Avtopark.Game.Core;

namespace Avtopark.Content.Scenes.Garage.Customization;

/// <summary>
/// The pictures of the customisation pages, shown in the overlay's header while a page is open: a gear
/// for the menu, a wheel, a paint drop, a car with its windows, a brake disk with its caliper, a padlock
/// for the closed upgrades, a coil spring and a gauge. White on clear, so the header tints them.
/// </summary>
public static class MenuIcons
{
    /// <summary>Pixels along each side.</summary>
    public const int Size = 96;

    private static readonly Color Ink = Color.white;
    private static readonly Color Shade = new(1f, 1f, 1f, 0.45f);

    /// <summary>A fresh sprite for the page, named after it.</summary>
    public static Sprite Create(Enums.Menus page)
    {
        Func<Vector2, Color> shape = page switch
        {
            Enums.Menus.Main => Gear,
            Enums.Menus.ChooseWheelsPage => WheelIcon,
            Enums.Menus.PaintPage => Drop,
            Enums.Menus.BodyAndGlassColorPage => CarSide,
            Enums.Menus.CaliperAndDiskColorPage => BrakeDisk,
            Enums.Menus.TechnicalPage => Padlock,
            Enums.Menus.SuspensionPage => Spring,
            _ => Gauge,
        };
        var name = page + "Icon";
        // Centred coordinates from -0.5 to 0.5, y up.
        return new Sprite(IconPainter.Paint(Size, Size, name, (u, v) => shape(new Vector2(u - 0.5f, v - 0.5f))), name);
    }

    private static float Angle(Vector2 p) => MathF.Atan2(p.Y, p.X);

    private static Color Gear(Vector2 p)
    {
        float r = p.Length();
        float outer = MathF.Cos(8f * Angle(p)) > 0.2f ? 0.46f : 0.37f;
        return r <= outer && r >= 0.15f ? Ink : Color.clear;
    }

    private static Color WheelIcon(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.47f) return Color.clear;
        if (r > 0.33f) return Ink;
        if (r > 0.29f) return Color.clear;
        if (r < 0.08f) return Ink;
        // Five spokes between hub and rim.
        float a = Angle(p) * 5f / (2f * MathF.PI);
        float spoke = MathF.Abs(a - MathF.Round(a));
        return spoke < 0.09f || r > 0.25f ? Shade : Color.clear;
    }

    private static Color Drop(Vector2 p)
    {
        var c = new Vector2(0f, -0.12f);
        if ((p - c).Length() <= 0.28f) return Ink;
        // The pointed top: a triangle meeting the circle's tangents.
        float h = 0.42f - p.Y;
        return p.Y > c.Y && p.Y < 0.42f && MathF.Abs(p.X) <= h * 0.53f ? Ink : Color.clear;
    }

    private static readonly Vector2[] Body =
    [
        new(-0.47f, -0.16f), new(0.47f, -0.16f), new(0.47f, 0.02f), new(0.28f, 0.06f),
        new(0.14f, 0.24f), new(-0.2f, 0.24f), new(-0.34f, 0.06f), new(-0.47f, 0.03f),
    ];

    private static readonly Vector2[] Windows = [new(-0.27f, 0.07f), new(0.22f, 0.07f), new(0.11f, 0.2f), new(-0.17f, 0.2f)];

    private static Color CarSide(Vector2 p)
    {
        foreach (var x in new[] { -0.27f, 0.27f })
        {
            float d = (p - new Vector2(x, -0.17f)).Length();
            if (d <= 0.13f) return d <= 0.06f ? Shade : Ink;
            if (d <= 0.16f) return Color.clear;
        }
        if (IconPainter.Inside(Windows, p)) return Shade;
        return IconPainter.Inside(Body, p) ? Ink : Color.clear;
    }

    private static Color BrakeDisk(Vector2 p)
    {
        float r = p.Length();
        // The caliper hugs the disk's upper right edge.
        float a = Angle(p);
        if (r is > 0.3f and < 0.47f && a is > 0.35f and < 1.25f) return Ink;
        if (r > 0.4f) return Color.clear;
        if (r < 0.1f) return Color.clear;
        if (r < 0.17f) return Ink;
        // Drilled holes round the face.
        float k = a * 8f / (2f * MathF.PI);
        var hole = new Vector2(MathF.Cos(MathF.Round(k) * MathF.PI / 4f), MathF.Sin(MathF.Round(k) * MathF.PI / 4f)) * 0.28f;
        return (p - hole).Length() < 0.04f ? Color.clear : Shade;
    }

    private static Color Padlock(Vector2 p)
    {
        if (p.X is > -0.3f and < 0.3f && p.Y is > -0.42f and < 0.04f)
            return (p - new Vector2(0f, -0.16f)).Length() < 0.06f ? Color.clear : Ink;
        float d = (p - new Vector2(0f, 0.04f)).Length();
        return p.Y >= 0.04f && d is > 0.14f and < 0.24f ? Ink : Color.clear;
    }

    private static Color Spring(Vector2 p)
    {
        if (MathF.Abs(p.X) <= 0.3f && (MathF.Abs(p.Y - 0.4f) < 0.05f || MathF.Abs(p.Y + 0.4f) < 0.05f)) return Ink;
        if (MathF.Abs(p.X) > 0.22f || MathF.Abs(p.Y) > 0.35f) return Color.clear;
        // The coils: slanted stripes across the spring.
        float t = (p.Y - p.X * 0.35f) * 7f;
        float stripe = MathF.Abs(t - MathF.Round(t));
        return stripe < 0.2f ? Ink : Color.clear;
    }

    private static Color Gauge(Vector2 p)
    {
        var c = new Vector2(0f, -0.12f);
        var q = p - c;
        float r = q.Length();
        if (r < 0.07f) return Ink;
        if (q.Y >= -0.02f && r is > 0.34f and < 0.44f) return Ink;
        // The needle points up and to the right.
        var dir = Vector2.Normalize(new Vector2(0.6f, 0.8f));
        float along = Vector2.Dot(q, dir);
        float across = MathF.Abs(q.X * dir.Y - q.Y * dir.X);
        return along is > 0f and < 0.3f && across < 0.03f ? Ink : Color.clear;
    }
}
