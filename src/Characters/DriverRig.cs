/*
 * Assembles a jointed box figure from a look, working from the root down. Each joint is an empty
 * object placed relative to its parent joint, and the visible boxes hang on separate child
 * objects, so turning a joint carries everything further out along the limb. Lengths come from the
 * constants, widths mostly from the build, the head from its own scale, and overall height from
 * the scale on the model object. Nothing is kept between calls: each one makes its own objects,
 * meshes and material.
 */
namespace Avtopark.Characters;

/// <summary>
/// Builds a driver from boxes: a root at the soles facing +Z, a scaled "Model" under it, and named limb
/// pivots (hips, torso, head, shoulders, elbows, hips and knees) that <see cref="DriverAnimation"/> swings.
/// Each pivot sits at its joint, so turning it about X swings the limb forwards and backwards.
/// </summary>
public static class DriverRig
{
    /// <summary>
    /// These strings become the pivots' object names, so code that finds a limb by name depends on
    /// them. Limb, torso and head boxes add "Mesh" to the name, which keeps them distinct from
    /// their pivots.
    /// </summary>
    public const string Model = "Model";
    public const string Body = "Body";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string LeftArm = "LeftArm";
    public const string RightArm = "RightArm";
    public const string LeftForearm = "LeftForearm";
    public const string RightForearm = "RightForearm";
    public const string LeftLeg = "LeftLeg";
    public const string RightLeg = "RightLeg";
    public const string LeftShin = "LeftShin";
    public const string RightShin = "RightShin";

    // Proportions of a 1.8 m driver; other heights scale the whole model.
    private const float ReferenceHeight = 1.8f;
    /// <summary>
    /// Must equal ThighLength + ShinLength (0.45 + 0.45), or the soles leave the root's origin.
    /// </summary>
    private const float HipHeight = 0.9f;
    private const float ThighLength = 0.45f;
    private const float ShinLength = 0.45f;
    private const float PelvisHeight = 0.12f;
    private const float TorsoLength = 0.5f;
    private const float UpperArmLength = 0.3f;

    /// <summary>
    /// Builds the driver as a new active object in the current scene, with an <see cref="Animator"/> and a
    /// <see cref="DriverAnimation"/> on the root. The root carries no scale, so movers and colliders can go on it.
    /// </summary>
    public static GameObject Build(DriverLook look)
    {
        // Throws before any object exists, so a null look leaves nothing half built in the scene.
        ArgumentNullException.ThrowIfNull(look);
        // Out-of-range values are pulled in, not rejected: a build of 2 becomes 1.6.
        float b = Math.Clamp(look.build, 0.6f, 1.6f);
        float hs = Math.Clamp(look.headScale, 0.6f, 1.6f);
        // One white material serves every part because the colours are given to the boxes
        // themselves.
        var material = new Material(Color.white, "driver");

        var root = new GameObject(look.name);
        var model = Pivot(Model, root.transform, Vector3.Zero);
        // A height of 1.62 gives a scale of 0.9. Heights of 0.5 or less, zero and negatives
        // included, fall back to 1, so the model can't collapse or flip.
        model.localScale = Vector3.One * (look.height > 0.5f ? look.height / ReferenceHeight : 1f);

        var body = Pivot(Body, model, new Vector3(0f, HipHeight, 0f));
        // The extra 0.04 makes the box reach 0.02 into both the thighs and the torso, which closes
        // the seams.
        Part("Pelvis", body, material, MeshBuilder.Box(new Vector3(0.36f * b, PelvisHeight + 0.04f, 0.22f * b), look.trousersColor), new Vector3(0f, PelvisHeight / 2f, 0f));

        var torso = Pivot(Torso, body, new Vector3(0f, PelvisHeight, 0f));
        var torsoParts = new List<MeshPart>
        {
            MeshPart.At(MeshBuilder.Box(new Vector3(0.42f * b, TorsoLength, 0.24f * b), look.shirtColor), new Vector3(0f, TorsoLength / 2f, 0f)),
            // A darker collar band reads as a neckline from the chase distance.
            MeshPart.At(MeshBuilder.Box(new Vector3(0.2f, 0.04f, 0.2f * b + 0.02f), Shade(look.shirtColor, 0.7f)), new Vector3(0f, TorsoLength - 0.02f, 0f)),
        };
        // At build 1 the belly's back face lies at z 0.11, just inside the torso's front at 0.12,
        // so no gap shows; it sticks out by 0.09.
        if (look.belly)
            torsoParts.Add(MeshPart.At(MeshBuilder.Box(new Vector3(0.36f * b, 0.26f, 0.1f), look.shirtColor), new Vector3(0f, 0.17f, 0.12f * b + 0.04f)));
        Part("TorsoMesh", torso, material, MeshBuilder.Merge(torsoParts, "torso"), Vector3.Zero);

        var head = Pivot(Head, torso, new Vector3(0f, TorsoLength, 0f));
        Part("HeadMesh", head, material, HeadMesh(look, hs), Vector3.Zero);

        // Half the torso's width plus 0.06. The arm's own half width is 0.055, so at build 1 it
        // clears the torso by 0.005 as it swings.
        float shoulderX = 0.21f * b + 0.06f * b;
        // The driver faces +Z, so its left side is at negative X.
        foreach (var (armName, forearmName, side) in new[] { (LeftArm, LeftForearm, -1f), (RightArm, RightForearm, 1f) })
        {
            var arm = Pivot(armName, torso, new Vector3(side * shoulderX, TorsoLength - 0.05f, 0f));
            Part(armName + "Mesh", arm, material, MeshBuilder.Box(new Vector3(0.11f * b, UpperArmLength, 0.12f * b), look.shirtColor), new Vector3(0f, -UpperArmLength / 2f, 0f));
            var forearm = Pivot(forearmName, arm, new Vector3(0f, -UpperArmLength, 0f));
            // Forearm and hand share one mesh because there is no wrist joint; they overlap by
            // 0.01.
            Part(forearmName + "Mesh", forearm, material, MeshBuilder.Merge(
            [
                MeshPart.At(MeshBuilder.Box(new Vector3(0.09f * b, 0.26f, 0.1f * b), look.skinColor), new Vector3(0f, -0.13f, 0f)),
                MeshPart.At(MeshBuilder.Box(new Vector3(0.1f * b, 0.1f, 0.11f * b), Shade(look.skinColor, 0.95f)), new Vector3(0f, -0.3f, 0f)),
            ], "forearm"), Vector3.Zero);
        }

        foreach (var (legName, shinName, side) in new[] { (LeftLeg, LeftShin, -1f), (RightLeg, RightShin, 1f) })
        {
            var leg = Pivot(legName, body, new Vector3(side * 0.1f * b, 0f, 0f));
            Part(legName + "Mesh", leg, material, MeshBuilder.Box(new Vector3(0.16f * b, ThighLength, 0.18f * b), look.trousersColor), new Vector3(0f, -ThighLength / 2f, 0f));
            var shin = Pivot(shinName, leg, new Vector3(0f, -ThighLength, 0f));
            // The shoe spans -0.37 to -0.45, overlapping the trouser leg and ending exactly at the
            // sole. Its forward shift of 0.05 makes the toes point along +Z.
            Part(shinName + "Mesh", shin, material, MeshBuilder.Merge(
            [
                MeshPart.At(MeshBuilder.Box(new Vector3(0.14f * b, ShinLength - 0.06f, 0.16f * b), look.trousersColor), new Vector3(0f, -(ShinLength - 0.06f) / 2f, 0f)),
                MeshPart.At(MeshBuilder.Box(new Vector3(0.14f * b, 0.08f, 0.28f), look.shoeColor), new Vector3(0f, -ShinLength + 0.04f, 0.05f)),
            ], "shin"), Vector3.Zero);
        }

        // The components go on last, when the pivots they may look up already exist.
        root.AddComponent<Animator>();
        root.AddComponent<DriverAnimation>();
        return root;
    }

    private static Mesh HeadMesh(DriverLook look, float hs)
    {
        var dark = new Color(0.08f, 0.07f, 0.07f);
        float w = 0.22f * hs, h = 0.25f * hs, d = 0.24f * hs;
        // Adding half the height keeps the chin 0.06 above the neck joint at any scale, so a
        // bigger head grows upwards. The neck box reaches 0.08 and so always meets it.
        float centre = 0.06f + h / 2f;
        var parts = new List<MeshPart>
        {
            MeshPart.At(MeshBuilder.Box(new Vector3(0.1f, 0.08f, 0.1f), Shade(look.skinColor, 0.92f)), new Vector3(0f, 0.04f, 0f)),
            MeshPart.At(MeshBuilder.Box(new Vector3(w, h, d), look.skinColor), new Vector3(0f, centre, 0f)),
            MeshPart.At(MeshBuilder.Box(new Vector3(0.035f * hs, 0.035f * hs, 0.01f), dark), new Vector3(-0.05f * hs, centre + 0.03f * hs, d / 2f + 0.004f)),
            MeshPart.At(MeshBuilder.Box(new Vector3(0.035f * hs, 0.035f * hs, 0.01f), dark), new Vector3(0.05f * hs, centre + 0.03f * hs, d / 2f + 0.004f)),
            MeshPart.At(MeshBuilder.Box(new Vector3(0.04f * hs, 0.06f * hs, 0.04f * hs), Shade(look.skinColor, 0.9f)), new Vector3(0f, centre - 0.01f * hs, d / 2f + 0.02f * hs)),
            // Hair: a cap over the crown and a band down the back of the head.
            MeshPart.At(MeshBuilder.Box(new Vector3(w + 0.02f, 0.06f * hs, d + 0.02f), look.hairColor), new Vector3(0f, centre + h / 2f, -0.005f)),
            MeshPart.At(MeshBuilder.Box(new Vector3(w + 0.02f, h * 0.6f, 0.04f * hs), look.hairColor), new Vector3(0f, centre + h * 0.15f, -d / 2f - 0.01f)),
        };
        // At head scale 1 the nose ends 0.04 below the centre and the moustache starts at 0.0475,
        // so they don't overlap.
        if (look.moustache)
            parts.Add(MeshPart.At(MeshBuilder.Box(new Vector3(0.1f * hs, 0.025f * hs, 0.02f), look.hairColor), new Vector3(0f, centre - 0.06f * hs, d / 2f + 0.01f)));
        if (look.cap)
        {
            // Wider than the hair by 0.01 a side and higher on the crown (0.085 against 0.03 at
            // scale 1), so no hair pokes through the top.
            parts.Add(MeshPart.At(MeshBuilder.Box(new Vector3(w + 0.04f, 0.07f * hs, d + 0.04f), look.capColor), new Vector3(0f, centre + h / 2f + 0.05f * hs, 0f)));
            parts.Add(MeshPart.At(MeshBuilder.Box(new Vector3(w * 0.9f, 0.02f, 0.1f * hs), Shade(look.capColor, 0.8f)), new Vector3(0f, centre + h / 2f + 0.02f * hs, d / 2f + 0.05f * hs)));
        }
        return MeshBuilder.Merge(parts, "head");
    }

    /// <summary>A darker or lighter tone of a colour, keeping it opaque.</summary>
    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    private static Transform Pivot(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        // Passing false keeps the local values, so the new joint inherits the model's height scale
        // instead of cancelling it.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>
    /// Puts the mesh on its own child, so a box can be offset from the joint while the joint stays
    /// the centre of rotation.
    /// </summary>
    private static void Part(string name, Transform parent, Material material, Mesh mesh, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
