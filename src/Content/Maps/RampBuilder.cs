namespace Avtopark.Content.Maps;

/// <summary>Ramps, kickers and platforms that cars drive on (part of the driven surface, so they collide).</summary>
internal static class RampBuilder
{
    private static readonly Color Lip = new(0.95f, 0.55f, 0.12f);
    private static readonly Color Dark = new(0.18f, 0.18f, 0.2f);

    /// <summary>
    /// A wedge whose low edge is at <paramref name="foot"/> and which rises along <paramref name="yaw"/> to
    /// <paramref name="height"/> over <paramref name="length"/>; a marker named "Ramp" is left at its lip.
    /// </summary>
    public static void Ramp(MapContext ctx, Vector3 foot, float yaw, float width, float length, float height)
    {
        var rot = Quaternion.Euler(0f, yaw, 0f);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        float hw = width * 0.5f;
        var m = ctx.materials.solid;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var slopeUp = Vector3.Normalize(Vector3.UnitY * length - forward * height);
        // Striped driving surface: orange and dark bands across the slope.
        int bands = Math.Max(2, (int)(length / 1.5f));
        for (int k = 0; k < bands; k++)
        {
            float z0 = length * k / bands, z1 = length * (k + 1) / bands;
            var c = k == bands - 1 || k % 2 == 0 ? Lip : Dark;
            ctx.batch.Quad(m, true, P(-hw, height * z0 / length, z0), P(-hw, height * z1 / length, z1), P(hw, height * z1 / length, z1), P(hw, height * z0 / length, z0), slopeUp, c);
        }
        var side = new Color(0.5f, 0.5f, 0.52f);
        ctx.batch.Triangle(m, true, P(-hw, 0, 0), P(-hw, 0, length), P(-hw, height, length), -right, side);
        ctx.batch.Triangle(m, true, P(hw, 0, 0), P(hw, 0, length), P(hw, height, length), right, side);
        ctx.batch.Quad(m, true, P(-hw, 0, length), P(-hw, height, length), P(hw, height, length), P(hw, 0, length), forward, side * 0.8f);
        // A strip along the lip that glows at night, so the take-off shows in the dark.
        float lift = 0.02f;
        ctx.batch.Quad(ctx.materials.lamps, false, P(-hw, height * (length - 0.4f) / length + lift, length - 0.4f), P(-hw, height + lift, length),
            P(hw, height + lift, length), P(hw, height * (length - 0.4f) / length + lift, length - 0.4f), slopeUp, Color.white);
        var marker = ctx.Marker("Ramp", ctx.Group(MapNames.Ramps), P(0, height, length), forward);
        marker.transform.localScale = Vector3.One;
    }

    /// <summary>
    /// A half-pipe running along <paramref name="along"/> (a unit vector on the ground) from
    /// <paramref name="start"/> for <paramref name="length"/> metres: a flat floor and two curved walls that
    /// rise to <paramref name="wallHeight"/>, with a glowing coping along each top edge. Both ends are open
    /// to drive in; the walls are driven surface.
    /// </summary>
    public static void HalfPipe(MapContext ctx, Vector3 start, Vector3 along, float length, float floorWidth, float wallHeight)
    {
        var m = ctx.materials.solid;
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        var end = start + along * length;
        const int steps = 7;
        // The profile across the pipe from the left coping down to the floor and up to the right coping.
        var profile = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI / 2f * i / steps;
            profile.Add(new Vector2(-floorWidth / 2f - wallHeight * MathF.Cos(a), wallHeight * (1f - MathF.Sin(a))));
        }
        for (int i = steps; i >= 0; i--)
        {
            float a = MathF.PI / 2f * i / steps;
            profile.Add(new Vector2(floorWidth / 2f + wallHeight * MathF.Cos(a), wallHeight * (1f - MathF.Sin(a))));
        }
        Vector3 At(Vector3 from, Vector2 p) => from + across * p.X + Vector3.UnitY * p.Y;
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var a = profile[i];
            var b = profile[i + 1];
            // Faces look into the pipe: towards its axis and up.
            var inward = Vector3.Normalize(-across * ((a.X + b.X) * 0.5f) + Vector3.UnitY * (wallHeight * 1.2f - (a.Y + b.Y) * 0.5f));
            var shade = i % 2 == 0 ? new Color(0.62f, 0.64f, 0.68f) : new Color(0.55f, 0.57f, 0.61f);
            ctx.batch.Quad(m, true, At(start, a), At(end, a), At(end, b), At(start, b), inward, shade);
        }
        foreach (float sideSign in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = sideSign * (floorWidth / 2f + wallHeight);
            var outward = across * sideSign;
            // The back of the wall, a deck along its top and the glowing coping at the edge.
            ctx.batch.Quad(m, true, At(start, new Vector2(x + sideSign * 1.5f, 0f)), At(end, new Vector2(x + sideSign * 1.5f, 0f)),
                At(end, new Vector2(x + sideSign * 1.5f, wallHeight)), At(start, new Vector2(x + sideSign * 1.5f, wallHeight)), outward, Dark);
            ctx.batch.Quad(m, true, At(start, new Vector2(x, wallHeight)), At(end, new Vector2(x, wallHeight)),
                At(end, new Vector2(x + sideSign * 1.5f, wallHeight)), At(start, new Vector2(x + sideSign * 1.5f, wallHeight)), Vector3.UnitY, Dark * 1.4f);
            ctx.batch.Quad(ctx.materials.lamps, false, At(start, new Vector2(x, wallHeight + 0.03f)), At(end, new Vector2(x, wallHeight + 0.03f)),
                At(end, new Vector2(x + sideSign * 0.3f, wallHeight + 0.03f)), At(start, new Vector2(x + sideSign * 0.3f, wallHeight + 0.03f)), Vector3.UnitY, Color.white);
            // The end faces of the wall between its curve and its back.
            foreach (var (face, facing) in (ReadOnlySpan<(Vector3, Vector3)>)[(start, -along), (end, along)])
            {
                for (int i = 0; i < steps; i++)
                {
                    var a = profile[sideSign < 0 ? i : profile.Count - 1 - i];
                    var b = profile[sideSign < 0 ? i + 1 : profile.Count - 2 - i];
                    var backA = new Vector2(x + sideSign * 1.5f, a.Y);
                    var backB = new Vector2(x + sideSign * 1.5f, b.Y);
                    ctx.batch.Quad(m, false, At(face, a), At(face, b), At(face, backB), At(face, backA), facing, Dark * 1.2f);
                }
            }
        }
        ctx.Marker("HalfPipe", ctx.Group(MapNames.Ramps), start + along * (length / 2f), along);
    }

    /// <summary>A flat platform on legs with the centre of its top at <paramref name="topCenter"/>; a box collider for its body.</summary>
    public static void Platform(MapContext ctx, Vector3 topCenter, Vector3 size, float yaw, Color color)
    {
        var center = topCenter - new Vector3(0, size.Y * 0.5f, 0);
        ctx.batch.Box(ctx.materials.solid, false, center, size, yaw, color, bottom: true, top: ctx.Vary(color, 0.05f) * 1.1f);
        ctx.Collider("Platform", ctx.Group(MapNames.Ramps), center, size, yaw, barrier: false);
    }
}
