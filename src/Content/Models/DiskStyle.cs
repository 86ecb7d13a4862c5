namespace Avtopark.Content.Models;

/// <summary>How the face of a wheel disk is laid out.</summary>
internal enum SpokeKind
{
    /// <summary>Bars of even width.</summary>
    Straight,
    /// <summary>Narrow at the hub, wide at the rim.</summary>
    Tapered,
    /// <summary>Pairs of thin bars.</summary>
    Twin,
    /// <summary>One bar from the hub that forks towards the rim.</summary>
    Fork,
    /// <summary>Bars swept round like the blades of a turbine.</summary>
    Turbine,
    /// <summary>Thin bars crossing each other in a lattice.</summary>
    Lattice,
    /// <summary>A pressed steel face with slots (the cars' stock wheels).</summary>
    Steel,
    /// <summary>A flat face with round-ish windows near the rim.</summary>
    Solid,
}

/// <summary>
/// The look of one disk, made from its number so that every disk differs: spoke layout and count, how
/// deep the face sits (dish), the rim lip and the centre. All sizes are in the disk's own units (rim
/// radius 0.2, face at x = 0.085, axis along X).
/// </summary>
internal readonly record struct DiskStyle(SpokeKind Kind, int Spokes, float Dish, float Width, float Lip, float Hub, bool PolishedLip, bool BigCap, float Sweep)
{
    public const float RimRadius = 0.2f;
    public const float Face = 0.085f;

    private static readonly SpokeKind[] Cycle =
        [SpokeKind.Straight, SpokeKind.Tapered, SpokeKind.Twin, SpokeKind.Fork, SpokeKind.Turbine, SpokeKind.Lattice, SpokeKind.Solid];

    private static readonly int[] Counts = [5, 6, 4, 7, 8, 10, 3, 12, 9];

    /// <summary>The style of disk number <paramref name="index"/>: 0-43 are the catalogue, 44-48 the stock wheels.</summary>
    public static DiskStyle Of(int index)
    {
        switch (index)
        {
            // Stock wheels: Samara, Izh, Uaz, Gaz (white with a chrome cap), Niva.
            case 44: return new DiskStyle(SpokeKind.Steel, 8, 0.03f, 0.55f, 0.018f, 0.06f, false, false, 0f);
            case 45: return new DiskStyle(SpokeKind.Steel, 6, 0.025f, 0.5f, 0.02f, 0.07f, false, true, 0f);
            case 46: return new DiskStyle(SpokeKind.Steel, 5, 0.05f, 0.3f, 0.025f, 0.065f, false, false, 0f);
            case 47: return new DiskStyle(SpokeKind.Solid, 0, 0.015f, 0f, 0.03f, 0.05f, true, true, 0f);
            case 48: return new DiskStyle(SpokeKind.Steel, 5, 0.045f, 0.6f, 0.022f, 0.06f, false, false, 0f);
        }
        var kind = Cycle[index % Cycle.Length];
        int spokes = Counts[(index / Cycle.Length + index) % Counts.Length];
        if (kind == SpokeKind.Twin || kind == SpokeKind.Fork) spokes = Math.Min(spokes, 7);
        if (kind == SpokeKind.Lattice) spokes = Math.Max(spokes, 8);
        float dish = 0.005f + (index * 7 % 6) * 0.011f;
        float width = 0.018f + (index * 5 % 4) * 0.007f;
        float lip = 0.01f + (index % 3) * 0.01f;
        float hub = 0.045f + (index % 4) * 0.008f;
        float sweep = kind == SpokeKind.Turbine ? 0.5f + (index % 3) * 0.25f : kind == SpokeKind.Lattice ? 0.45f : 0f;
        return new DiskStyle(kind, spokes, dish, width, lip, hub, index % 5 == 2, index % 11 == 3, sweep);
    }

    /// <summary>
    /// Whether a point of the face, at a fraction of the rim radius and an angle, is part of the painted
    /// face; the icons draw the disks from this, so they match the models.
    /// </summary>
    public bool IsFace(float radius, float angle)
    {
        float hub = Hub / RimRadius, inner = 1f - Lip / RimRadius;
        if (radius <= hub || radius >= inner) return true;
        float t = (radius - hub) / (inner - hub);
        switch (Kind)
        {
            case SpokeKind.Steel:
                return t < 0.3f || t > 0.75f || !Near(angle, 0f, Spokes, (1f - Width) * MathF.PI / Spokes);
            case SpokeKind.Solid:
                return t < 0.55f || t > 0.95f || Spokes == 0 || !Near(angle, 0f, Spokes, 0.28f * MathF.PI / Spokes / radius);
            case SpokeKind.Lattice:
                return Near(angle, Sweep * t, Spokes, HalfAngle(radius, t)) || Near(angle, -Sweep * t, Spokes, HalfAngle(radius, t));
            case SpokeKind.Twin:
            {
                float gap = 0.02f / (radius * RimRadius);
                return Near(angle, gap, Spokes, HalfAngle(radius, t) * 0.55f) || Near(angle, -gap, Spokes, HalfAngle(radius, t) * 0.55f);
            }
            case SpokeKind.Fork when t > 0.45f:
            {
                float split = (t - 0.45f) * 0.9f * MathF.PI / Spokes;
                return Near(angle, split, Spokes, HalfAngle(radius, t) * 0.6f) || Near(angle, -split, Spokes, HalfAngle(radius, t) * 0.6f);
            }
            default:
                return Near(angle, Sweep * t, Spokes, HalfAngle(radius, t));
        }
    }

    /// <summary>Half the angular width of a bar at a radius (fraction of rim) and a position along it.</summary>
    public float HalfAngle(float radius, float t)
    {
        float w = Kind == SpokeKind.Tapered ? Width * (0.55f + 1.1f * t) : Width;
        if (Kind == SpokeKind.Lattice) w *= 0.5f;
        return w * 0.5f / (radius * RimRadius);
    }

    private static bool Near(float angle, float offset, int count, float halfWidth)
    {
        if (count <= 0) return false;
        float step = MathF.Tau / count;
        float a = angle - offset;
        a -= MathF.Floor(a / step) * step;
        return a < halfWidth || step - a < halfWidth;
    }
}
