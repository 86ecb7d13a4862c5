/*
 * Renders a map to a small image in software. Read must come first: it builds the map in a
 * detached scene, and ReadMap copies out flat lists of vertices, triangles, looks and lamps, once
 * by day and once by night, before the scene is destroyed. Paint works from those copies. PaintAt
 * first fills the image with sky, then lights, fogs and clips each triangle, and Fill draws it
 * against a depth buffer. Painting assigns none of the copied fields, so one picture can be
 * painted more than once.
 */
using Avtopark.Content.Maps;

namespace Avtopark.Content.Scenes.Garage.Selection;

/// <summary>
/// A picture of a map painted from the map itself, for the map selection. The map is built where none of
/// it runs or shows (<see cref="SceneManager.BuildDetached"/>), put in its day or night look, and read: its
/// meshes with their colours and glow, its sky, sun or moon, ambient light, lit street lamps and fog. The
/// painting itself (<see cref="Paint"/>) needs none of the game, so it runs off the main thread. The view
/// is that of the map's look-around scene: high behind the start, looking down the road ahead.
/// </summary>
public sealed class MapPicture
{
    /// <summary>The picture's size in pixels: the map selection's picture frame (620 by 300) at 720 lines.</summary>
    public const int Width = 416, Height = 200;

    /// <summary>
    /// The angle is the full vertical view; half of it gives tan 30 = 0.577, the half height seen
    /// at distance 1. Near must stay above 0, as Fill divides by depth.
    /// </summary>
    private const float FieldOfView = 60f, Near = 0.5f, Far = 1200f;

    /// <summary>
    /// Has one entry per vertex, in step with colours; triangles holds three vertex indices per
    /// face, and looks one index into looksTable per face.
    /// </summary>
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> colours = new();
    private readonly List<int> triangles = new();
    private readonly List<int> looks = new();
    private readonly List<(Vector3 glow, bool unlit)> looksTable = new();
    private readonly List<Lamp> lamps = new();
    private Vector3 eye, forward, right, up;
    private Vector3 ambient, sunDirection, sunColour;
    private bool fog;
    private Vector3 fogColour;
    private float fogStart, fogEnd;
    private SkyMaterial? sky;
    private Vector3 skyColour;

    /// <summary>
    /// Outer and inner are cosines of half angles, so the wider outer cone has the smaller value.
    /// For a lamp that is not a spot, outer is -2, below any cosine.
    /// </summary>
    private readonly record struct Lamp(Vector3 position, float range, Vector3 colour, Vector3 direction, float outer, float inner);

    /// <summary>Triangles read from the map (for the tests' sake: a picture of nothing is no picture).</summary>
    public int TriangleCount => triangles.Count / 3;

    private MapPicture() { }

    /// <summary>
    /// Builds the map detached, reads what its day and its night picture need and frees it again.
    /// Main thread only; the painting can then run anywhere.
    /// </summary>
    public static (MapPicture day, MapPicture night) Read(string mapName)
    {
        var day = new MapPicture();
        var night = new MapPicture();
        // If this stays null, both pictures keep empty lists and zero colours, and Paint returns
        // plain black.
        MapInfo? info = null;
        var scene = SceneManager.BuildDetached("Picture/" + mapName, () => info = MapBuilder.Build(MapCatalog.Get(mapName)));
        try
        {
            if (info is not null)
            {
                // Both reads use the one scene in turn, so the day's values must be copied before
                // the night look replaces them.
                day.ReadMap(info, scene, night: false);
                night.ReadMap(info, scene, night: true);
            }
        }
        finally
        {
            SceneManager.DestroyDetached(scene);
        }
        return (day, night);
    }

    private void ReadMap(MapInfo info, Scene scene, bool night)
    {
        // Must come first: the sun, fog, sky, lamps and glow are read below in the state this
        // leaves.
        if (night) info.lighting.ApplyNight();
        else info.lighting.ApplyDay();

        var start = info.startPosition;
        // Stands 55 behind the start and 42 above it, aiming 45 ahead of it. With a level start
        // the view drops 42 over 100, about 23 degrees. InView needs the eye and the axes, so they
        // are set before the meshes are read.
        eye = start.position - start.forward * 55f + Vector3.UnitY * 42f;
        var target = start.position + start.forward * 45f;
        forward = Vector3.Normalize(target - eye);
        // With forward along +Z this gives right = +X and up = +Y. A view straight up or down
        // would leave right undefined.
        right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        up = Vector3.Cross(forward, right);

        var rs = scene.renderSettings;
        ambient = Rgb(rs.ambientLight) * rs.ambientIntensity;
        if (rs.sun is { } sun && sun.gameObject.activeInHierarchy)
        {
            sunDirection = sun.direction;
            sunColour = Rgb(sun.color) * sun.intensity;
        }
        else
        {
            sunDirection = -Vector3.UnitY;
        }
        fog = rs.fog;
        fogColour = Rgb(rs.fogColor);
        // Fog is full by Far at the latest and starts no later than 0.9 of its end, so the fade
        // keeps some width. Settings of 2000 to 3000 become 1080 to 1200.
        fogEnd = MathF.Min(rs.fogEndDistance, Far);
        fogStart = MathF.Min(rs.fogStartDistance, fogEnd * 0.9f);
        sky = rs.skybox is SkyMaterial s ? (SkyMaterial)s.Clone() : null;
        skyColour = Rgb(rs.fogColor);

        foreach (var light in info.root.GetComponentsInChildren<Light>(true))
        {
            if (!light.enabled || !light.gameObject.activeInHierarchy || light.type == LightType.Directional) continue;
            if (light.intensity <= 0f || light.range <= 0f) continue;
            bool spot = light.type == LightType.Spot;
            // A 60 degree spot gives cos 30 = 0.866. The inner angle is held at least one degree
            // below the outer, which keeps the two cosines apart for SmoothStep.
            float outer = spot ? MathF.Cos(light.spotAngle * 0.5f * MathUtil.Deg2Rad) : -2f;
            float inner = spot ? MathF.Cos(MathF.Min(light.innerSpotAngle, light.spotAngle - 1f) * 0.5f * MathUtil.Deg2Rad) : 1f;
            lamps.Add(new Lamp(light.transform.position, light.range, Rgb(light.color) * light.intensity, light.direction, outer, inner));
        }

        var lookIndex = new Dictionary<(Vector3, bool), int>();
        foreach (var renderer in info.root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!renderer.enabled || !renderer.gameObject.activeInHierarchy) continue;
            // Glass is left out, as Fill overwrites pixels and does not blend.
            if (renderer.Mesh is not { } mesh || renderer.sharedMaterial is not { } material || material.glass) continue;
            if (!InView(renderer.bounds)) continue;
            // Faces with equal glow and unlit flag share one table entry. The material's colour is
            // not in the key because AddMesh multiplies it into the vertex colours.
            var key = (Rgb(material.emissionColor), material.unlit);
            if (!lookIndex.TryGetValue(key, out int look))
            {
                look = looksTable.Count;
                looksTable.Add(key);
                lookIndex[key] = look;
            }
            AddMesh(mesh, renderer.transform.localToWorldMatrix, Rgb(material.color), look);
        }
    }

    private void AddMesh(Mesh mesh, Matrix4x4 toWorld, Vector3 tint, int look)
    {
        var vertices = mesh.vertices;
        var vertexColours = mesh.colors;
        var tris = mesh.triangles;
        // A mesh's indices count from 0, so they are shifted by the vertices already stored: with
        // 100 in the list, its index 2 becomes 102.
        int first = positions.Count;
        for (int i = 0; i < vertices.Length; i++)
        {
            positions.Add(Vector3.Transform(vertices[i], toWorld));
            // Vertices without a colour of their own count as white and so take the plain tint.
            var c = i < vertexColours.Length ? vertexColours[i] : new Color32(255, 255, 255, 255);
            colours.Add(new Vector3(c.r / 255f * tint.X, c.g / 255f * tint.Y, c.b / 255f * tint.Z));
        }
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            triangles.Add(first + tris[i]);
            triangles.Add(first + tris[i + 1]);
            triangles.Add(first + tris[i + 2]);
            looks.Add(look);
        }
    }

    /// <summary>Whether any of a world box can be in the picture (a loose test against the view's cone).</summary>
    private bool InView(Bounds box)
    {
        var centre = box.center;
        float radius = box.extents.Length();
        var d = centre - eye;
        float along = Vector3.Dot(d, forward);
        if (along < -radius || along - radius > Far) return false;
        // Uses the default picture's shape, so a wider one asked of Paint can lack objects at its
        // sides: they were not read.
        float aspect = (float)Width / Height;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float side = MathF.Abs(Vector3.Dot(d, right)) - radius;
        float rise = MathF.Abs(Vector3.Dot(d, up)) - radius;
        float reach = MathF.Max(along, 0f) + radius;
        // For a box 100 ahead with a radius of 10, reach is 110 and side may go up to 110 * 0.577
        // * 2.08 * 1.05, about 139. The 5 percent margin errs towards keeping a box.
        return side <= reach * tan * aspect * 1.05f && rise <= reach * tan * 1.05f;
    }

    /// <summary>
    /// Paints the picture (row 0 at the bottom, as textures hold it), drawn at twice the size each way and
    /// averaged down so edges stay smooth. Needs nothing of the game: any thread.
    /// </summary>
    public Color32[] Paint(int width = Width, int height = Height)
    {
        const int fine = 2;
        var large = PaintAt(width * fine, height * fine);
        var image = new Color32[width * height];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int r = 0, g = 0, b = 0;
            for (int dy = 0; dy < fine; dy++)
            for (int dx = 0; dx < fine; dx++)
            {
                var c = large[(y * fine + dy) * width * fine + x * fine + dx];
                r += c.r;
                g += c.g;
                b += c.b;
            }
            const int n = fine * fine;
            image[y * width + x] = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
        }
        return image;
    }

    private Color32[] PaintAt(int width, int height)
    {
        var image = new Color32[width * height];
        var depth = new float[width * height];
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        float aspect = (float)width / height;

        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            // Maps the pixel's centre to -1..1 and then to the view plane at distance 1. At a
            // width of 832, x = 0 gives -0.9988 * 1.2009 = -1.199. The projection in Fill is the
            // inverse of this, so change both together.
            float sx = ((x + 0.5f) / width * 2f - 1f) * tan * aspect;
            float sy = ((y + 0.5f) / height * 2f - 1f) * tan;
            var dir = forward + right * sx + up * sy;
            var c = sky is not null ? Rgb(sky.Evaluate(dir)) : skyColour;
            image[y * width + x] = Pixel(c);
            depth[y * width + x] = float.MaxValue;
        }

        var shaded = new Vector3[positions.Count];
        var faceColours = new Vector3[3];
        var view = new Vector3[3];
        // A triangle cut by one plane has at most four corners, so eight are enough. The buffers
        // are taken outside the loop, since stack memory is released only when the method returns.
        Span<Vector3> clipped = stackalloc Vector3[8];
        Span<Vector3> clippedColour = stackalloc Vector3[8];
        var grid = LampGrid();
        for (int t = 0, f = 0; t < triangles.Count; t += 3, f++)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var pa = positions[a];
            var pb = positions[b];
            var pc = positions[c];
            for (int k = 0; k < 3; k++) view[k] = ToView(positions[triangles[t + k]]);
            if (view[0].Z < Near && view[1].Z < Near && view[2].Z < Near) continue;
            if (view[0].Z > Far && view[1].Z > Far && view[2].Z > Far) continue;

            var normal = Vector3.Cross(pb - pa, pc - pa);
            // A triangle without area has no normal, and normalising a zero vector would give NaN.
            if (normal.LengthSquared() < 1e-12f) continue;
            normal = Vector3.Normalize(normal);
            var centre = (pa + pb + pc) / 3f;
            // Faces are lit from the side the camera sees, as the game's renderer does.
            if (Vector3.Dot(normal, eye - centre) < 0f) normal = -normal;
            var (glow, unlit) = looksTable[looks[f]];
            // Light is worked out once per face at its centre, so a large face gets one even level
            // across it. Unlit faces keep their full colour and skip the fog below.
            var lit = unlit ? Vector3.One : Light(centre, normal, grid);
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[t + k];
                var col = colours[v] * lit + glow;
                if (fog && !unlit)
                {
                    float dist = Vector3.Distance(positions[v], eye);
                    // Is 0 up to fogStart and 1 from fogEnd on: with 100 and 500, a corner 300
                    // away is half fog.
                    float amount = Math.Clamp((dist - fogStart) / MathF.Max(fogEnd - fogStart, 0.001f), 0f, 1f);
                    col = Vector3.Lerp(col, fogColour, amount);
                }
                faceColours[k] = col;
            }

            int n = ClipNear(view, faceColours, clipped, clippedColour);
            // Splits what is left into a fan round corner 0: four corners give (0, 1, 2) and (0,
            // 2, 3), and no corners draw nothing.
            for (int k = 1; k + 1 < n; k++)
                Fill(image, depth, width, height, tan, aspect, clipped[0], clipped[k], clipped[k + 1], clippedColour[0], clippedColour[k], clippedColour[k + 1]);
        }
        return image;
    }

    /// <summary>Lamps by the cell of the ground they light, so a face looks only at the lamps near it.</summary>
    private Dictionary<(int, int), List<Lamp>> LampGrid()
    {
        var grid = new Dictionary<(int, int), List<Lamp>>();
        foreach (var lamp in lamps)
        {
            // A lamp at X 50 with range 20 covers 30 to 70, so cells 1 to 3. The square also takes
            // in places out of range, which Light sorts out by distance.
            int x0 = Cell(lamp.position.X - lamp.range), x1 = Cell(lamp.position.X + lamp.range);
            int z0 = Cell(lamp.position.Z - lamp.range), z1 = Cell(lamp.position.Z + lamp.range);
            for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!grid.TryGetValue((x, z), out var list)) grid[(x, z)] = list = new List<Lamp>();
                list.Add(lamp);
            }
        }
        return grid;
    }

    private const float CellSize = 20f;

    /// <summary>
    /// Floor, not a plain cast, so that -5 falls in cell -1 and does not share cell 0 with +5.
    /// </summary>
    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>The light on a face: ambient, the sun or moon, and the lamps that reach it (the game's own formulas).</summary>
    private Vector3 Light(Vector3 at, Vector3 normal, Dictionary<(int, int), List<Lamp>> grid)
    {
        var lit = ambient + sunColour * MathF.Max(Vector3.Dot(normal, -sunDirection), 0f);
        if (!grid.TryGetValue((Cell(at.X), Cell(at.Z)), out var near)) return lit;
        foreach (var lamp in near)
        {
            var toLight = lamp.position - at;
            float d = toLight.Length();
            if (d >= lamp.range) continue;
            var l = toLight / MathF.Max(d, 0.0001f);
            // Squared on the next line, so a lamp gives 0.25 at half its range and fades to 0 at
            // the edge.
            float fade = 1f - d / lamp.range;
            fade *= fade;
            float facing = MathF.Max(Vector3.Dot(normal, l), 0f);
            float spot = 1f;
            if (lamp.outer > -1.5f)
            {
                spot = SmoothStep(lamp.outer, lamp.inner, Vector3.Dot(-l, lamp.direction));
                // Lifts light that falls at a slant, since facing lies between 0 and 1: 0.25
                // becomes 0.5.
                facing = MathF.Sqrt(facing);
            }
            lit += lamp.colour * (facing * fade * spot);
        }
        return lit;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / MathF.Max(edge1 - edge0, 1e-5f), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private Vector3 ToView(Vector3 p)
    {
        var d = p - eye;
        return new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, forward));
    }

    /// <summary>Cuts a triangle (in view space) at the near plane; returns the corners of what is left.</summary>
    private static int ClipNear(Vector3[] corners, Vector3[] cornerColours, Span<Vector3> outCorners, Span<Vector3> outColours)
    {
        int n = 0;
        for (int i = 0; i < 3; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % 3];
            var pc = cornerColours[i];
            var qc = cornerColours[(i + 1) % 3];
            bool pIn = p.Z >= Near, qIn = q.Z >= Near;
            if (pIn)
            {
                outCorners[n] = p;
                outColours[n++] = pc;
            }
            if (pIn != qIn)
            {
                // p and q lie on opposite sides here, so the divisor is not 0. From Z -1.5 to 2.5
                // the cut at 0.5 gives s = 2 / 4 = 0.5.
                float s = (Near - p.Z) / (q.Z - p.Z);
                outCorners[n] = Vector3.Lerp(p, q, s);
                outColours[n++] = Vector3.Lerp(pc, qc, s);
            }
        }
        return n;
    }

    /// <summary>Draws one triangle given in view space, nearest surface winning.</summary>
    private static void Fill(Color32[] image, float[] depth, int width, int height, float tan, float aspect,
        Vector3 a, Vector3 b, Vector3 c, Vector3 ca, Vector3 cb, Vector3 cc)
    {
        static Vector2 Screen(Vector3 v, int w, int h, float tan, float aspect)
            => new((v.X / (v.Z * tan * aspect) * 0.5f + 0.5f) * w, (v.Y / (v.Z * tan) * 0.5f + 0.5f) * h);

        var sa = Screen(a, width, height, tan, aspect);
        var sb = Screen(b, width, height, tan, aspect);
        var sc = Screen(c, width, height, tan, aspect);
        // Twice the triangle's signed area on screen. The sign depends on the winding, and
        // dividing the weights by it makes them positive inside either way, so faces of both
        // windings are drawn.
        float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.X, MathF.Min(sb.X, sc.X))));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(sa.X, MathF.Max(sb.X, sc.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.Y, MathF.Min(sb.Y, sc.Y))));
        int y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(sa.Y, MathF.Max(sb.Y, sc.Y))));
        if (x0 > x1 || y0 > y1) return;
        float ia = 1f / a.Z, ib = 1f / b.Z, ic = 1f / c.Z;
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                // w0, w1 and w2 are the shares of corners a, b and c and add up to 1; a negative
                // one puts the pixel's centre outside.
                float w0 = ((sb.X - px) * (sc.Y - py) - (sb.Y - py) * (sc.X - px)) * inv;
                float w1 = ((sc.X - px) * (sa.Y - py) - (sc.Y - py) * (sa.X - px)) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                // Depth and colour follow the perspective: weights by 1/z.
                float iz = w0 * ia + w1 * ib + w2 * ic;
                // 1/z, unlike z, changes evenly across the screen. Halfway between depths 1 and 3,
                // iz is 0.667 and z is 1.5, not 2.
                float z = 1f / iz;
                int at = y * width + x;
                // On equal depth the triangle drawn first keeps the pixel.
                if (z >= depth[at]) continue;
                depth[at] = z;
                var col = (ca * (w0 * ia) + cb * (w1 * ib) + cc * (w2 * ic)) * z;
                image[at] = Pixel(col);
            }
        }
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Colours above 1, from strong light or glow, are cut to 255. Adding 0.5 rounds to the nearest
    /// step, as the cast drops the fraction.
    /// </summary>
    private static Color32 Pixel(Vector3 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f),
        255);
}
