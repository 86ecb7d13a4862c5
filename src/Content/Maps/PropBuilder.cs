namespace Avtopark.Content.Maps;

/// <summary>Trees, street lamps and street furniture, merged into the map's batches.</summary>
internal static class PropBuilder
{
    private static readonly Mesh Trunk = MeshBuilder.Cylinder(0.22f, 1f, 6);
    private static readonly Mesh Crown = MeshBuilder.Sphere(1f, 7, 4);
    private static readonly Mesh Pole = MeshBuilder.Cylinder(0.12f, 1f, 6);

    public static void Tree(MapContext ctx, Vector3 foot, float scale, bool collider = true)
    {
        var th = ctx.theme;
        var m = ctx.materials.solid;
        switch (th.trees)
        {
            case TreeKind.Pine:
            {
                float h = 7f * scale;
                ctx.batch.Mesh(m, false, Trunk, Matrix4x4.CreateScale(1f, h * 0.35f, 1f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, h * 0.17f, 0)), ctx.Vary(th.trunk));
                var green = ctx.Vary(th.foliage, 0.1f);
                for (int k = 0; k < 3; k++)
                {
                    float y0 = h * (0.22f + k * 0.22f), r = 2.1f * scale * (1f - k * 0.27f);
                    var c = th.snow && k == 2 ? Color.Lerp(green, Color.white, 0.7f) : th.snow ? Color.Lerp(green, Color.white, 0.25f) : green;
                    Cone(ctx, m, foot + new Vector3(0, y0, 0), r, h * 0.38f, 7, c);
                }
                break;
            }
            case TreeKind.Palm:
            {
                float h = 8f * scale;
                ctx.batch.Mesh(m, false, Trunk, Matrix4x4.CreateScale(0.8f, h, 0.8f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, h * 0.5f, 0)), ctx.Vary(th.trunk));
                var top = foot + new Vector3(0, h, 0);
                float spin = ctx.Range(0f, 60f);
                for (int k = 0; k < 6; k++)
                {
                    var rot = Quaternion.Euler(22f, spin + k * 60f, 0f);
                    var dir = Vector3.Transform(Vector3.UnitZ, rot);
                    ctx.batch.Box(m, false, top + dir * 1.6f * scale - new Vector3(0, 0.35f, 0), new Vector3(0.9f * scale, 0.08f, 3.2f * scale), spin + k * 60f, ctx.Vary(th.foliage, 0.12f));
                }
                break;
            }
            default:
            {
                float h = 3.2f * scale;
                ctx.batch.Mesh(m, false, Trunk, Matrix4x4.CreateScale(1f, h, 1f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, h * 0.5f, 0)), ctx.Vary(th.trunk));
                var c = ctx.Vary(th.foliage, 0.12f);
                if (th.snow) c = Color.Lerp(c, Color.white, 0.6f);
                float r = 2f * scale;
                ctx.batch.Mesh(m, false, Crown, Matrix4x4.CreateScale(r, r * 1.15f, r) * Matrix4x4.CreateRotationY(ctx.Range(0f, 3f)) * Matrix4x4.CreateTranslation(foot + new Vector3(0, h + r * 0.7f, 0)), c);
                break;
            }
        }
        if (collider) ctx.Collider("Tree", ctx.Group("Trees"), foot + new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3f, 0.5f), 0f);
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
            var outward = (p0 + p1) * 0.5f - baseCenter + new Vector3(0, radius * radius / height * 0.5f, 0);
            ctx.batch.Triangle(m, false, p0, tip, p1, outward, ctx.Vary(color, 0.05f));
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
        float yaw = MathF.Atan2(towardRoad.X, towardRoad.Z) * MathUtil.Rad2Deg;
        var armEnd = foot + towardRoad * 2f + new Vector3(0, height, 0);
        ctx.batch.Box(m, false, foot + towardRoad * 1f + new Vector3(0, height - 0.05f, 0), new Vector3(0.12f, 0.12f, 2.1f), yaw, grey);
        ctx.batch.Box(m, false, armEnd + new Vector3(0, -0.08f, 0), new Vector3(0.5f, 0.16f, 0.8f), yaw, grey);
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
        ctx.streetLights.Add(light);
        ctx.Collider("LampPost", ctx.Group(MapNames.StreetLights), foot + new Vector3(0, 1.5f, 0), new Vector3(0.3f, 3f, 0.3f), 0f);
    }

    public static void Bench(MapContext ctx, Vector3 foot, float yaw)
    {
        var m = ctx.materials.solid;
        var wood = new Color(0.55f, 0.38f, 0.22f);
        var rot = Quaternion.Euler(0, yaw, 0);
        ctx.batch.Box(m, false, foot + new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), yaw, wood);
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
        var f = Vector3.Normalize(facing);
        Color[] lamps = [new(0.9f, 0.15f, 0.1f), new(0.95f, 0.7f, 0.1f), new(0.2f, 0.85f, 0.3f)];
        for (int k = 0; k < 3; k++)
            ctx.batch.Box(ctx.materials.sign, false, head + f * 0.16f + new Vector3(0, 0.33f - k * 0.33f, 0), new Vector3(0.2f, 0.2f, 0.04f), yaw, lamps[k]);
        ctx.Collider("TrafficLight", ctx.Group(MapNames.StreetLights), foot + new Vector3(0, 1.5f, 0), new Vector3(0.3f, 3f, 0.3f), 0f);
    }
}
