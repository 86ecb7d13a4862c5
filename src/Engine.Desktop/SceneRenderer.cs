using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// Draws the world for each enabled camera, lowest depth first: its clear (sky, colour or depth only),
/// opaque meshes, then particles and transparent meshes far to near. The game's left-handed world is
/// mirrored along Z together with the camera on its way to OpenGL, so the picture is the same and right
/// stays right on screen; front faces therefore still wind clockwise on screen, which is OpenGL's back
/// side, so the 3D pass culls OpenGL's front faces instead.
/// The quality level in use picks the lighting program (per pixel or per vertex), the size of the 3D
/// picture (drawn into an off-screen picture without anti-aliasing and scaled up to the window when the
/// level asks for no anti-aliasing or a smaller picture), the lamps, shadows, reflections and draw distance.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuResources gpu;
    private readonly RlShader litPixel;
    private readonly RlShader litVertex;
    private RlShader lit;
    private Dictionary<string, int> litLocations;
    private readonly Dictionary<string, int> pixelLocations = new();
    private readonly Dictionary<string, int> vertexLocations = new();
    private RenderTexture2D scaled;
    private readonly int windowSamples;
    private MultisampleTarget? multisample;
    private bool multisampleRefused;
    private readonly List<Renderer> patches = new();
    private readonly Dictionary<Transform, (int frame, List<MeshRenderer> parts)> casters = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> staleCasters = new();
    private int frameNumber;
    private float detailScale = 1f;
    private readonly RlShader sky;
    private readonly RlShader edgeSmooth;
    private readonly RlShader edgeSmoothExact;
    private int edgeTexel = -1;
    private RlMaterial material;
    private readonly RlTexture dot;
    private readonly List<Camera> cameraOrder = new();
    private readonly List<(Renderer renderer, float distance, float detail)> transparent = new();
    private readonly List<(MeshRenderer renderer, Mesh mesh, float depth)> opaque = new();
    private readonly List<Light> lightPick = new();

    // The important lights first, then the nearest to the eye: one comparison made once, not a closure a frame.
    private Comparison<Light>? lightOrder;
    private Vector3 lightSortEye;

    private int CompareLights(Light a, Light b) => a.important != b.important
        ? (a.important ? -1 : 1)
        : Vector3.DistanceSquared(a.transform.position, lightSortEye).CompareTo(Vector3.DistanceSquared(b.transform.position, lightSortEye));
    private readonly Vector4[] lightPosRange = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] lightColorInner = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] lightDirOuter = new Vector4[Shaders.MaxLights];
    private readonly Dictionary<string, int> skyLocations = new();

    /// <param name="windowSamples">The multisampling of the window's own picture (0 for none).</param>
    public SceneRenderer(GpuResources gpu, int windowSamples)
    {
        this.gpu = gpu;
        this.windowSamples = windowSamples;
        litPixel = Raylib.LoadShaderFromMemory(Shaders.LitVertex(true), Shaders.LitFragment(true));
        litVertex = Raylib.LoadShaderFromMemory(Shaders.LitVertex(false), Shaders.LitFragment(false));
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        edgeSmooth = Raylib.LoadShaderFromMemory(null, Shaders.EdgeSmoothFragment);
        edgeSmoothExact = Raylib.LoadShaderFromMemory(null, Shaders.EdgeSmoothExactFragment);
        lit = litPixel;
        litLocations = pixelLocations;
        if (!Raylib.IsShaderValid(litPixel) || !Raylib.IsShaderValid(litVertex) || !Raylib.IsShaderValid(sky) || !Raylib.IsShaderValid(edgeSmooth) || !Raylib.IsShaderValid(edgeSmoothExact))
            throw new InvalidOperationException("The lighting shaders did not compile (OpenGL 3.3 is needed)");
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
        dot = MakeDot();
    }

    /// <summary>Told of every camera and mesh the 3D pass draws (benchmarks); null for none.</summary>
    public IDrawRecorder? Recorder { get; set; }

    private Camera? drawing;
    private Engine.Material? skyToDraw;

    /// <summary>Meshes drawn in the last frame (after culling), for benchmarks and tests.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Vertices uploaded for the meshes drawn in the last frame: on a software rasteriser their shading runs on the game's thread.</summary>
    public int DrawnVertices { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame (sun shadows included).</summary>
    public int DrawnTriangles { get; private set; }

    /// <summary>Size of the last frame's 3D picture, for benchmarks and tests.</summary>
    public (int width, int height) PictureSize { get; private set; }

    /// <summary>Whether the last frame's 3D picture went through the edge smoothing pass.</summary>
    public bool Smoothed { get; private set; }

    /// <summary>Samples per pixel of the last frame's 3D picture (0 without anti-aliasing), for benchmarks and tests.</summary>
    public int Samples { get; private set; }

    /// <summary>The most samples an off-screen picture may have here (asked of the driver once).</summary>
    private int MaxSamples => maxSamples ??= MultisampleTarget.MaxSamples;

    private int? maxSamples;

    /// <summary>
    /// The off-screen multisampled picture at this size; false (said once in the log) when the driver can't
    /// make one, and the view is then drawn without anti-aliasing.
    /// </summary>
    private bool EnsureMultisampled(int width, int height, int samples)
    {
        if (multisampleRefused) return false;
        multisample ??= new MultisampleTarget();
        int max = MaxSamples;
        if (max >= 2 && multisample.Ensure(width, height, Math.Min(samples, max))) return true;
        multisampleRefused = true;
        Debug.LogWarning($"The graphics driver can't draw an anti-aliased picture off screen ({samples} samples asked, {max} allowed); the 3D view is drawn without anti-aliasing");
        return false;
    }

    public void Render(EngineContext context, int screenW, int screenH)
    {
        DrawnMeshes = 0;
        DrawnVertices = 0;
        DrawnTriangles = 0;
        frameNumber++;
        var registry = context.GetOrAddSubsystem<RenderRegistry>();
        cameraOrder.Clear();
        cameraOrder.AddRange(registry.Cameras);
        cameraOrder.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        var settings = SceneManager.GetActiveScene().renderSettings;
        // The level as drawn: the settings file's draw distance scale applied.
        var quality = QualitySettings.effective;
        lit = quality.perPixelLighting ? litPixel : litVertex;
        litLocations = quality.perPixelLighting ? pixelLocations : vertexLocations;
        material.Shader = lit;

        // The window's own picture has the multisampling chosen when it opened. A level that asks for the
        // same at full size draws straight into it; any other draws off screen (multisampled when the level
        // asks for anti-aliasing) and stretches the picture over the window.
        float scale = Math.Clamp(quality.renderScale, 0.25f, 1f);
        int samples = quality.antiAliasing >= 2 ? Math.Min(quality.antiAliasing, Math.Max(windowSamples, MaxSamples)) : 0;
        // Edge smoothing is a pass over the finished picture, so the view is drawn off screen first.
        bool smooth = quality.edgeSmoothing;
        bool offscreen = samples != windowSamples || scale < 0.999f || smooth;
        bool multisampled = false;
        int pw = screenW, ph = screenH;
        if (offscreen)
        {
            pw = Math.Max(1, (int)MathF.Round(screenW * scale));
            ph = Math.Max(1, (int)MathF.Round(screenH * scale));
            if (scaled.Id == 0 || scaled.Texture.Width != pw || scaled.Texture.Height != ph)
            {
                if (scaled.Id != 0) Raylib.UnloadRenderTexture(scaled);
                scaled = Raylib.LoadRenderTexture(pw, ph);
                Raylib.SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
            }
            multisampled = samples > 0 && EnsureMultisampled(pw, ph, samples);
            Raylib.BeginTextureMode(multisampled ? multisample!.Target : scaled);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        Samples = offscreen ? (multisampled ? multisample!.Samples : 0) : windowSamples;
        Smoothed = smooth;
        PictureSize = (pw, ph);
        // Parts' cull and coarse-mesh distances are meant for a picture 720 lines high: in a smaller picture
        // their detail shrinks below a pixel nearer the camera, in a larger one further away.
        detailScale = Math.Clamp(ph / 720f, 0.25f, 3f);
        float k = (float)pw / screenW;
        bool first = true;
        foreach (var cam in cameraOrder)
        {
            if (!cam.IsAlive || !cam.isActiveAndEnabled) continue;
            DrawCamera(cam, registry, settings, quality, k, pw, ph, first);
            first = false;
        }
        if (!offscreen) return;
        Raylib.EndTextureMode();
        if (multisampled) multisample!.Resolve(scaled);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, screenW, screenH, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        if (smooth && pw == screenW && ph == screenH)
            Raylib.BeginShaderMode(edgeSmoothExact);
        else if (smooth)
        {
            if (edgeTexel < 0) edgeTexel = Raylib.GetShaderLocation(edgeSmooth, "texel");
            Raylib.BeginShaderMode(edgeSmooth);
            Raylib.SetShaderValue(edgeSmooth, edgeTexel, new Vector2(1f / pw, 1f / ph), ShaderUniformDataType.Vec2);
        }
        // A render texture's rows are stored bottom up: the source rectangle flips it. The picture is opaque
        // and copied as it is: a blend over the window would change nothing but read every pixel of it back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(scaled.Texture, new Rectangle(0, 0, pw, -ph), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (smooth) Raylib.EndShaderMode();
    }

    private void DrawCamera(Camera cam, RenderRegistry registry, RenderSettingsData settings, QualityLevel quality, float k, int screenW, int screenH, bool first)
    {
        var r = cam.pixelRect;
        int x = (int)(r.x * k), y = (int)(r.y * k), w = Math.Max(1, (int)(r.width * k)), h = Math.Max(1, (int)(r.height * k));
        int topY = screenH - (y + h);
        var profile = quality.postProcessing && cam.GetComponent<PostProcessLayer>() is { enabled: true }
            ? PostProcessVolume.Evaluate(cam.transform.position)
            : null;

        Raylib.BeginScissorMode(x, topY, w, h);
        Clear(cam, settings, x, y, w, h, topY, first);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        var view = MirrorZ * cam.worldToCameraMatrix * MirrorZ;
        float far = MathF.Min(cam.farClipPlane, quality.drawDistance + 50f);
        var projection = cam.orthographic
            ? Raymath.MatrixOrtho(-cam.orthographicSize * cam.aspect, cam.orthographicSize * cam.aspect, -cam.orthographicSize, cam.orthographicSize, cam.nearClipPlane, far)
            : Raymath.MatrixPerspective(cam.fieldOfView * MathUtil.Deg2Rad, cam.aspect, cam.nearClipPlane, far);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        drawing = cam;
        Recorder?.Camera(cam, view, projection);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        SetFrameUniforms(cam, registry, settings, quality, profile);
        DrawMeshes(cam, registry, quality, profile, solid: true);
        if (skyToDraw is { } skyMaterial)
        {
            DrawSkyBehind(cam, skyMaterial, x, y, w, h, topY, screenW, screenH, projection, view);
            skyToDraw = null;
        }
        if (quality.shadows == ShadowQuality.All) DrawSunShadows(cam.transform.position);
        DrawParticles(cam, registry);
        DrawMeshes(cam, registry, quality, profile, solid: false);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.Viewport(0, 0, screenW, screenH);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, screenW, screenH, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        if (profile is { vignette: true, vignetteIntensity: > 0f }) DrawVignette(profile, x, topY, w, h);
        Raylib.EndScissorMode();
    }

    private void Clear(Camera cam, RenderSettingsData settings, int x, int y, int w, int h, int topY, bool first)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                // The sky itself is drawn once the solid meshes are in (DrawSkyBehind).
                skyToDraw = cam.GetComponent<Skybox>() is { enabled: true, material: { } own } ? own : settings.skybox;
                ClearTo(cam.backgroundColor);
                break;
            case CameraClearFlags.SolidColor:
                ClearTo(cam.backgroundColor);
                break;
            case CameraClearFlags.Depth:
                // Clearing with colour writes masked off clears depth alone, inside the scissor.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
            case CameraClearFlags.Nothing:
                if (first) Rlgl.ClearScreenBuffers();
                break;
        }
    }

    // Clearing honours the scissor: a plain colour needs no quad drawn over the picture.
    private static void ClearTo(Color c)
    {
        var bg = ToRl(c);
        Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// The sky after the solid meshes: its picture-sized quad lies on the far plane, so the depth test leaves
    /// out every pixel a mesh already covers and only the open sky is shaded. The 3D state is restored after.
    /// </summary>
    private void DrawSkyBehind(Camera cam, Engine.Material skyMaterial, int x, int y, int w, int h, int topY, int pictureW, int pictureH, Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, pictureW, pictureH);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, pictureW, pictureH, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawSky(cam, skyMaterial, x, y, w, h, topY);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    private void DrawSky(Camera cam, Engine.Material skyMaterial, int x, int y, int w, int h, int topY)
    {
        var t = cam.transform;
        float tanY = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad / 2f);
        Raylib.BeginShaderMode(sky);
        SetVec4(sky, skyLocations, "viewport", new Vector4(x, y, w, h));
        SetVec3(sky, skyLocations, "camRight", t.right);
        SetVec3(sky, skyLocations, "camUp", t.up);
        SetVec3(sky, skyLocations, "camForward", t.forward);
        SetVec2(sky, skyLocations, "tanHalf", new Vector2(tanY * cam.aspect, tanY));
        if (skyMaterial is SkyMaterial s)
        {
            SetVec3(sky, skyLocations, "topColor", Rgb(s.topColor));
            SetVec3(sky, skyLocations, "horizonColor", Rgb(s.horizonColor));
            SetVec3(sky, skyLocations, "bottomColor", Rgb(s.bottomColor));
            SetFloat(sky, skyLocations, "exponent", MathF.Max(0.05f, s.exponent));
            SetFloat(sky, skyLocations, "exposure", s.exposure);
        }
        else
        {
            var c = Rgb(skyMaterial.color);
            SetVec3(sky, skyLocations, "topColor", c);
            SetVec3(sky, skyLocations, "horizonColor", c);
            SetVec3(sky, skyLocations, "bottomColor", c);
            SetFloat(sky, skyLocations, "exponent", 1f);
            SetFloat(sky, skyLocations, "exposure", 1f);
        }
        var tex = skyMaterial.mainTexture;
        SetInt(sky, skyLocations, "useTexture", tex is null ? 0 : 1);
        if (tex is not null)
        {
            var gt = gpu.GetTexture(tex);
            Raylib.DrawTexturePro(gt, new Rectangle(0, 0, gt.Width, gt.Height), new Rectangle(x, topY, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        else
        {
            Raylib.DrawRectangle(x, topY, w, h, Raylib_cs.Color.White);
        }
        Raylib.EndShaderMode();
    }

    private void SetFrameUniforms(Camera cam, RenderRegistry registry, RenderSettingsData settings, QualityLevel quality, PostProcessProfile? profile)
    {
        var camPos = cam.transform.position;
        SetVec3(lit, litLocations, "ambient", Rgb(settings.ambientLight) * settings.ambientIntensity);
        var sun = RenderSettings.ActiveSun;
        if (sun is not null)
        {
            SetVec3(lit, litLocations, "sunDir", Mirror(sun.direction));
            SetVec3(lit, litLocations, "sunColor", Rgb(sun.color) * sun.intensity);
        }
        else
        {
            SetVec3(lit, litLocations, "sunDir", -Vector3.UnitY);
            SetVec3(lit, litLocations, "sunColor", Vector3.Zero);
        }
        SetVec3(lit, litLocations, "viewPos", Mirror(camPos));

        lightPick.Clear();
        var lights = registry.Lights;
        for (int li = 0; li < lights.Count; li++)
        {
            var l = lights[li];
            if (l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f) continue;
            if (Vector3.Distance(l.transform.position, camPos) - l.range > quality.drawDistance) continue;
            lightPick.Add(l);
        }
        if (lightPick.Count > 1)
        {
            lightSortEye = camPos;
            lightPick.Sort(lightOrder ??= CompareLights);
        }
        int pixel = Math.Clamp(quality.pixelLightCount, 0, Shaders.MaxLights);
        int wanted = quality.perPixelLighting ? pixel : Math.Min(Shaders.MaxLights, pixel + Math.Max(0, quality.vertexLightCount));
        int n = Math.Min(lightPick.Count, wanted);
        for (int i = 0; i < n; i++)
        {
            var l = lightPick[i];
            var c = Rgb(l.color) * l.intensity;
            bool spot = l.type == LightType.Spot;
            float outer = spot ? MathF.Cos(l.spotAngle * 0.5f * MathUtil.Deg2Rad) : -2f;
            float inner = spot ? MathF.Cos(MathF.Min(l.innerSpotAngle, l.spotAngle - 1f) * 0.5f * MathUtil.Deg2Rad) : 1f;
            lightPosRange[i] = new Vector4(Mirror(l.transform.position), l.range);
            lightColorInner[i] = new Vector4(c, inner);
            lightDirOuter[i] = new Vector4(Mirror(l.direction), outer);
        }
        SetInt(lit, litLocations, "lightCount", n);
        SetInt(lit, litLocations, "pixelLights", Math.Min(n, pixel));
        SetArray(lit, litLocations, "lightPosRange", lightPosRange, n);
        SetArray(lit, litLocations, "lightColorInner", lightColorInner, n);
        SetArray(lit, litLocations, "lightDirOuter", lightDirOuter, n);

        var (envUp, envHorizon, envDown) = Surroundings(registry, camPos);
        SetVec3(lit, litLocations, "envUp", envUp);
        SetVec3(lit, litLocations, "envHorizon", envHorizon);
        SetVec3(lit, litLocations, "envDown", envDown);

        SetInt(lit, litLocations, "fogOn", settings.fog ? 1 : 0);
        SetVec3(lit, litLocations, "fogColor", Rgb(settings.fogColor));
        float fogEnd = MathF.Min(settings.fogEndDistance, quality.drawDistance);
        SetVec2(lit, litLocations, "fogRange", new Vector2(MathF.Min(settings.fogStartDistance, fogEnd * 0.9f), fogEnd));

        var grade = new Vector3(1f, 1f, 1f);
        var filter = Vector3.One;
        if (profile is { colorGrading: true })
        {
            grade = new Vector3(MathF.Pow(2f, profile.postExposure), 1f + profile.saturation / 100f, 1f + profile.contrast / 100f);
            filter = Rgb(profile.colorFilter);
        }
        SetVec3(lit, litLocations, "grade", grade);
        SetVec3(lit, litLocations, "gradeFilter", filter);
    }

    private void DrawMeshes(Camera cam, RenderRegistry registry, QualityLevel quality, PostProcessProfile? profile, bool solid)
    {
        var camT = cam.transform;
        var camPos = camT.position;
        var worldToCam = cam.worldToCameraMatrix;
        float far = MathF.Min(cam.farClipPlane, quality.drawDistance);
        float tanY = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad / 2f);
        float tanX = tanY * cam.aspect;
        float secX = MathF.Sqrt(1 + tanX * tanX), secY = MathF.Sqrt(1 + tanY * tanY);
        float bloom = profile is { bloom: true } ? 1f + profile.bloomIntensity * 0.5f : 1f;
        bool reflections = quality.reflections;
        bool patchesShown = quality.shadows != ShadowQuality.Disable;
        if (solid) patches.Clear();

        if (!solid)
        {
            transparent.Sort(static (a, b) =>
            {
                int byDistance = b.distance.CompareTo(a.distance);
                return byDistance != 0 ? byDistance : a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
            });
            Rlgl.DisableDepthMask();
            foreach (var (rend, _, detail) in transparent)
            {
                var mr = (MeshRenderer)rend;
                DrawOne(mr, mr.MeshAt(detail)!, bloom, reflections);
            }
            Rlgl.EnableDepthMask();
            transparent.Clear();
            return;
        }

        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr) continue;
            var mat = mr.sharedMaterial;
            if (mat is null || mr.Mesh is null) continue;
            if ((cam.cullingMask & (1 << mr.gameObject.layer)) == 0) continue;
            if (mr.shadowPatch && !patchesShown) continue;
            var b = mr.bounds;
            float radius = b.extents.Length();
            var c = Vector3.Transform(b.center, worldToCam);
            if (c.Z + radius < cam.nearClipPlane || c.Z - radius > far) continue;
            if (!cam.orthographic && (MathF.Abs(c.X) - radius * secX > c.Z * tanX || MathF.Abs(c.Y) - radius * secY > c.Z * tanY)) continue;
            float distanceSquared = Vector3.DistanceSquared(b.center, camPos);
            // Level of detail by size on screen: the distance as it would be in a picture 720 lines high.
            float detail = (!mr.anchored ? MathF.Sqrt(distanceSquared) : Vector3.Distance(mr.detailPoint, camPos)) / detailScale;
            if (!mr.ShownAt(detail)) continue;
            if (mr.shadowPatch) patches.Add(mr);
            if (mat.transparent || mat.color.a < 0.999f)
            {
                transparent.Add((mr, distanceSquared, detail));
                continue;
            }
            opaque.Add((mr, mr.MeshAt(detail)!, c.Z));
        }
        // Near to far: what is hidden behind a nearer wall fails the depth test before it is shaded,
        // which on a software rasteriser is most of the frame's cost.
        opaque.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        foreach (var (rend, drawn, _) in opaque) DrawOne(rend, drawn, bloom, reflections);
        opaque.Clear();
    }

    private void DrawOne(MeshRenderer mr, Mesh drawn, float bloom, bool reflections)
    {
        var mat = mr.sharedMaterial!;
        if (!gpu.TryGetMesh(drawn, out var mesh)) return;
        var tex = mat.mainTexture is null ? default : gpu.GetTexture(mat.mainTexture);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.mainTexture is null ? new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } : tex;
        var (color, reflection, specular) = Surface(mat, reflections);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        SetVec4(lit, litLocations, "uvTransform", new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y));
        SetVec3(lit, litLocations, "emission", Rgb(mat.emissionColor) * bloom);
        SetVec3(lit, litLocations, "reflection", reflection);
        SetVec2(lit, litLocations, "specular", specular);
        SetInt(lit, litLocations, "unlit", mat.unlit ? 1 : 0);
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
        var world = mr.transform.localToWorldMatrix;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world * MirrorZ));
        if (mat.doubleSided) Rlgl.EnableBackfaceCulling();
        Recorder?.Mesh(drawing!, drawn, mat, world);
        DrawnMeshes++;
        DrawnVertices += mesh.VertexCount;
        DrawnTriangles += mesh.TriangleCount;
    }

    /// <summary>How a material's surface is handed to the lighting program: its colour, what it mirrors and its highlight.</summary>
    internal static (Color color, Vector3 reflection, Vector2 specular) Surface(Engine.Material mat, bool reflections)
    {
        var color = mat.color;
        // Metal mirrors in its own colour; paint under its clear coat mirrors the surroundings as they are.
        var reflection = (mat.smoothness * (0.6f + 0.4f * mat.metallic)) * Vector3.Lerp(Vector3.One, Rgb(mat.color), mat.metallic);
        var specular = reflections && mat.smoothness > 0.3f && !mat.unlit
            ? new Vector2(mat.smoothness * mat.smoothness * (0.5f + 0.7f * mat.metallic), 6f + 58f * mat.smoothness)
            : Vector2.Zero;
        if (mat.glass)
        {
            // Even the darkest tint lets the seats behind show; the pane itself carries the sky.
            color = color.WithAlpha(0.14f + 0.5f * Mathf.Clamp01(color.a));
            reflection = new Vector3(0.9f) + Rgb(color) * 0.1f;
            specular = reflections ? new Vector2(1.4f, 80f) : Vector2.Zero;
        }
        return (color, reflection, specular);
    }

    /// <summary>
    /// The shapes that cars and people cast in the sun: each shadow patch's parent is flattened onto the
    /// ground along the sun's direction and drawn dark and see-through over what is already there.
    /// </summary>
    private void DrawSunShadows(Vector3 camPos)
    {
        var sun = RenderSettings.ActiveSun;
        if (sun is null || sun.intensity <= 0.3f || patches.Count == 0) return;
        var l = Vector3.Normalize(sun.direction);
        // A sun below the horizon, or so low its shadows would stretch for metres, casts none worth drawing.
        if (l.Y > -0.25f) return;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(0, 0, 0, (int)(255 * 0.32f * Mathf.Clamp01(sun.intensity)));
        SetVec3(lit, litLocations, "emission", Vector3.Zero);
        SetVec3(lit, litLocations, "reflection", Vector3.Zero);
        SetVec2(lit, litLocations, "specular", Vector2.Zero);
        SetVec4(lit, litLocations, "uvTransform", new Vector4(1, 1, 0, 0));
        SetInt(lit, litLocations, "unlit", 1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var patch in patches)
        {
            var owner = patch.transform.parent;
            if (owner is null) continue;
            // The ground plane under the owner, a hair above the patch so the two never fight.
            float groundY = patch.transform.position.Y + 0.004f;
            var flatten = Flatten(l, groundY);
            foreach (var part in CastersOf(owner))
            {
                if (!part.IsAlive || !part.isActiveAndEnabled || !part.castShadows || part.shadowPatch) continue;
                var mat = part.sharedMaterial;
                if (mat is null || mat.transparent || part.Mesh is null) continue;
                // A shadow has the level of detail of what casts it: the parts drawn at this distance, coarse where they are.
                float detail = Vector3.Distance(part.detailPoint, camPos) / detailScale;
                if (!part.ShownAt(detail) || part.MeshAt(detail) is not { } cast || !gpu.TryGetMesh(cast, out var mesh)) continue;
                var model = part.transform.localToWorldMatrix * flatten * MirrorZ;
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
                DrawnMeshes++;
                DrawnVertices += mesh.VertexCount;
                DrawnTriangles += mesh.TriangleCount;
            }
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        if (frameNumber % 300 == 0) ForgetCasters();
    }

    /// <summary>Projects world points along the sun direction l onto the level plane y = groundY.</summary>
    internal static Matrix4x4 Flatten(Vector3 l, float groundY)
    {
        // p' = p - l * (p.y - groundY) / l.y, written for row vectors.
        float kx = -l.X / l.Y, kz = -l.Z / l.Y;
        return new Matrix4x4(
            1, 0, 0, 0,
            kx, 0, kz, 0,
            0, 0, 1, 0,
            -kx * groundY, groundY, -kz * groundY, 1);
    }

    private List<MeshRenderer> CastersOf(Transform owner)
    {
        if (casters.TryGetValue(owner, out var entry) && frameNumber - entry.frame < 120) return entry.parts;
        var parts = entry.parts ?? new List<MeshRenderer>();
        owner.gameObject.GetComponentsInChildren(parts);
        casters[owner] = (frameNumber, parts);
        return parts;
    }

    private void ForgetCasters()
    {
        staleCasters.Clear();
        foreach (var (owner, entry) in casters)
            if (frameNumber - entry.frame > 600 || !owner.gameObject.IsAlive) staleCasters.Add(owner);
        foreach (var owner in staleCasters) casters.Remove(owner);
    }

    /// <summary>
    /// What smooth surfaces reflect here, looking up, level and down: the sky's colours, tinted by the most
    /// important reflection probe around the camera; without a sky, the ambient light, brighter above.
    /// </summary>
    private static (Vector3 up, Vector3 horizon, Vector3 down) Surroundings(RenderRegistry registry, Vector3 position)
    {
        ReflectionProbe? best = null;
        var probes = registry.ReflectionProbes;
        for (int i = 0; i < probes.Count; i++)
        {
            var p = probes[i];
            if (p.bounds.Contains(position) && (best is null || p.importance > best.importance)) best = p;
        }
        float k = RenderSettings.reflectionIntensity * 0.9f;
        Vector3 up, horizon, down;
        if (RenderSettings.skybox is SkyMaterial s)
        {
            up = Rgb(s.topColor) * s.exposure;
            horizon = Rgb(s.horizonColor) * s.exposure;
            down = Rgb(RenderSettings.ambientLight) * 0.35f;
        }
        else
        {
            var a = Rgb(RenderSettings.ambientLight) * MathF.Max(0.5f, RenderSettings.ambientIntensity);
            up = a * 1.6f;
            horizon = a;
            down = a * 0.3f;
        }
        if (best is not null)
        {
            // A probe stands for what is round it (a hall's walls, a street's fronts): it outweighs the sky.
            var tint = Rgb(best.AverageColor) * best.intensity;
            up = Vector3.Lerp(up, tint * 1.25f, 0.6f);
            horizon = Vector3.Lerp(horizon, tint, 0.6f);
            down = Vector3.Lerp(down, tint * 0.35f, 0.6f);
        }
        return (up * k, horizon * k, down * k);
    }

    // Covering particles (smoke, dust) first, then the ones that add light (flames, sparks, flashes), so a
    // fire glows through its own smoke instead of being painted over by it.
    private void DrawParticles(Camera cam, RenderRegistry registry)
    {
        var systems = registry.ParticleSystems;
        if (systems.Count == 0) return;
        var camT = cam.transform;
        var right = Mirror(camT.right);
        var up = Mirror(camT.up);
        var eye = camT.position;
        float tanHalfFov = cam.orthographic ? 0f : MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var light = SceneLight();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            for (int i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if (ps.particleCount == 0 || ps.additive != additive) continue;
                DrawParticleSystem(ps, eye, right, up, tanHalfFov, ps.lit ? light : Vector3.One);
            }
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // How bright the scene's light is on a lit particle (ambient and the sun from above), at most white.
    private static Vector3 SceneLight()
    {
        var light = Rgb(RenderSettings.ambientLight) * RenderSettings.ambientIntensity;
        if (RenderSettings.ActiveSun is { } sun)
            light += Rgb(sun.color) * sun.intensity * (0.35f + 0.65f * MathF.Max(0f, -sun.direction.Y));
        return Vector3.Min(light, Vector3.One);
    }

    private void DrawParticleSystem(ParticleSystem ps, Vector3 eye, Vector3 right, Vector3 up, float tanHalfFov, Vector3 light)
    {
        var tex = ps.material?.mainTexture is { } t ? gpu.GetTexture(t) : dot;
        var tint = ps.material?.color ?? Color.white;
        var toWorld = ps.simulationSpace == ParticleSimulationSpace.Local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in ps.Particles)
        {
            var world = Vector3.Transform(p.position, toWorld);
            var (size, fade) = tanHalfFov > 0f
                ? ParticleSystem.SeenFrom(ps.SizeAt(p), Vector3.Distance(world, eye), tanHalfFov, ps.maxScreenSize)
                : (ps.SizeAt(p), 1f);
            if (fade <= 0f) continue;
            var c = ps.ColorAt(p);
            Rlgl.Color4f(c.r * tint.r * light.X, c.g * tint.g * light.Y, c.b * tint.b * light.Z, c.a * tint.a * fade);
            var centre = Mirror(world);
            float half = size * 0.5f;
            var rx = right * half;
            var uy = up * half;
            Corner(centre - rx - uy, 0, 1);
            Corner(centre + rx - uy, 1, 1);
            Corner(centre + rx + uy, 1, 0);
            Corner(centre - rx + uy, 0, 0);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void DrawVignette(PostProcessProfile profile, int x, int topY, int w, int h)
    {
        var edge = ToRl(profile.vignetteColor.WithAlpha(Mathf.Clamp01(profile.vignetteIntensity)));
        var none = ToRl(profile.vignetteColor.WithAlpha(0f));
        int bw = w / 5, bh = h / 5;
        Raylib.DrawRectangleGradientH(x, topY, bw, h, edge, none);
        Raylib.DrawRectangleGradientH(x + w - bw, topY, bw, h, none, edge);
        Raylib.DrawRectangleGradientV(x, topY, w, bh, edge, none);
        Raylib.DrawRectangleGradientV(x, topY + h - bh, w, bh, none, edge);
    }

    // A soft round spot: the look of a particle that has no texture of its own.
    private static RlTexture MakeDot()
    {
        var img = Raylib.GenImageGradientRadial(32, 32, 0.1f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    internal static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    private static int Loc(RlShader shader, Dictionary<string, int> cache, string name)
    {
        if (!cache.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(shader, name);
            cache[name] = loc;
        }
        return loc;
    }

    private static void SetFloat(RlShader s, Dictionary<string, int> c, string name, float v) => Raylib.SetShaderValue(s, Loc(s, c, name), v, ShaderUniformDataType.Float);
    private static void SetInt(RlShader s, Dictionary<string, int> c, string name, int v) => Raylib.SetShaderValue(s, Loc(s, c, name), v, ShaderUniformDataType.Int);
    private static void SetVec2(RlShader s, Dictionary<string, int> c, string name, Vector2 v) => Raylib.SetShaderValue(s, Loc(s, c, name), v, ShaderUniformDataType.Vec2);
    private static void SetVec3(RlShader s, Dictionary<string, int> c, string name, Vector3 v) => Raylib.SetShaderValue(s, Loc(s, c, name), v, ShaderUniformDataType.Vec3);
    private static void SetVec4(RlShader s, Dictionary<string, int> c, string name, Vector4 v) => Raylib.SetShaderValue(s, Loc(s, c, name), v, ShaderUniformDataType.Vec4);

    private static void SetArray(RlShader s, Dictionary<string, int> c, string name, Vector4[] values, int count)
    {
        if (count == 0) return;
        Raylib.SetShaderValueV(s, Loc(s, c, name), values.AsSpan(0, count), ShaderUniformDataType.Vec4, count);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(dot);
        if (scaled.Id != 0) Raylib.UnloadRenderTexture(scaled);
        multisample?.Dispose();
        Raylib.UnloadShader(litPixel);
        Raylib.UnloadShader(litVertex);
        Raylib.UnloadShader(sky);
        Raylib.UnloadShader(edgeSmooth);
        Raylib.UnloadShader(edgeSmoothExact);
    }
}
