using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using RlImage = Raylib_cs.Image;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// The GPU copies of the engine's meshes and textures, uploaded on first use, re-uploaded when their
/// version changes and released once unused for a while (meshes of unloaded scenes).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;
    private const int MaxIndexedVertices = ushort.MaxValue;

    private readonly Dictionary<Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> releaseList = new();
    private int frame;

    private sealed class MeshEntry
    {
        public RlMesh Gpu;
        public int Version;
        public int LastUsed;
    }

    private sealed class TextureEntry
    {
        public RlTexture Gpu;
        public int Version;
        public int LastUsed;
    }

    /// <summary>The GPU mesh for an engine mesh, or false for an empty one.</summary>
    public bool TryGetMesh(Mesh mesh, out RlMesh gpu)
    {
        if (mesh.vertexCount == 0 || mesh.triangles.Length == 0)
        {
            gpu = default;
            return false;
        }
        if (!meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry { Gpu = Upload(mesh), Version = mesh.version };
            meshes[mesh] = e;
        }
        else if (e.Version != mesh.version)
        {
            Raylib.UnloadMesh(e.Gpu);
            e.Gpu = Upload(mesh);
            e.Version = mesh.version;
        }
        e.LastUsed = frame;
        gpu = e.Gpu;
        return true;
    }

    /// <summary>Uploads a mesh ahead of its first draw (a scene's meshes while it loads).</summary>
    public void Preload(Mesh mesh) => TryGetMesh(mesh, out _);

    public RlTexture GetTexture(Texture2D texture)
    {
        if (!textures.TryGetValue(texture, out var e))
        {
            e = new TextureEntry { Gpu = Upload(texture), Version = texture.version };
            textures[texture] = e;
        }
        else if (e.Version != texture.version)
        {
            fixed (Color32* p = texture.Pixels) Raylib.UpdateTexture(e.Gpu, p);
            e.Version = texture.version;
        }
        e.LastUsed = frame;
        return e.Gpu;
    }

    /// <summary>Called once a frame: releases what no frame has used for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        releaseList.Clear();
        foreach (var (m, e) in meshes)
            if (frame - e.LastUsed > UnusedFramesBeforeRelease) releaseList.Add(m);
        foreach (var (t, e) in textures)
            if (frame - e.LastUsed > UnusedFramesBeforeRelease) releaseList.Add(t);
        foreach (var key in releaseList)
        {
            if (key is Mesh m && meshes.Remove(m, out var me)) Raylib.UnloadMesh(me.Gpu);
            else if (key is Texture2D t && textures.Remove(t, out var te)) Raylib.UnloadTexture(te.Gpu);
        }
    }

    /// <summary>One vertex as the GPU sees it: corners equal in all of these are one vertex, shaded once.</summary>
    private readonly record struct Corner(Vector3 Position, Vector3 Normal, uint Rgba, Vector2 Uv);

    // The game's meshes are flat-shaded: every face has corners of its own, so a four-cornered face is two
    // triangles of three corners each, two of them the same. Corners equal in every attribute are uploaded
    // once and shared through the index list: the picture is the same, but a software rasteriser, which
    // works on every vertex on the game's thread, shades a third fewer. Meshes still beyond 16-bit indices
    // after that are drawn unindexed: every triangle corner becomes its own vertex.
    private readonly Dictionary<Corner, int> scratchIds = new();
    private readonly List<Corner> scratchCorners = new();
    private int[] scratchIndices = [];

    private RlMesh Upload(Mesh mesh)
    {
        var verts = mesh.vertices;
        var norms = mesh.normals;
        var cols = mesh.colors;
        var uvs = mesh.uv;
        var tris = mesh.triangles;
        static uint Packed(Color32 c) => c.r | (uint)c.g << 8 | (uint)c.b << 16 | (uint)c.a << 24;
        Corner CornerOf(int s) => new(verts[s], s < norms.Length ? norms[s] : Vector3.UnitY, s < cols.Length ? Packed(cols[s]) : uint.MaxValue, s < uvs.Length ? uvs[s] : Vector2.Zero);

        // Scratch lists kept from one upload to the next: a mesh seen again after a while is uploaded without garbage.
        var ids = scratchIds;
        var corners = scratchCorners;
        ids.Clear();
        corners.Clear();
        if (scratchIndices.Length < tris.Length) scratchIndices = new int[tris.Length];
        var indices = scratchIndices;
        for (int i = 0; i < tris.Length; i++)
        {
            var corner = CornerOf(tris[i]);
            if (!ids.TryGetValue(corner, out int id))
            {
                id = corners.Count;
                ids.Add(corner, id);
                corners.Add(corner);
            }
            indices[i] = id;
        }
        bool indexed = corners.Count <= MaxIndexedVertices;
        int count = indexed ? corners.Count : tris.Length;
        var gpu = new RlMesh(count, tris.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocTexCoords();
        if (indexed) gpu.AllocIndices();
        for (int i = 0; i < count; i++)
        {
            var (v, n, rgba, uv) = indexed ? corners[i] : corners[indices[i]];
            gpu.Vertices[i * 3] = v.X;
            gpu.Vertices[i * 3 + 1] = v.Y;
            gpu.Vertices[i * 3 + 2] = v.Z;
            gpu.Normals[i * 3] = n.X;
            gpu.Normals[i * 3 + 1] = n.Y;
            gpu.Normals[i * 3 + 2] = n.Z;
            gpu.Colors[i * 4] = (byte)rgba;
            gpu.Colors[i * 4 + 1] = (byte)(rgba >> 8);
            gpu.Colors[i * 4 + 2] = (byte)(rgba >> 16);
            gpu.Colors[i * 4 + 3] = (byte)(rgba >> 24);
            gpu.TexCoords[i * 2] = uv.X;
            gpu.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (indexed)
            for (int i = 0; i < tris.Length; i++) gpu.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static RlTexture Upload(Texture2D texture)
    {
        RlTexture gpu;
        fixed (Color32* p = texture.Pixels)
        {
            var image = new RlImage { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Raylib.UnloadMesh(e.Gpu);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Gpu);
        meshes.Clear();
        textures.Clear();
    }
}
