using System.Globalization;

namespace Avtopark.Content.Models;

/// <summary>
/// The wheel disks, tyres and brakes of every car, and the chooser's pictures of them. A wheel's axis is
/// its X axis and its outer face looks towards +X; wheels on the car's other side are turned half round.
/// A disk's first renderer is its painted face, which takes the car's disk colour.
/// </summary>
public static class WheelModels
{
    /// <summary>Tyre numbers that have a tyre model (the wheels data file says which are catalogue and which stock).</summary>
    public static int TyreCount => TyreRadius.Length;

    /// <summary>Where the tyre's inner edge meets the disk's rim, in wheel units.</summary>
    public const float BeadRadius = 0.195f;

    // Outer radii chosen so that, at each car's stock wheel scale, the tyre touches the ground exactly
    // where that car's wheel collider does.
    private static readonly float[] TyreRadius = [0.3125f, 0.3125f, 0.3125f, 0.3f, 0.35f, 0.445f, 0.36f, 0.2917f, 0.2917f, 0.4167f, 0.36f];
    private static readonly float[] TyreHalfWidth = [0.1f, 0.11f, 0.095f, 0.115f, 0.1f, 0.12f, 0.1f, 0.085f, 0.085f, 0.11f, 0.095f];
    private static readonly int[] TreadPeriod = [2, 3, 4, 2, 3, 2, 4, 2, 3, 2, 3];
    private static readonly float[] TreadDepth = [0.004f, 0.008f, 0.005f, 0.003f, 0.01f, 0.018f, 0.006f, 0.004f, 0.005f, 0.014f, 0.006f];
    private static readonly float[] Bulge = [0.02f, 0.06f, 0.04f, 0f, 0.08f, 0.12f, 0.05f, 0.04f, 0.04f, 0.1f, 0.05f];

    /// <summary>The outer radius of tyre number <paramref name="index"/> in wheel units.</summary>
    public static float OuterRadius(int index) => TyreRadius[index];

    public static string DiskName(int index) => "Disk_" + index.ToString(CultureInfo.InvariantCulture);

    public static string TyreName(int index) => "Tyre_" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Disk number <paramref name="index"/>: the painted face on the root, the barrel, nuts and cap in a child.</summary>
    public static GameObject BuildDisk(int index)
    {
        var face = ModelLibrary.Get("mesh:disk:" + index, () => DiskFaceMesh(DiskStyle.Of(index), index, near: false));
        var rim = ModelLibrary.Get("mesh:rim:" + index, () => DiskRimMesh(DiskStyle.Of(index), index, near: false));
        var root = ModelLibrary.Part(DiskName(index), null, face, ModelLibrary.Paint(new Color(0.78f, 0.8f, 0.83f), "DiskPaint", 0.7f));
        var faceRenderer = root.GetComponent<MeshRenderer>()!;
        faceRenderer.farMesh = ModelLibrary.Get("mesh:disk-near:" + index, () => DiskFaceMesh(DiskStyle.Of(index), index, near: true));
        faceRenderer.farMeshDistance = CarDetail.CloseUpDistance;
        faceRenderer.cullDistance = CarDetail.MidDistance;
        var rimRenderer = ModelLibrary.Part("Rim", root.transform, rim, ModelLibrary.VertexColored).GetComponent<MeshRenderer>()!;
        rimRenderer.farMesh = ModelLibrary.Get("mesh:rim-near:" + index, () => DiskRimMesh(DiskStyle.Of(index), index, near: true));
        rimRenderer.farMeshDistance = CarDetail.CloseUpDistance;
        rimRenderer.cullDistance = CarDetail.MidDistance;
        return root;
    }

    /// <summary>Tyre number <paramref name="index"/>.</summary>
    public static GameObject BuildTyre(int index)
    {
        var mesh = ModelLibrary.Get("mesh:tyre:" + index, () => TyreMesh(index, 36, grooves: true));
        var tyre = ModelLibrary.Part(TyreName(index), null, mesh, ModelLibrary.VertexColored);
        var renderer = tyre.GetComponent<MeshRenderer>()!;
        renderer.farMesh = ModelLibrary.Get("mesh:tyre-near:" + index, () => NearTyreMesh(index));
        renderer.farMeshDistance = CarDetail.CloseUpDistance;
        renderer.cullDistance = CarDetail.MidDistance;
        return tyre;
    }

    /// <summary>Brake discs and calipers sit behind the spokes: past this distance no one sees them.</summary>
    public const float BrakeCullDistance = 20f;

    /// <summary>
    /// A brake assembly: the disc that turns with the wheel and the caliper that grips it (its renderer
    /// takes the caliper colour). Sits at the wheel's centre, inboard of the disk.
    /// </summary>
    public static GameObject BuildBrake(string name, Material caliperMaterial)
    {
        var root = new GameObject(name);
        var disc = ModelLibrary.Get("mesh:brakedisc", BrakeDiscMesh);
        var discRenderer = ModelLibrary.Part("BrakeDisc", root.transform, disc, ModelLibrary.VertexColored).GetComponent<MeshRenderer>()!;
        discRenderer.cullDistance = BrakeCullDistance;
        discRenderer.farMesh = ModelLibrary.Get("mesh:brakedisc-near", NearBrakeDiscMesh);
        discRenderer.farMeshDistance = CarDetail.CloseUpDistance;
        var caliper = ModelLibrary.Get("mesh:caliper", CaliperMesh);
        ModelLibrary.Part("Caliper", root.transform, caliper, caliperMaterial).GetComponent<MeshRenderer>()!.cullDistance = BrakeCullDistance;
        return root;
    }

    private const int Segments = 28;

    /// <summary>Sides of a round part of a wheel seen from a car length or more away.</summary>
    private const int NearSegments = 12;

    /// <summary>
    /// The painted face of a disk. The <paramref name="near"/> one, drawn from a car length or so away, has
    /// fewer sides, straight spokes of one piece and no faces turned to the car's inside.
    /// </summary>
    private static Mesh DiskFaceMesh(DiskStyle s, int index, bool near)
    {
        var m = new ModelMesh();
        const float thick = 0.018f;
        float rim = DiskStyle.RimRadius, inner = rim - s.Lip, hub = s.Hub;
        float X(float t) => DiskStyle.Face - s.Dish * (1f - t) - 0.004f;
        int segments = near ? NearSegments : Segments;
        int Steps(int fine) => near ? (fine >= 4 ? 2 : 1) : fine;

        if (!s.PolishedLip) LipRing(m, s, segments);

        // Centre: a short drum out to where the spokes start.
        m.Ring(X(0) + 0.004f, 0f, hub, near ? 8 : 16, true);
        if (!near) m.Tube(X(0) - 0.03f, X(0) + 0.004f, hub, 16, false);

        switch (s.Kind)
        {
            case SpokeKind.Steel:
                FaceBand(m, s, 0f, 0.3f, thick, segments, near);
                FaceBand(m, s, 0.75f, 1f, thick, segments, near);
                Bars(m, s, 0.3f, 0.75f, thick, _ => MathF.PI / s.Spokes, s.Width * MathF.PI / s.Spokes, 1, near);
                break;
            case SpokeKind.Solid:
                if (s.Spokes == 0)
                {
                    FaceBand(m, s, 0f, 1f, thick, segments, near);
                    break;
                }
                FaceBand(m, s, 0f, 0.55f, thick, segments, near);
                FaceBand(m, s, 0.95f, 1f, thick, segments, near);
                Bars(m, s, 0.55f, 0.95f, thick, _ => MathF.PI / s.Spokes,
                    MathF.PI / s.Spokes - 0.28f * MathF.PI / s.Spokes / ((hub + 0.75f * (inner - hub)) / rim), 1, near);
                break;
            case SpokeKind.Twin:
            {
                float gap = 0.02f;
                Bars(m, s, 0f, 1f, thick, t => gap / Radius(s, t), 0.55f, Steps(4), near, true);
                Bars(m, s, 0f, 1f, thick, t => -gap / Radius(s, t), 0.55f, Steps(4), near, true);
                break;
            }
            case SpokeKind.Fork:
                Bars(m, s, 0f, 0.45f, thick, _ => 0f, 1f, Steps(2), near, true);
                Bars(m, s, 0.45f, 1f, thick, t => (t - 0.45f) * 0.9f * MathF.PI / s.Spokes, 0.6f, Steps(3), near, true);
                Bars(m, s, 0.45f, 1f, thick, t => -(t - 0.45f) * 0.9f * MathF.PI / s.Spokes, 0.6f, Steps(3), near, true);
                break;
            case SpokeKind.Lattice:
                Bars(m, s, 0f, 1f, thick, t => s.Sweep * t, 1f, near ? 1 : 5, near, true);
                Bars(m, s, 0f, 1f, thick * 0.8f, t => -s.Sweep * t, 1f, near ? 1 : 5, near, true);
                break;
            default:
                Bars(m, s, 0f, 1f, thick, t => s.Sweep * t, 1f, s.Sweep > 0 ? Steps(6) : Steps(2), near, true);
                break;
        }
        return m.ToMesh(near ? DiskName(index) + " near" : DiskName(index));
    }

    private static float Radius(DiskStyle s, float t) => s.Hub + (DiskStyle.RimRadius - s.Lip - s.Hub) * t;

    private static void LipRing(ModelMesh m, DiskStyle s, int segments)
    {
        float rim = DiskStyle.RimRadius;
        m.Ring(DiskStyle.Face, rim - s.Lip, rim + 0.008f, segments, true);
        if (segments == Segments) m.Tube(DiskStyle.Face - 0.012f, DiskStyle.Face, rim + 0.008f, segments, false);
    }

    /// <summary>A solid part of the dished face between two fractions of the spoke length.</summary>
    private static void FaceBand(ModelMesh m, DiskStyle s, float t0, float t1, float thick, int segments, bool near)
    {
        float x0 = DiskStyle.Face - s.Dish * (1f - t0) - 0.004f, x1 = DiskStyle.Face - s.Dish * (1f - t1) - 0.004f;
        m.Band(x0, Radius(s, t0), x1, Radius(s, t1), segments, true);
        if (!near) m.Band(x0 - thick, Radius(s, t0), x1 - thick, Radius(s, t1), segments, false);
    }

    /// <summary>
    /// One bar per spoke from t0 to t1 of the spoke length. <paramref name="centre"/> gives the bar's angle
    /// at a point; the width is either a fraction of the style's bar width (physical) or an angle.
    /// </summary>
    private static void Bars(ModelMesh m, DiskStyle s, float t0, float t1, float thick, Func<float, float> centre, float width, int steps, bool near, bool physicalWidth = false)
    {
        float step = MathF.Tau / s.Spokes;
        Span<Vector3> a = stackalloc Vector3[4];
        Span<Vector3> b = stackalloc Vector3[4];
        for (int k = 0; k < s.Spokes; k++)
        {
            float baseAngle = k * step;
            for (int i = 0; i < steps; i++)
            {
                float ta = t0 + (t1 - t0) * i / steps, tb = t0 + (t1 - t0) * (i + 1) / steps;
                Corners(a, ta);
                Corners(b, tb);
                if (!near)
                {
                    m.Prism(a, b);
                    continue;
                }
                // Seen from outside only the bar's face and its two sides show: its back and ends are hidden.
                var outward = Vector3.UnitX;
                m.Quad(a[0], a[1], b[1], b[0], outward);
                m.Quad(a[0], b[0], b[3], a[3], a[0] - a[1]);
                m.Quad(a[1], a[2], b[2], b[1], a[1] - a[0]);
            }

            void Corners(Span<Vector3> c, float t)
            {
                float r = Radius(s, t);
                float half = physicalWidth ? s.HalfAngle(r / DiskStyle.RimRadius, t) * width : width;
                float ang = baseAngle + centre(t);
                float x = DiskStyle.Face - s.Dish * (1f - t);
                c[0] = ModelMesh.Polar(x, r, ang - half);
                c[1] = ModelMesh.Polar(x, r, ang + half);
                c[2] = ModelMesh.Polar(x - thick, r, ang + half);
                c[3] = ModelMesh.Polar(x - thick, r, ang - half);
            }
        }
    }

    /// <summary>The barrel behind the spokes, the nuts and the cap; the <paramref name="near"/> one without the nuts and with fewer sides.</summary>
    private static Mesh DiskRimMesh(DiskStyle s, int index, bool near)
    {
        var m = new ModelMesh();
        float rim = DiskStyle.RimRadius, inner = rim - s.Lip;
        int segments = near ? NearSegments : Segments;
        // The barrel seen through the spokes, and a dark back so the far side never shows through.
        m.color = new Color(0.42f, 0.43f, 0.45f);
        m.Tube(-0.09f, DiskStyle.Face, inner, segments, true);
        m.color = new Color(0.06f, 0.06f, 0.07f);
        m.Ring(-0.085f, 0f, inner, segments, true);
        if (s.PolishedLip)
        {
            m.color = new Color(0.9f, 0.91f, 0.93f);
            LipRing(m, s, segments);
        }
        float hubX = DiskStyle.Face - s.Dish;
        int nuts = s.Spokes % 5 == 0 || s.Spokes == 0 ? 5 : 4;
        m.color = new Color(0.8f, 0.81f, 0.83f);
        for (int i = 0; i < nuts && !near; i++)
        {
            var c = ModelMesh.Polar(hubX + 0.008f, s.Hub * 0.62f, i * MathF.Tau / nuts + 0.3f);
            m.Box(c, new Vector3(0.012f, 0, 0), new Vector3(0, 0.014f, 0), new Vector3(0, 0, 0.014f));
        }
        if (s.BigCap)
        {
            // A domed hubcap over the centre.
            m.color = new Color(0.88f, 0.89f, 0.92f);
            float r = MathF.Min(0.13f, inner - 0.01f);
            if (near) m.Lathe([new Vector2(hubX + 0.005f, r), new Vector2(hubX + 0.025f, r * 0.65f), new Vector2(hubX + 0.033f, 0.001f)], 8, false);
            else m.Lathe([new Vector2(hubX + 0.005f, r), new Vector2(hubX + 0.02f, r * 0.8f), new Vector2(hubX + 0.03f, r * 0.4f), new Vector2(hubX + 0.033f, 0.001f)], Segments, false);
        }
        else
        {
            m.color = new Color(0.2f, 0.2f, 0.22f);
            m.Ring(hubX + 0.006f, 0f, s.Hub * 0.35f, near ? 6 : 10, true);
        }
        return m.ToMesh("Rim_" + index.ToString(CultureInfo.InvariantCulture) + (near ? " near" : ""));
    }

    /// <summary>
    /// The tyre seen from a car length or more away: fourteen sides, no tread, and no band inside the bead
    /// where the disk covers it.
    /// </summary>
    private static Mesh NearTyreMesh(int index)
    {
        var m = new ModelMesh();
        float rOut = TyreRadius[index], w = TyreHalfWidth[index], b = Bulge[index], rIn = BeadRadius;
        float mid = rIn + (rOut - rIn) * 0.55f;
        Vector2[] profile =
        [
            new(w * 0.85f, rIn), new(w * (1 + b), mid), new(w * 0.82f, rOut), new(-w * 0.82f, rOut), new(-w * (1 + b), mid), new(-w * 0.85f, rIn),
        ];
        var sidewall = new Color(0.17f, 0.17f, 0.18f);
        var tread = new Color(0.09f, 0.09f, 0.1f);
        bool whitewall = index is 2 or 6;
        m.Lathe(profile, 14, false, null, (_, edge) => edge switch
        {
            2 => tread,
            0 when whitewall => new Color(0.92f, 0.92f, 0.9f),
            _ => sidewall,
        });
        return m.ToMesh(TyreName(index) + " near");
    }

    private static Mesh TyreMesh(int index, int segments, bool grooves)
    {
        var m = new ModelMesh();
        float rOut = TyreRadius[index], w = TyreHalfWidth[index], b = Bulge[index], rIn = BeadRadius;
        float sh = MathF.Min(0.04f, (rOut - rIn) * 0.3f), mid = rIn + (rOut - rIn) * 0.55f;
        Vector2[] profile =
        [
            new(w * 0.82f, rIn), new(w * 0.98f, rIn + 0.02f), new(w * (1 + b), mid), new(w * 0.96f, rOut - sh), new(w * 0.72f, rOut),
            new(-w * 0.72f, rOut), new(-w * 0.96f, rOut - sh), new(-w * (1 + b), mid), new(-w * 0.98f, rIn + 0.02f), new(-w * 0.82f, rIn),
        ];
        int period = TreadPeriod[index];
        float depth = TreadDepth[index];
        // Grooves are cut into the tread, so the outer radius stays where the wheel collider expects it.
        float Bump(int seg) => grooves && seg % period == 0 ? -depth : 0f;
        var sidewall = new Color(0.17f, 0.17f, 0.18f);
        var tread = new Color(0.09f, 0.09f, 0.1f);
        // Tyre 2 and the spare tyre 6 wear a white stripe on the sidewall.
        bool whitewall = index is 2 or 6;
        Color ColorOf(int seg, int edge) => edge switch
        {
            3 or 4 or 5 => tread,
            1 or 7 when whitewall => new Color(0.92f, 0.92f, 0.9f),
            _ => sidewall,
        };
        m.Lathe(profile, segments, true, (seg, point) => point is 4 or 5 ? Bump(seg) : 0f, ColorOf);

        // Close the steps between tread blocks of different height.
        m.color = tread;
        for (int s = 0; s < segments; s++)
        {
            float h0 = Bump(s), h1 = Bump((s + 1) % segments);
            if (MathF.Abs(h0 - h1) < 1e-6f) continue;
            float a = (s + 1) * MathF.Tau / segments;
            var tangent = new Vector3(0, -MathF.Sin(a), MathF.Cos(a)) * (h0 > h1 ? 1f : -1f);
            m.Quad(ModelMesh.Polar(w * 0.72f, rOut + h0, a), ModelMesh.Polar(-w * 0.72f, rOut + h0, a),
                ModelMesh.Polar(-w * 0.72f, rOut + h1, a), ModelMesh.Polar(w * 0.72f, rOut + h1, a), tangent);
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                m.Triangle(ModelMesh.Polar(side * w * 0.96f, rOut - sh, a), ModelMesh.Polar(side * w * 0.72f, rOut + h0, a),
                    ModelMesh.Polar(side * w * 0.72f, rOut + h1, a), tangent);
        }
        return m.ToMesh(TyreName(index));
    }

    /// <summary>The brake disc from a car length or more away: its outer face and hub only.</summary>
    private static Mesh NearBrakeDiscMesh()
    {
        var m = new ModelMesh { color = new Color(0.55f, 0.55f, 0.57f) };
        m.Ring(0.03f, 0.05f, 0.13f, 10, true);
        m.color = new Color(0.3f, 0.3f, 0.32f);
        m.Ring(0.045f, 0f, 0.05f, 6, true);
        return m.ToMesh("BrakeDisc near");
    }

    private static Mesh BrakeDiscMesh()
    {
        var m = new ModelMesh { color = new Color(0.55f, 0.55f, 0.57f) };
        m.Ring(0.03f, 0.05f, 0.13f, 20, true);
        m.Ring(0.01f, 0.05f, 0.13f, 20, false);
        m.Tube(0.01f, 0.03f, 0.13f, 20, false);
        m.color = new Color(0.3f, 0.3f, 0.32f);
        m.Ring(0.045f, 0f, 0.05f, 12, true);
        m.Tube(0.01f, 0.045f, 0.05f, 12, false);
        return m.ToMesh("BrakeDisc");
    }

    private static Mesh CaliperMesh()
    {
        var m = new ModelMesh();
        // Behind and above the axle, astride the disc.
        var centre = ModelMesh.Polar(0.02f, 0.115f, MathF.PI * 0.62f);
        m.Box(centre, new Vector3(0.05f, 0, 0), new Vector3(0, 0.06f, 0), new Vector3(0, 0, 0.1f));
        return m.ToMesh("Caliper");
    }

    // ---- Pictures for the chooser ----

    /// <summary>The chooser's picture of disk number <paramref name="index"/>: its face in a plain tyre.</summary>
    public static Sprite DiskIcon(int index)
    {
        var style = DiskStyle.Of(index);
        const float tyre = 0.3125f;
        var tex = IconPainter.Paint(128, 128, "Disk" + index.ToString(CultureInfo.InvariantCulture), (u, v) =>
        {
            float x = u * 2f - 1f, y = v * 2f - 1f;
            float r = MathF.Sqrt(x * x + y * y) * tyre;
            if (r > tyre) return Color.clear;
            if (r > DiskStyle.RimRadius) return r > tyre - 0.02f ? new Color(0.13f, 0.13f, 0.14f) : new Color(0.2f, 0.2f, 0.21f);
            float angle = MathF.Atan2(y, x);
            if (angle < 0) angle += MathF.Tau;
            float rr = r / DiskStyle.RimRadius;
            if (rr < style.Hub / DiskStyle.RimRadius * 0.35f) return new Color(0.35f, 0.36f, 0.38f);
            if (style.IsFace(rr, angle))
            {
                float shade = 0.72f + 0.2f * (y * 0.5f + 0.5f);
                return new Color(shade, shade * 1.01f, shade * 1.05f);
            }
            return new Color(0.08f, 0.08f, 0.09f);
        });
        return new Sprite(tex, "Disk" + index.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The chooser's picture of tyre number <paramref name="index"/>: its side with the tread around it.</summary>
    public static Sprite TyreIcon(int index)
    {
        float rOut = TyreRadius[index];
        int period = TreadPeriod[index];
        bool whitewall = index is 2 or 6;
        var tex = IconPainter.Paint(128, 128, "Tyre" + index.ToString(CultureInfo.InvariantCulture), (u, v) =>
        {
            float x = u * 2f - 1f, y = v * 2f - 1f;
            // Every tyre is drawn at the same outer size, so the sidewall's height tells the profiles apart.
            float r = MathF.Sqrt(x * x + y * y);
            if (r > 1f) return Color.clear;
            float bead = BeadRadius / rOut;
            if (r < bead) return r < bead * 0.25f ? new Color(0.3f, 0.31f, 0.33f) : new Color(0.62f, 0.64f, 0.67f);
            if (r > 0.9f)
            {
                float angle = MathF.Atan2(y, x) + MathF.PI;
                int seg = (int)(angle / MathF.Tau * 36f);
                return seg % period == 0 ? new Color(0.05f, 0.05f, 0.06f) : new Color(0.16f, 0.16f, 0.17f);
            }
            float across = (r - bead) / (0.9f - bead);
            if (whitewall && across is > 0.15f and < 0.4f) return new Color(0.92f, 0.92f, 0.9f);
            float shade = 0.16f + 0.06f * MathF.Sin(across * MathF.PI);
            return new Color(shade, shade, shade * 1.05f);
        });
        return new Sprite(tex, "Tyre" + index.ToString(CultureInfo.InvariantCulture));
    }
}
