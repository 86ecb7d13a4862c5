namespace Avtopark.Content.Models;

/// <summary>
/// The measurements of one car model, in metres, seen from its left side: z forward, y up, the origin on
/// the ground midway between the wheels' contact points. The lower body is its top edge plus a sill
/// line cut by the wheel arches; the glasshouse sits on the belt line, narrower than the body.
/// </summary>
internal sealed class CarShape
{
    public required string Name { get; init; }
    public required float HalfWidth { get; init; }
    public required float CabinHalfWidth { get; init; }
    public required float Sill { get; init; }
    public required float FrontAxle { get; init; }
    public required float RearAxle { get; init; }

    /// <summary>The wheel collider radius of the stock tyre: wheel centres sit this high.</summary>
    public required float WheelRadius { get; init; }

    /// <summary>How far in from the body's side the wheel centres are.</summary>
    public required float WheelInset { get; init; }

    /// <summary>Top edge of the lower body from the front bottom corner over the bonnet and boot to the rear bottom corner.</summary>
    public required Vector2[] Top { get; init; }

    /// <summary>The glasshouse's side outline from the windscreen's foot over the roof to the rear window's foot.</summary>
    public required Vector2[] Glasshouse { get; init; }

    /// <summary>One letter per glasshouse edge: 'G' a glass pane across the car, 'R' roof.</summary>
    public required string Edges { get; init; }

    /// <summary>Upright pillars between side windows, by z.</summary>
    public required float[] Pillars { get; init; }

    public required float SeatZ { get; init; }
    public float? RearSeatZ { get; init; }

    public required bool RoundLamps { get; init; }

    /// <summary>Head lamp centre (x, y) on the front face; rectangular lamps reach inwards to <see cref="LampInnerX"/>.</summary>
    public required Vector2 Lamp { get; init; }
    public float LampInnerX { get; init; }
    public float LampSize { get; init; } = 0.09f;
    public required float TailLampY { get; init; }

    /// <summary>Chrome bumpers, grille and side strip (the older cars) instead of black plastic.</summary>
    public bool Chrome { get; init; }

    /// <summary>Chrome bumpers and lamp rings alone, with a black grille.</summary>
    public bool ChromeBumpers { get; init; }

    public float BumperHeight { get; init; } = 0.11f;

    public float Front => Top[0].X;
    public float Rear => Top[^1].X;
    public float Belt => Glasshouse[0].Y;
    public float Height => Glasshouse.Max(p => p.Y);
    public float ArchRadius => WheelRadius + 0.06f;

    /// <summary>The lower body's full side outline: the top edge, then the sill from rear to front round both arches.</summary>
    public List<Vector2> BodyOutline()
    {
        var pts = new List<Vector2>(Top);
        foreach (var axle in (ReadOnlySpan<float>)[RearAxle, FrontAxle])
        {
            float s = Math.Clamp((Sill - WheelRadius) / ArchRadius, -0.95f, 0.95f);
            float a0 = MathF.Asin(s);
            const int steps = 9;
            for (int i = 0; i <= steps; i++)
            {
                // From the arch's rear foot over the top to its front foot.
                float phi = MathF.PI - a0 - (MathF.PI - 2 * a0) * i / steps;
                pts.Add(new Vector2(axle + ArchRadius * MathF.Cos(phi), WheelRadius + ArchRadius * MathF.Sin(phi)));
            }
        }
        return pts;
    }

    /// <summary>The glasshouse's top at a given z (for pillars), from its outline's upper chain.</summary>
    public float RoofAt(float z)
    {
        for (int i = 0; i + 1 < Glasshouse.Length; i++)
        {
            var a = Glasshouse[i];
            var b = Glasshouse[i + 1];
            if ((z <= a.X && z >= b.X) || (z >= a.X && z <= b.X))
                return MathF.Abs(a.X - b.X) < 1e-5f ? MathF.Max(a.Y, b.Y) : a.Y + (b.Y - a.Y) * (z - a.X) / (b.X - a.X);
        }
        return Belt;
    }
}
