namespace Avtopark.Content.Models;

/// <summary>
/// Folds a car's parts that never move against its body and never change colour by themselves (panels,
/// trim, the stripes, a roof bar's base) into one mesh per material on the car's root, and switches the
/// folded parts' own renderers off: a car near the camera then costs a few draws instead of one per part.
/// A plain material (one that differs from a white one among the parts only in its colour) joins the white
/// one's mesh with its colour painted into the vertices, which draws the same. A part left out at a
/// distance keeps that: the merged mesh swaps to one without it from that distance on.
/// </summary>
public static class StaticParts
{
    /// <summary>The name of the merged objects: this plus the material's name.</summary>
    public const string Prefix = "Merged ";

    /// <summary>
    /// Merges <paramref name="parts"/> under <paramref name="car"/>; returns the renderers made. With
    /// <paramref name="painted"/> every plain part (no texture, no glow) joins one matte mesh in its own colour,
    /// whatever its shine: for a car whose paint and wheels never change and that is never seen close up.
    /// </summary>
    public static List<MeshRenderer> Merge(Transform car, IEnumerable<MeshRenderer> parts, bool painted = false)
    {
        Matrix4x4.Invert(car.localToWorldMatrix, out var toCar);
        var groups = new Dictionary<Material, List<(MeshRenderer renderer, MeshPart part)>>();
        var order = new List<Material>();
        var candidates = parts.Where(Mergeable).ToList();
        var whites = candidates.Select(r => r.sharedMaterial!).Where(m => m.color == Color.white).Distinct().ToList();
        foreach (var r in candidates)
        {
            var mat = r.sharedMaterial!;
            var part = new MeshPart(r.Mesh!, r.transform.localToWorldMatrix * toCar);
            if (painted && Plain(mat))
            {
                part = part with { Mesh = Painted(part.Mesh, mat.color) };
                mat = ModelLibrary.VertexColored;
            }
            else if (mat.color != Color.white && whites.FirstOrDefault(w => SameSurface(w, mat)) is { } white && AllWhite(part.Mesh))
            {
                part = part with { Tint = mat.color };
                mat = white;
            }
            if (!groups.TryGetValue(mat, out var list))
            {
                groups[mat] = list = new();
                order.Add(mat);
            }
            list.Add((r, part));
        }

        var made = new List<MeshRenderer>();
        foreach (var mat in order)
        {
            var group = groups[mat];
            // Parts that change at some distance (left out, or a coarser stand-in drawn) must all change at
            // the same one; the others stay as they are.
            float at = group.Select(g => SwitchDistance(g.renderer)).FirstOrDefault(d => d > 0f);
            group.RemoveAll(g => SwitchDistance(g.renderer) is > 0f and var d && d != at);
            if (group.Count < 2) continue;

            var go = new GameObject(Prefix + mat.name);
            go.layer = group[0].renderer.gameObject.layer;
            go.transform.SetParent(car, false);
            var mesh = Merged(group.Select(g => g.part).ToList(), go.name);
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var merged = go.AddComponent<MeshRenderer>();
            merged.sharedMaterial = mat;
            merged.castShadows = group.Any(g => g.renderer.castShadows);
            merged.receiveShadows = group[0].renderer.receiveShadows;
            // What is left from that distance on: the stand-ins and the parts drawn at any distance.
            var far = group.Where(g => g.renderer.cullDistance == 0f)
                .Select(g => g.renderer is { farMesh: { } stand, farMeshDistance: > 0f } ? g.part with { Mesh = StandInLike(g.part, g.renderer, stand) } : g.part).ToList();
            if (far.Count == 0) merged.cullDistance = at;
            else if (at > 0f)
            {
                merged.farMesh = Merged(far, go.name + " far");
                merged.farMeshDistance = at;
            }
            foreach (var (r, _) in group) r.enabled = false;
            made.Add(merged);
        }
        return made;
    }

    /// <summary>
    /// Folds each wheel's parts that turn with it and share a material (the tyre and the rim) into one mesh
    /// on the wheel, for a car whose wheels are never changed after it is built.
    /// </summary>
    public static void MergeWheels(Transform car, bool painted = false)
    {
        foreach (string side in CarModels.WheelSides)
            if (car.Find($"Wheels/WheelRoot_{side}/Wheel_{side}") is { } wheel)
                Merge(wheel, wheel.GetComponentsInChildren<MeshRenderer>(includeInactive: true), painted);
    }

    /// <summary>Folds each brake's disc and caliper into one matte mesh in their colours, for a car never seen close up.</summary>
    public static void MergeBrakes(Transform car)
    {
        foreach (string side in CarModels.WheelSides)
            if (car.Find($"Brakes/Brake_{side}") is { } brake)
                Merge(brake, brake.GetComponentsInChildren<MeshRenderer>(includeInactive: true), painted: true);
    }

    /// <summary>
    /// The merged mesh of these parts, made once per running game: every patrol car (or robot) folds the same
    /// meshes in the same places, so all of them share one mesh, built and uploaded once.
    /// </summary>
    private static Mesh Merged(List<MeshPart> parts, string name)
    {
        var key = new System.Text.StringBuilder("merged:").Append(name);
        foreach (var p in parts)
        {
            key.Append('|').Append(IdOf(p.Mesh)).Append(':').Append(p.Mesh.version);
            var m = p.Transform;
            foreach (float f in (ReadOnlySpan<float>)[m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33, m.M41, m.M42, m.M43])
                key.Append(',').Append(f.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            if (p.Tint is { } tint) key.Append('#').Append(Key(tint));
        }
        return ModelLibrary.Get(key.ToString(), () => MeshBuilder.Merge(parts, name));
    }

    /// <summary>A part's coarse mesh, painted as its fine one was.</summary>
    private static Mesh StandInLike(MeshPart fine, MeshRenderer renderer, Mesh coarse)
        => ReferenceEquals(fine.Mesh, renderer.Mesh) ? coarse : Painted(coarse, renderer.sharedMaterial!.color);

    /// <summary>A material whose look is its colour alone, give or take its shine.</summary>
    private static bool Plain(Material m) => m.mainTexture is null && m.emissionColor == Color.black && !m.unlit;

    /// <summary>The mesh with its vertex colours multiplied by <paramref name="color"/> (the same mesh for white).</summary>
    private static Mesh Painted(Mesh mesh, Color color)
    {
        if (color == Color.white) return mesh;
        // Once per mesh and colour, so that equal cars fold equal meshes (see Merged).
        return ModelLibrary.Get("painted:" + IdOf(mesh) + ":" + mesh.version + ":" + Key(color), () => PaintedCopy(mesh, color));
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, object> Ids = new();
    private static long lastId;

    /// <summary>A number of this mesh object's own (never shared with another mesh), for cache keys.</summary>
    private static long IdOf(Mesh mesh) => (long)Ids.GetValue(mesh, _ => Interlocked.Increment(ref lastId));

    private static string Key(Color c) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{c.r:R},{c.g:R},{c.b:R},{c.a:R}");

    private static Mesh PaintedCopy(Mesh mesh, Color color)
    {
        var c32 = Color32.From(color);
        var colors = new Color32[mesh.vertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            var v = i < mesh.colors.Length ? mesh.colors[i] : new Color32(255, 255, 255, 255);
            colors[i] = new Color32((byte)(v.r * c32.r / 255), (byte)(v.g * c32.g / 255), (byte)(v.b * c32.b / 255), 255);
        }
        var painted = new Mesh(mesh.name) { vertices = mesh.vertices, normals = mesh.normals, colors = colors, uv = mesh.uv };
        painted.triangles = mesh.triangles;
        return painted;
    }

    /// <summary>From where a part is drawn differently: left out, or its stand-in drawn; 0 for never.</summary>
    private static float SwitchDistance(MeshRenderer r)
        => r.cullDistance > 0f ? r.cullDistance : r.farMesh is not null && r.farMeshDistance > 0f ? r.farMeshDistance : 0f;

    /// <summary>Opaque, drawn, with triangles, not a ground patch, and not both left out and swapped with distance.</summary>
    private static bool Mergeable(MeshRenderer r)
        => r.enabled && r.sharedMaterial is { transparent: false, glass: false } m && m.color.a >= 0.999f
           && r.Mesh is { } mesh && mesh.triangles.Length > 0 && !r.shadowPatch && (r.farMesh is null || r.cullDistance == 0f);

    /// <summary>Two materials that draw alike but for their colour.</summary>
    private static bool SameSurface(Material a, Material b)
        => a.mainTexture is null && b.mainTexture is null && a.emissionColor == b.emissionColor && a.unlit == b.unlit
           && a.doubleSided == b.doubleSided && a.smoothness == b.smoothness && a.metallic == b.metallic;

    private static bool AllWhite(Mesh mesh)
    {
        foreach (var c in mesh.colors)
            if (c.r != 255 || c.g != 255 || c.b != 255 || c.a != 255) return false;
        return true;
    }
}
