/*
 * Adds trees, lamps, benches, posts and traffic lights to the map by writing their triangles into
 * ctx.batch, so the visible parts get no game objects of their own. A few shared unit-sized meshes
 * are stretched by a matrix for each use, while flat parts go in as boxes, quads or triangles.
 * Tree picks a shape from the theme; the palm is put together from Segment for its trunk and Frond
 * for its leaves, and the pine from Cone. Collision is separate from the drawing: trees, lamps and
 * traffic lights ask ctx for a simple box, while benches and posts have none. Only the street lamp
 * also creates a game object, for its Light.
 */
namespace Avtopark.Content.Maps;

/// <summary>Trees, street lamps and street furniture, merged into the map's batches.</summary>
internal static class PropBuilder
{
    // A trunk's foot is in the ground and its top in the crown: it needs no ends.
    private static readonly Mesh Trunk = MeshBuilder.Cylinder(0.22f, 1f, 6, caps: false);
    /// <summary>
    /// The radius is 1, so the scale in a matrix is the finished radius in world units; the same
    /// mesh serves for leafy crowns and, at 0.17, for coconuts.
    /// </summary>
    private static readonly Mesh Crown = MeshBuilder.Sphere(1f, 7, 4);
    // A lamp post's foot is in the pavement and its top under the arm: no ends.
    private static readonly Mesh Pole = MeshBuilder.Cylinder(0.12f, 1f, 6, caps: false);

    /// <summary>
    /// The foot is the point on the surface where the tree stands, so the caller must already have
    /// worked out its height. Pass collider as false for trees that cars need not hit.
    /// </summary>
    public static void Tree(MapContext ctx, Vector3 foot, float scale, bool collider = true)
    {
        var th = ctx.theme;
        var m = ctx.materials.solid;
        switch (th.trees)
        {
            case TreeKind.Pine:
            {
                float h = 7f * scale;
                // The unit cylinder is centred on its origin, so it is scaled first and then
                // lifted by about half its new height. The trunk spans from just under the foot to
                // 0.345 h, which ends inside the lowest tier, whose base is at 0.22 h.
                ctx.batch.Mesh(m, false, Trunk, Matrix4x4.CreateScale(1f, h * 0.35f, 1f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, h * 0.17f, 0)), ctx.Vary(th.trunk));
                var green = ctx.Vary(th.foliage, 0.1f);
                for (int k = 0; k < 3; k++)
                {
                    // Tiers start at 0.22, 0.44 and 0.66 of h and are each 0.38 h tall, so each
                    // one hides the tip of the tier below. At scale 1 the radii are 2.1, 1.53 and
                    // 0.97.
                    float y0 = h * (0.22f + k * 0.22f), r = 2.1f * scale * (1f - k * 0.27f);
                    // In snow the top tier is mostly white and the lower two are only dusted.
                    var c = th.snow && k == 2 ? Color.Lerp(green, Color.white, 0.7f) : th.snow ? Color.Lerp(green, Color.white, 0.25f) : green;
                    Cone(ctx, m, foot + new Vector3(0, y0, 0), r, h * 0.38f, 7, c);
                }
                break;
            }
            case TreeKind.Palm:
                Palm(ctx, foot, scale);
                break;
            default:
            {
                float h = 3.2f * scale;
                ctx.batch.Mesh(m, false, Trunk, Matrix4x4.CreateScale(1f, h, 1f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, h * 0.5f, 0)), ctx.Vary(th.trunk));
                var c = ctx.Vary(th.foliage, 0.12f);
                if (th.snow) c = Color.Lerp(c, Color.white, 0.6f);
                float r = 2f * scale;
                // At scale 1 the trunk ends at 3.2 and the crown is centred at 4.6 with a half
                // height of 2.3, so its underside at 2.3 swallows the open trunk top. The random
                // turn keeps the facets of neighbouring trees from lining up.
                ctx.batch.Mesh(m, false, Crown, Matrix4x4.CreateScale(r, r * 1.15f, r) * Matrix4x4.CreateRotationY(ctx.Range(0f, 3f)) * Matrix4x4.CreateTranslation(foot + new Vector3(0, h + r * 0.7f, 0)), c);
                break;
            }
        }
        // The box does not grow with scale: it covers the lowest 3 units round the foot, leaving
        // the crown and the leaning top of a palm without collision.
        if (collider) ctx.Collider("Tree", ctx.Group("Trees"), foot + new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f), 0f);
    }

    /// <summary>
    /// A palm: a ringed trunk that leans and curves as it tapers, a crown of drooping fronds with a
    /// green V-shaped blade along each rib (seen from above and below), and coconuts under the crown.
    /// </summary>
    private static void Palm(MapContext ctx, Vector3 foot, float scale)
    {
        var th = ctx.theme;
        var m = ctx.materials.solid;
        float h = 8f * scale;
        float lean = ctx.Range(0f, 360f) * MathUtil.Deg2Rad;
        var leanDir = new Vector3(MathF.Cos(lean), 0f, MathF.Sin(lean));
        const int segments = 5;
        var at = foot;
        var bark = ctx.Vary(th.trunk);
        for (int i = 0; i < segments; i++)
        {
            // The trunk bends away more and more towards the top.
            float u = (i + 1f) / segments;
            // Measured from the foot each time, not added up. With u squared, a palm of scale 1
            // leans 0.05 at the first joint and 1.28 at the top, 8 up.
            var next = foot + Vector3.UnitY * h * u + leanDir * h * 0.16f * u * u;
            float radius = 1.15f - 0.45f * u;
            var ring = i % 2 == 0 ? bark : bark * 0.86f;
            // The radius multiplies the mesh's own 0.22 and ignores scale, so taller palms are not
            // thicker. Each piece starts where the last one ended.
            ctx.batch.Mesh(m, false, Trunk, Segment(at, next, radius * 1.08f), ring.WithAlpha(1f));
            at = next;
        }
        var top = at;
        for (int k = 0; k < 2; k++)
        {
            float a = k * MathF.PI + lean;
            var nut = top + new Vector3(MathF.Cos(a) * 0.28f, -0.35f, MathF.Sin(a) * 0.28f) * scale;
            ctx.batch.Mesh(m, false, Crown, Matrix4x4.CreateScale(0.17f * scale) * Matrix4x4.CreateTranslation(nut), new Color(0.36f, 0.24f, 0.12f));
        }

        int fronds = 7;
        float spin = ctx.Range(0f, 45f);
        for (int k = 0; k < fronds; k++)
        {
            // Seven fronds sit about 51 degrees apart; with 8 degrees of jitter either way,
            // neighbours stay at least 35 degrees apart.
            float yaw = (spin + k * 360f / fronds + ctx.Range(-8f, 8f)) * MathUtil.Deg2Rad;
            var along = new Vector3(MathF.Cos(yaw), 0f, MathF.Sin(yaw));
            var side = new Vector3(-along.Z, 0f, along.X);
            Frond(ctx, m, top, along, side, scale * ctx.Range(0.85f, 1.1f), ctx.Range(20f, 45f), ctx.Vary(th.foliage, 0.12f));
        }
    }

    /// <summary>One frond: a rib that rises, then droops under its own weight, with a blade folded along it.</summary>
    private static void Frond(MapContext ctx, Material m, Vector3 start, Vector3 along, Vector3 side, float scale, float rise, Color green)
    {
        // Half-widths of the blade at the end of each rib piece. The array's length also sets the
        // number of pieces, so adding an entry lengthens the frond by one step.
        float[] width = [0.2f, 0.65f, 0.75f, 0.5f, 0.08f];
        float step = 0.95f * scale;
        float pitch = rise;
        var p = start;
        // All three start at one point, so the first pair of quads narrows to triangles at the
        // crown.
        Vector3 prevL = p, prevR = p, prevC = p;
        for (int i = 0; i < width.Length; i++)
        {
            float pr = pitch * MathUtil.Deg2Rad;
            var dir = along * MathF.Cos(pr) + Vector3.UnitY * MathF.Sin(pr);
            var next = p + dir * step;
            float w = width[i] * scale;
            // The blade's edges hang below the rib: a shallow V.
            var c = next;
            var l = next + side * w - Vector3.UnitY * w * 0.35f;
            var r = next - side * w - Vector3.UnitY * w * 0.35f;
            var shade = i % 2 == 0 ? green : green * 0.9f;
            var up = Vector3.UnitY + dir * 0.1f;
            // Both passes use the same corners and differ only in the facing vector, which gives
            // the thin blade an upper and a lower side.
            foreach (var face in (ReadOnlySpan<Vector3>)[up, -up])
            {
                ctx.batch.Quad(m, false, prevC, c, l, prevL, face, shade.WithAlpha(1f));
                ctx.batch.Quad(m, false, prevC, prevR, r, c, face, shade.WithAlpha(1f));
            }
            prevL = l;
            prevR = r;
            prevC = c;
            p = next;
            // Applied after the piece is drawn: a rise of 30 gives pitches of 30, 4, -22, -48 and
            // -74 degrees.
            pitch -= 26f;
        }
    }

    /// <summary>The trunk mesh (a unit-high cylinder round its centre) stretched from one point to another.</summary>
    private static Matrix4x4 Segment(Vector3 from, Vector3 to, float radius)
    {
        // The two points must differ, because the length is divided by below.
        var d = to - from;
        float len = d.Length();
        var dir = d / len;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // For a vertical piece the cross product is almost zero and normalizing it would give NaN,
        // so no turn is made. The clamp keeps rounding from pushing the dot product past 1, where
        // Acos also gives NaN.
        var turn = axis.LengthSquared() < 1e-8f
            ? Matrix4x4.Identity
            : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f)));
        return Matrix4x4.CreateScale(radius, len, radius) * turn * Matrix4x4.CreateTranslation((from + to) * 0.5f);
    }

    /// <summary>A faceted cone standing on its base centre.</summary>
    public static void Cone(MapContext ctx, Material m, Vector3 baseCenter, float radius, float height, int sides, Color color)
    {
        var tip = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var p1 = baseCenter + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            // Points away from the axis and somewhat up, more so for a flat cone. The height must
            // not be zero.
            var outward = (p0 + p1) * 0.5f - baseCenter + new Vector3(0, radius * radius / height * 0.5f, 0);
            ctx.batch.Triangle(m, false, p0, tip, p1, outward, ctx.Vary(color, 0.05f));
            // A darker underside closes the cone, since the tiers of a pine are seen from below.
            ctx.batch.Triangle(m, false, p0, p1, baseCenter, -Vector3.UnitY, color * 0.7f);
        }
    }

    /// <summary>
    /// A street lamp standing at <paramref name="foot"/> with its arm reaching over the road along
    /// <paramref name="towardRoad"/>. Its light is off until the night look turns it on.
    /// </summary>
    public static void StreetLamp(MapContext ctx, Vector3 foot, Vector3 towardRoad, float height = 7f)
    {
        var m = ctx.materials.solid;
        var grey = new Color(0.32f, 0.33f, 0.35f);
        ctx.batch.Mesh(m, false, Pole, Matrix4x4.CreateScale(1f, height, 1f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, height * 0.5f, 0)), grey);
        // Yaw 0 looks along +Z, so a direction of (1, 0, 0) gives 90 degrees. The direction must
        // be level and of unit length, because it is also multiplied by the arm's reach of 2.
        float yaw = MathF.Atan2(towardRoad.X, towardRoad.Z) * MathUtil.Rad2Deg;
        var armEnd = foot + towardRoad * 2f + new Vector3(0, height, 0);
        ctx.batch.Box(m, false, foot + towardRoad * 1f + new Vector3(0, height - 0.05f, 0), new Vector3(0.12f, 0.12f, 2.1f), yaw, grey);
        ctx.batch.Box(m, false, armEnd + new Vector3(0, -0.08f, 0), new Vector3(0.5f, 0.16f, 0.8f), yaw, grey);
        // The underside is asked for explicitly because the glowing panel is seen from the road
        // below.
        ctx.batch.Box(ctx.materials.lamps, false, armEnd + new Vector3(0, -0.2f, 0), new Vector3(0.4f, 0.08f, 0.65f), yaw, new Color(0.95f, 0.92f, 0.8f), bottom: true);

        var go = new GameObject("StreetLight");
        go.transform.SetParent(ctx.Group(MapNames.StreetLights), false);
        go.transform.position = armEnd + new Vector3(0, -0.5f, 0);
        go.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = ctx.theme.lampColor;
        light.range = height * 2.9f;
        light.intensity = 2.2f;
        light.enabled = false;
        // The list is how the light can be found again to be switched on; the batched lamp
        // geometry holds no link to it.
        ctx.streetLights.Add(light);
        ctx.Collider("LampPost", ctx.Group(MapNames.StreetLights), foot + new Vector3(0, 1.5f, 0), new Vector3(0.3f, 3f, 0.3f), 0f);
    }

    public static void Bench(MapContext ctx, Vector3 foot, float yaw)
    {
        var m = ctx.materials.solid;
        var wood = new Color(0.55f, 0.38f, 0.22f);
        var rot = Quaternion.Euler(0, yaw, 0);
        ctx.batch.Box(m, false, foot + new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), yaw, wood);
        // The backrest sits on the bench's local -Z side, so its offset must be rotated by yaw
        // too; at yaw 0 the sitter faces +Z.
        ctx.batch.Box(m, false, foot + Vector3.Transform(new Vector3(0, 0.8f, -0.22f), rot), new Vector3(1.8f, 0.4f, 0.06f), yaw, wood);
        ctx.batch.Box(m, false, foot + new Vector3(0, 0.22f, 0), new Vector3(1.5f, 0.44f, 0.35f), yaw, new Color(0.25f, 0.25f, 0.27f));
    }

    /// <summary>A short post at the kerb (bollard or bin): small things the town is full of.</summary>
    public static void Post(MapContext ctx, Vector3 foot, Color color, float height = 0.9f)
        => ctx.batch.Box(ctx.materials.solid, false, foot + new Vector3(0, height * 0.5f, 0), new Vector3(0.35f, height, 0.35f), 45f, color);

    /// <summary>A traffic light on the corner of a crossing, looking along <paramref name="facing"/>.</summary>
    public static void TrafficLight(MapContext ctx, Vector3 foot, Vector3 facing)
    {
        var m = ctx.materials.solid;
        float yaw = MathF.Atan2(facing.X, facing.Z) * MathUtil.Rad2Deg;
        ctx.batch.Mesh(m, false, Pole, Matrix4x4.CreateScale(0.8f, 3.6f, 0.8f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 1.8f, 0)), new Color(0.2f, 0.21f, 0.22f));
        var head = foot + new Vector3(0, 3.9f, 0);
        ctx.batch.Box(m, false, head, new Vector3(0.4f, 1.1f, 0.3f), yaw, new Color(0.12f, 0.12f, 0.13f));
        // Normalized because it is scaled to an exact offset: the housing's front is at 0.15 and a
        // lamp reaches from 0.14 to 0.18, so it stands slightly proud of it.
        var f = Vector3.Normalize(facing);
        Color[] lamps = [new(0.9f, 0.15f, 0.1f), new(0.95f, 0.7f, 0.1f), new(0.2f, 0.85f, 0.3f)];
        for (int k = 0; k < 3; k++)
            ctx.batch.Box(ctx.materials.sign, false, head + f * 0.16f + new Vector3(0, 0.33f - k * 0.33f, 0), new Vector3(0.2f, 0.2f, 0.04f), yaw, lamps[k]);
        ctx.Collider("TrafficLight", ctx.Group(MapNames.StreetLights), foot + new Vector3(0, 1.5f, 0), new Vector3(0.3f, 3f, 0.3f), 0f);
    }
}
