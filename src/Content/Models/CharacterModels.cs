/*
 * Turns a driver's name into three things: a jointed model, a round portrait and a standing
 * picture. All three begin at the same table of colours and flags, so a changed colour there shows
 * in each of them. The model is built from vertex-coloured boxes whose meshes are cached per
 * driver and reused by later builds, while the two pictures are painted afresh on each call. The
 * pictures repeat the model's proportions as separate numbers, so a change of shape has to be made
 * in both places.
 */
using Avtopark.Characters;

namespace Avtopark.Content.Models;

/// <summary>
/// The five drivers the player chooses from, built from simple blocks. Each driver's root stands on the
/// ground facing +Z; its limbs hang from pivots at the hips and shoulders ("LegL", "LegR", "ArmL",
/// "ArmR", under "Body" with "Torso" and "Head") so walk and idle animations can swing them.
/// </summary>
public static class CharacterModels
{
    /// <summary>The drivers in chooser order; "Tovan", the default driver, stands in the middle.</summary>
    public static readonly string[] Names = ["Mitya", "Lyuda", "Tovan", "Gosha", "Zina"];

    /// <summary>
    /// Skirt decides more than clothing: it also gives long hair and bare legs. A cap has no colour
    /// of its own and is drawn in Hair.
    /// </summary>
    private sealed record Look(Color Skin, Color Hair, Color Top, Color Legs, Color Shoes, bool Cap, bool Skirt, bool Stripes);

    /// <summary>
    /// The three flags at the end of each row are Cap, Skirt and Stripes, in that order. An unknown
    /// name throws, and since each caller looks up first, nothing is half built by then.
    /// </summary>
    private static Look LookOf(string name) => name switch
    {
        "Mitya" => new(new(0.93f, 0.76f, 0.62f), new(0.85f, 0.68f, 0.3f), new(0.95f, 0.95f, 0.97f), new(0.18f, 0.2f, 0.3f), new(0.1f, 0.1f, 0.1f), false, false, true),
        "Lyuda" => new(new(0.95f, 0.8f, 0.68f), new(0.55f, 0.2f, 0.12f), new(0.8f, 0.12f, 0.15f), new(0.8f, 0.12f, 0.15f), new(0.3f, 0.1f, 0.08f), false, true, false),
        "Tovan" => new(new(0.9f, 0.72f, 0.58f), new(0.25f, 0.18f, 0.12f), new(0.16f, 0.3f, 0.55f), new(0.22f, 0.22f, 0.25f), new(0.12f, 0.09f, 0.07f), true, false, false),
        "Gosha" => new(new(0.82f, 0.64f, 0.5f), new(0.12f, 0.1f, 0.09f), new(0.4f, 0.25f, 0.14f), new(0.12f, 0.14f, 0.2f), new(0.08f, 0.08f, 0.08f), false, false, false),
        "Zina" => new(new(0.96f, 0.82f, 0.72f), new(0.9f, 0.85f, 0.6f), new(0.2f, 0.48f, 0.3f), new(0.3f, 0.3f, 0.32f), new(0.15f, 0.12f, 0.1f), false, true, false),
        _ => throw new ArgumentException($"No driver named '{name}'", nameof(name)),
    };

    /// <summary>The driver called <paramref name="name"/>, about 1.75 m tall.</summary>
    public static GameObject Build(string name)
    {
        var look = LookOf(name);
        var root = new GameObject(name);
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        var mat = ModelLibrary.VertexColored;

        // Heights here are measured from the ground, because Body and the torso part both sit at
        // the root's origin. The shirt spans 1.22 ± 0.28, so 0.94 to 1.50.
        var torso = new ModelMesh { color = look.Top };
        torso.Box(new Vector3(0, 1.22f, 0), new Vector3(0.44f, 0, 0), new Vector3(0, 0.56f, 0), new Vector3(0, 0, 0.24f));
        if (look.Stripes)
        {
            // Stripes are centred at 1.05, 1.17, 1.29 and 1.41. They are 0.01 wider and deeper
            // than the shirt, so they stand 0.005 proud instead of sharing its surface.
            torso.color = new Color(0.15f, 0.25f, 0.55f);
            for (int i = 0; i < 4; i++)
                torso.Box(new Vector3(0, 1.05f + i * 0.12f, 0), new Vector3(0.45f, 0, 0), new Vector3(0, 0.04f, 0), new Vector3(0, 0, 0.25f));
        }
        if (look.Skirt)
        {
            // The skirt runs from 0.67 to 0.97, overlapping the shirt's lower 0.03 so that no gap
            // shows at the waist.
            torso.color = look.Legs;
            torso.Box(new Vector3(0, 0.82f, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0.3f, 0), new Vector3(0, 0, 0.3f));
        }
        torso.color = look.Skin;
        torso.Box(new Vector3(0, 1.53f, 0), new Vector3(0.1f, 0, 0), new Vector3(0, 0.08f, 0), new Vector3(0, 0, 0.1f));
        // The lambda runs only when this key is not yet cached, so a second build of the same
        // driver discards the faces gathered above and takes the stored mesh. Anything that alters
        // the shape must therefore be part of the key.
        ModelLibrary.Part("Torso", body.transform, ModelLibrary.Get("mesh:torso:" + name, () => torso.ToMesh(name + " Torso")), mat);

        // Head vertices are measured from the centre of the skull, which is lifted to 1.66 once
        // the part exists.
        var head = new ModelMesh { color = look.Skin };
        head.Add(MeshBuilder.Sphere(0.12f, 10, 6), Matrix4x4.Identity);
        head.color = look.Hair;
        if (look.Cap)
        {
            head.Add(MeshBuilder.Cylinder(0.125f, 0.07f, 10), Matrix4x4.CreateTranslation(0, 0.08f, 0));
            head.Box(new Vector3(0, 0.05f, 0.13f), new Vector3(0.2f, 0, 0), new Vector3(0, 0.015f, 0), new Vector3(0, 0, 0.09f));
        }
        else
        {
            // Scaling comes first, then the shift. The other way round, the 0.045 lift would
            // shrink to 0.0315.
            head.Add(MeshBuilder.Sphere(0.126f, 10, 6), Matrix4x4.CreateScale(1f, 0.7f, 1f) * Matrix4x4.CreateTranslation(0, 0.045f, -0.015f));
        }
        if (look.Skirt)
        {
            // Long hair as the portrait draws it: down the back of the head and beside the cheeks to the jaw.
            head.Box(new Vector3(0, -0.035f, -0.075f), new Vector3(0.265f, 0, 0), new Vector3(0, 0.2f, 0), new Vector3(0, 0, 0.11f));
            foreach (float x in (ReadOnlySpan<float>)[0.118f, -0.118f])
                head.Box(new Vector3(x, -0.03f, -0.005f), new Vector3(0.035f, 0, 0), new Vector3(0, 0.19f, 0), new Vector3(0, 0, 0.15f));
        }
        // Eyes reach z = 0.117, while the skull's surface there is at about 0.110, so they show in
        // front of the skin.
        head.color = new Color(0.08f, 0.07f, 0.07f);
        foreach (float x in (ReadOnlySpan<float>)[0.045f, -0.045f])
            head.Box(new Vector3(x, 0.015f, 0.112f), new Vector3(0.025f, 0, 0), new Vector3(0, 0.025f, 0), new Vector3(0, 0, 0.01f));
        var headObject = ModelLibrary.Part("Head", body.transform, ModelLibrary.Get("mesh:head:" + name, () => head.ToMesh(name + " Head")), mat);
        headObject.transform.localPosition = new Vector3(0, 1.66f, 0);

        // Left and right share one cached mesh per limb, and only the transforms differ. A limb
        // must stay symmetrical across X, since geometry made for the right side alone would be
        // dropped in favour of the left's.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string s = side < 0 ? "L" : "R";
            var leg = new ModelMesh { color = look.Skirt ? look.Skin : look.Legs };
            // Leg vertices hang below the hip pivot, so rotating the part swings it from the hip.
            // With the pivot at 0.9, the shoe's bottom at -0.90 lands exactly on the ground.
            leg.Box(new Vector3(0, -0.42f, 0), new Vector3(0.16f, 0, 0), new Vector3(0, 0.8f, 0), new Vector3(0, 0, 0.18f));
            leg.color = look.Shoes;
            leg.Box(new Vector3(0, -0.86f, 0.04f), new Vector3(0.17f, 0, 0), new Vector3(0, 0.08f, 0), new Vector3(0, 0, 0.27f));
            var legObject = ModelLibrary.Part("Leg" + s, body.transform, ModelLibrary.Get($"mesh:leg:{name}", () => leg.ToMesh(name + " Leg")), mat);
            legObject.transform.localPosition = new Vector3(side * 0.11f, 0.9f, 0);

            var arm = new ModelMesh { color = look.Top };
            arm.Box(new Vector3(0, -0.26f, 0), new Vector3(0.12f, 0, 0), new Vector3(0, 0.52f, 0), new Vector3(0, 0, 0.13f));
            arm.color = look.Skin;
            arm.Box(new Vector3(0, -0.58f, 0), new Vector3(0.1f, 0, 0), new Vector3(0, 0.12f, 0), new Vector3(0, 0, 0.11f));
            var armObject = ModelLibrary.Part("Arm" + s, body.transform, ModelLibrary.Get($"mesh:arm:{name}", () => arm.ToMesh(name + " Arm")), mat);
            armObject.transform.localPosition = new Vector3(side * 0.29f, 1.48f, 0);
            // The sign follows the side, so the shared arm mesh leans in mirrored directions.
            armObject.transform.localRotation = MathUtil.Euler(0, 0, side * 6f);
        }
        // The shadow hangs from the root, not Body, so moving Body leaves it on the ground.
        ModelLibrary.Shadow(root.transform, 0.7f, 0.7f);
        // Idle breathing in the chooser, the walk wherever the driver moves.
        root.AddComponent<Animator>();
        root.AddComponent<DriverAnimation>();
        return root;
    }

    /// <summary>The driver's face for the chooser's circle.</summary>
    public static Sprite Face(string name)
    {
        var look = LookOf(name);
        var tex = IconPainter.Paint(128, 128, name + " Face", (u, v) =>
        {
            // The first test that matches wins, so the order runs from front to back: hair before
            // face, eyes and mouth before skin, clothes and backdrop last.
            var p = new Vector2(u, v);
            if (!IconPainter.InEllipse(p, new(0.5f, 0.5f), new(0.5f, 0.5f))) return Color.clear;
            if (look.Cap && p.Y > 0.7f && IconPainter.InEllipse(p, new(0.5f, 0.62f), new(0.34f, 0.3f))) return look.Hair;
            if (look.Cap && p.Y is > 0.66f and < 0.71f && p.X is > 0.3f and < 0.8f) return look.Hair * 0.8f;
            if (!look.Cap && IconPainter.InEllipse(p, new(0.5f, 0.62f), new(0.33f, 0.3f)) && p.Y > 0.66f) return look.Hair;
            // Long hair begins 0.24 from the middle, just inside the face's half-width of 0.26, so
            // it overlaps the cheeks.
            if (!look.Cap && look.Skirt && p.Y is > 0.25f and < 0.7f && MathF.Abs(p.X - 0.5f) is > 0.24f and < 0.34f) return look.Hair;
            if (IconPainter.InEllipse(p, new(0.5f, 0.5f), new(0.26f, 0.3f)))
            {
                foreach (float ex in (ReadOnlySpan<float>)[0.41f, 0.59f])
                    if (IconPainter.InEllipse(p, new(ex, 0.54f), new(0.03f, 0.035f))) return new Color(0.1f, 0.08f, 0.08f);
                if (p.Y is > 0.35f and < 0.38f && MathF.Abs(p.X - 0.5f) < 0.08f) return new Color(0.6f, 0.25f, 0.25f);
                return look.Skin;
            }
            // The chin reaches down to 0.2 and was tested earlier, so it stays in front of the
            // collar.
            if (p.Y < 0.22f) return look.Top;
            return new Color(0.22f, 0.3f, 0.4f);
        });
        return new Sprite(tex, name + " Face");
    }

    /// <summary>The driver standing, for the chooser's idle picture.</summary>
    public static Sprite Idle(string name)
    {
        var look = LookOf(name);
        var tex = IconPainter.Paint(128, 256, name + " Idle", (u, v) =>
        {
            // Converts to the model's own units: x from -0.5 to 0.5 and y from 0 to 2, at 128
            // pixels per unit both ways, so figures are not stretched.
            float x = (u - 0.5f) * 1.0f, y = v * 2.0f;
            bool Rect(float x0, float x1, float y0, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;
            if (IconPainter.InEllipse(new(x, y), new(0, 1.66f), new(0.12f, 0.13f)))
                return look.Cap && y > 1.7f ? look.Hair : !look.Cap && y > 1.72f ? look.Hair : look.Skirt && MathF.Abs(x) > 0.085f ? look.Hair : look.Skin;
            // Fills the hair beside the jaw that lies outside the head's ellipse.
            if (look.Skirt && Rect(-0.135f, 0.135f, 1.57f, 1.7f) && MathF.Abs(x) > 0.085f) return look.Hair;
            if (Rect(-0.05f, 0.05f, 1.5f, 1.56f)) return look.Skin;
            // Each step of y * 25 is 0.04 high and every third is coloured, which gives the
            // model's stripe height and 0.12 spacing. For example, y = 1.10 gives 27, a stripe,
            // and y = 1.14 gives 28, plain shirt.
            if (Rect(-0.22f, 0.22f, 0.94f, 1.5f)) return look.Stripes && (int)(y * 25) % 3 == 0 ? new Color(0.15f, 0.25f, 0.55f) : look.Top;
            if (look.Skirt && Rect(-0.25f, 0.25f, 0.67f, 0.97f)) return look.Legs;
            // Limbs come after shirt and skirt, so clothing hides the tops of the legs, which
            // reach up to 0.94. Arms are drawn upright, without the model's tilt.
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                if (Rect(side * 0.29f - 0.06f, side * 0.29f + 0.06f, 0.96f, 1.48f)) return look.Top;
                if (Rect(side * 0.29f - 0.05f, side * 0.29f + 0.05f, 0.84f, 0.96f)) return look.Skin;
                if (Rect(side * 0.11f - 0.08f, side * 0.11f + 0.08f, 0.08f, 0.94f)) return look.Skirt ? look.Skin : look.Legs;
                if (Rect(side * 0.11f - 0.09f, side * 0.11f + 0.09f, 0.0f, 0.08f)) return look.Shoes;
            }
            return Color.clear;
        });
        return new Sprite(tex, name + " Idle");
    }
}
