/*
 * Times how long plain raylib calls take to draw a recorded ride, as the yardstick the engine's
 * time is divided by. The constructor does the slow work once: it compiles the shaders, looks up
 * uniforms, sets the ride's lighting, uploads the meshes and sizes the picture. Pass then runs
 * Frame for each recorded frame under one stopwatch, and Frame draws sky, meshes and, if an
 * offscreen picture is used, its copy to the window. The code shares raylib's global state with
 * the engine side, so Frame puts back the depth and culling settings it changes.
 */
using System.Diagnostics;
using Avtopark.Engine.Desktop;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Avtopark.Engine.Color;
using Mesh = Avtopark.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;

namespace Avtopark.Bench.Replay;

/// <summary>
/// The recorded frames drawn by a bare raylib loop: the same meshes (uploaded the game's way), the same
/// world matrices, view and projection, the game's sky and lighting programs with the ride's sun, ambient light
/// and fog set once, and per mesh only its surface (colour, glow, mirror, highlight); the same multisampling and picture size. Nothing
/// is culled or sorted: it draws the recorded list as it stands, in the window the engine side has open
/// (its multisampling is the level's), between the engine's own passes.
/// </summary>
internal sealed unsafe class BareReplay : IDisposable
{
    /// <summary>
    /// Flips Z to go from the engine's world to raylib's opposite handedness. Mesh matrices, the
    /// eye position and the sun direction must all be flipped alike, or lighting and geometry
    /// disagree.
    /// </summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly RideRecording ride;
    private readonly QualityLevel quality;
    private readonly Shader shader, skyShader;
    private Raylib_cs.Material material;
    private readonly int emission, reflection, specular, unlit, viewPos;
    private readonly Dictionary<string, int> skyAt = new();
    private readonly GpuResources gpu = new();
    /// <summary>
    /// Keyed by reference, so two meshes with equal contents still keep their own uploads.
    /// </summary>
    private readonly Dictionary<Mesh, RlMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly bool offscreen, smooth;
    private readonly Shader edgeSmooth;
    private readonly int edgeTexel;
    private readonly int pw, ph;
    private readonly RenderTexture2D picture;
    private readonly Stopwatch watch = new();

    /// <summary>
    /// Needs an open window, since shaders and meshes go to its graphics context; ReplayBench
    /// builds the engine side first for that reason. The ride must be fully recorded, with its
    /// Light set.
    /// </summary>
    public BareReplay(RideRecording ride, QualityLevel quality)
    {
        this.ride = ride;
        this.quality = quality;
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(quality.perPixelLighting), Shaders.LitFragment(quality.perPixelLighting));
        skyShader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        emission = Raylib.GetShaderLocation(shader, "emission");
        reflection = Raylib.GetShaderLocation(shader, "reflection");
        specular = Raylib.GetShaderLocation(shader, "specular");
        unlit = Raylib.GetShaderLocation(shader, "unlit");
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        SetFrameUniforms(shader, ride.Light!, quality);
        // Uploading here keeps that cost out of the timed passes. A mesh that TryGetMesh refuses
        // gets no entry, and Frame skips its draws.
        foreach (var d in ride.Frames.SelectMany(f => f.Draws))
            if (!meshes.ContainsKey(d.Mesh) && gpu.TryGetMesh(d.Mesh, out var m)) meshes[d.Mesh] = m;
        float scale = Math.Clamp(quality.renderScale, 0.25f, 1f);
        // An offscreen picture is needed either to draw at a smaller size or to have a texture for
        // the smoothing shader to read. At scale 0.75 the picture is 960x540; at scale 1 without
        // smoothing the frame goes straight to the window and no texture is made.
        offscreen = scale < 0.999f || quality.edgeSmoothing;
        smooth = quality.edgeSmoothing;
        edgeSmooth = Raylib.LoadShaderFromMemory(null, Shaders.EdgeSmoothFragment);
        edgeTexel = Raylib.GetShaderLocation(edgeSmooth, "texel");
        pw = (int)MathF.Round(ReplayBench.Width * scale);
        ph = (int)MathF.Round(ReplayBench.Height * scale);
        if (offscreen)
        {
            picture = Raylib.LoadRenderTexture(pw, ph);
            Raylib.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>Every recorded frame once; the milliseconds each frame took, summed.</summary>
    public double Pass()
    {
        double total = 0;
        foreach (var frame in ride.Frames)
        {
            watch.Restart();
            Frame(frame);
            total += watch.Elapsed.TotalMilliseconds;
        }
        return total;
    }

    /// <summary>
    /// Looks a uniform up on first use and remembers the answer, including the -1 raylib gives for
    /// a name the shader lacks, so later frames pay only for a dictionary read.
    /// </summary>
    private int SkyLoc(string name) => skyAt.TryGetValue(name, out var l) ? l : skyAt[name] = Raylib.GetShaderLocation(skyShader, name);

    private void Frame(RideRecording.Frame frame)
    {
        var skyColors = ride.Light!.Sky;
        Raylib.BeginDrawing();
        if (offscreen) Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(RlColor.Black);
        // The sky first, over the whole picture, as a plain program draws it.
        int vw = offscreen ? pw : ReplayBench.Width, vh = offscreen ? ph : ReplayBench.Height;
        // The field of view is in degrees and vertical, so dividing by 360 gives half of it in
        // radians: 60 becomes 30 degrees, tangent 0.577, and the 16:9 width makes the horizontal
        // one about 1.026.
        float tanY = MathF.Tan(frame.FieldOfView * MathF.PI / 360f);
        Raylib.BeginShaderMode(skyShader);
        Raylib.SetShaderValue(skyShader, SkyLoc("viewport"), new Vector4(0, 0, vw, vh), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(skyShader, SkyLoc("camRight"), Vector3.Transform(Vector3.UnitX, frame.Rotation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, SkyLoc("camUp"), Vector3.Transform(Vector3.UnitY, frame.Rotation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, SkyLoc("camForward"), Vector3.Transform(Vector3.UnitZ, frame.Rotation), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, SkyLoc("tanHalf"), new Vector2(tanY * vw / vh, tanY), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(skyShader, SkyLoc("topColor"), new Vector3(skyColors.topColor.r, skyColors.topColor.g, skyColors.topColor.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, SkyLoc("horizonColor"), new Vector3(skyColors.horizonColor.r, skyColors.horizonColor.g, skyColors.horizonColor.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, SkyLoc("bottomColor"), new Vector3(skyColors.bottomColor.r, skyColors.bottomColor.g, skyColors.bottomColor.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(skyShader, SkyLoc("exponent"), MathF.Max(0.05f, skyColors.exponent), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(skyShader, SkyLoc("exposure"), skyColors.exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(skyShader, SkyLoc("useTexture"), 0, ShaderUniformDataType.Int);
        Raylib.DrawRectangle(0, 0, vw, vh, RlColor.White);
        Raylib.EndShaderMode();
        // Sends out any batched sky quad while the 2D matrices still hold; after the next lines it
        // would be drawn with the ride's camera.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, vw, vh);
        Rlgl.SetMatrixProjection(frame.Projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
        // Switched on only after the sky, which therefore leaves no depth behind to hide the
        // meshes.
        Rlgl.EnableDepthTest();
        // 0 culls front faces: mirroring Z reverses the triangles' winding, so the sides meant to
        // be seen now count as back faces.
        Rlgl.SetCullFace(0);
        Raylib.SetShaderValue(shader, viewPos, new Vector3(frame.Position.X, frame.Position.Y, -frame.Position.Z), ShaderUniformDataType.Vec3);
        foreach (var d in frame.Draws)
        {
            if (!meshes.TryGetValue(d.Mesh, out var mesh)) continue;
            var (c, mirror, highlight) = SceneRenderer.Surface(d.Material, quality.reflections);
            // See-through surfaces are still hidden by nearer solid ones but write no depth, so
            // they don't block what comes later in the list.
            bool seeThrough = d.Material.transparent || d.Material.color.a < 0.999f;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(c);
            var e = d.Material.emissionColor;
            // Uniforms keep their value from one draw to the next, so these four are set for every
            // mesh, even when zero; otherwise a glow would carry over to the next mesh.
            Raylib.SetShaderValue(shader, emission, new Vector3(e.r, e.g, e.b), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, reflection, mirror, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, specular, highlight, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(shader, unlit, d.Material.unlit ? 1 : 0, ShaderUniformDataType.Int);
            if (seeThrough) Rlgl.DisableDepthMask();
            if (d.Material.doubleSided) Rlgl.DisableBackfaceCulling();
            // System.Numerics keeps translation in the last row and raylib expects it in the last
            // column, hence the transpose after mirroring.
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(d.World * MirrorZ));
            if (d.Material.doubleSided) Rlgl.EnableBackfaceCulling();
            if (seeThrough) Rlgl.EnableDepthMask();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // Back to culling back faces, raylib's usual setting, for whatever draws next in this
        // window.
        Rlgl.SetCullFace(1);
        if (offscreen)
        {
            Raylib.EndTextureMode();
            if (smooth)
            {
                Raylib.BeginShaderMode(edgeSmooth);
                Raylib.SetShaderValue(edgeSmooth, edgeTexel, new Vector2(1f / pw, 1f / ph), ShaderUniformDataType.Vec2);
            }
            // The negative height turns the picture upright, as render textures are stored bottom
            // row first.
            Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, pw, -ph), new Rectangle(0, 0, ReplayBench.Width, ReplayBench.Height), Vector2.Zero, 0f, RlColor.White);
            // Flushed before the smoothing shader is switched off, so the copy is drawn with it.
            Rlgl.DrawRenderBatchActive();
            if (smooth) Raylib.EndShaderMode();
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Must run while the window is still open. ReplayBench declares this side after the engine
    /// side, so it is disposed first and the engine side then closes the window.
    /// </summary>
    public void Dispose()
    {
        if (offscreen) Raylib.UnloadRenderTexture(picture);
        Raylib.UnloadShader(edgeSmooth);
        gpu.Dispose();
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(skyShader);
    }

    /// <summary>The lighting of the whole ride, set once: the sun, ambient light, fog; no lamps, no grading.</summary>
    private static void SetFrameUniforms(Shader shader, RideRecording.Lighting light, QualityLevel quality)
    {
        void V3(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        void V2(string name, Vector2 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec2);
        void V4(string name, Vector4 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec4);
        void I(string name, int v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Int);
        Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
        var sunDir = Vector3.Transform(Vector3.UnitZ, light.SunRotation);
        V3("ambient", Rgb(light.Ambient) * light.AmbientIntensity);
        V3("sunDir", new Vector3(sunDir.X, sunDir.Y, -sunDir.Z));
        V3("sunColor", Rgb(light.SunColor) * light.SunIntensity);
        I("lightCount", 0);
        I("pixelLights", 0);
        // What smooth surfaces mirror: the sky's colours (no reflection probes).
        V3("envUp", Rgb(light.Sky.topColor) * light.Sky.exposure * 0.9f);
        V3("envHorizon", Rgb(light.Sky.horizonColor) * light.Sky.exposure * 0.9f);
        V3("envDown", Rgb(light.Ambient) * 0.35f * 0.9f);
        I("fogOn", light.Fog ? 1 : 0);
        V3("fogColor", Rgb(light.FogColor));
        // Fog ends no farther than the draw distance and starts at 90% of that end at the latest.
        // With fog from 300 to 500 and a draw distance of 200, the range becomes 180 to 200, so
        // the start stays below the end.
        float fogEnd = MathF.Min(light.FogEnd, quality.drawDistance);
        V2("fogRange", new Vector2(MathF.Min(light.FogStart, fogEnd * 0.9f), fogEnd));
        V3("grade", Vector3.One);
        V3("gradeFilter", Vector3.One);
        V4("uvTransform", new Vector4(1, 1, 0, 0));
    }
}
