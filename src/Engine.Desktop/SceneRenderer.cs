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
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuResources gpu;
    private readonly RlShader lit;
    private readonly RlShader sky;
    private readonly RlMaterial material;
    private readonly RlTexture dot;
    private readonly List<Camera> cameraOrder = new();
    private readonly List<(Renderer renderer, float distance)> transparent = new();
    private readonly List<Light> lightPick = new();
    private readonly Vector4[] lightPosRange = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] lightColorInner = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] lightDirOuter = new Vector4[Shaders.MaxLights];
    private readonly Dictionary<string, int> litLocations = new();
    private readonly Dictionary<string, int> skyLocations = new();

    public SceneRenderer(GpuResources gpu)
    {
        this.gpu = gpu;
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!Raylib.IsShaderValid(lit) || !Raylib.IsShaderValid(sky))
            throw new InvalidOperationException("The lighting shaders did not compile (OpenGL 3.3 is needed)");
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
        dot = MakeDot();
    }

    /// <summary>Meshes drawn in the last frame (after culling), for benchmarks and tests.</summary>
    public int DrawnMeshes { get; private set; }

    public void Render(EngineContext context, int screenW, int screenH)
    {
        DrawnMeshes = 0;
        var registry = context.GetOrAddSubsystem<RenderRegistry>();
        cameraOrder.Clear();
        cameraOrder.AddRange(registry.Cameras);
        cameraOrder.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        var settings = SceneManager.GetActiveScene().renderSettings;
        bool first = true;
        foreach (var cam in cameraOrder)
        {
            if (!cam.IsAlive || !cam.isActiveAndEnabled) continue;
            DrawCamera(cam, registry, settings, screenW, screenH, first);
            first = false;
        }
    }

    private void DrawCamera(Camera cam, RenderRegistry registry, RenderSettingsData settings, int screenW, int screenH, bool first)
    {
        var r = cam.pixelRect;
        int x = (int)r.x, y = (int)r.y, w = (int)r.width, h = (int)r.height;
        int topY = screenH - (y + h);
        var quality = QualitySettings.effective;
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
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        SetFrameUniforms(cam, registry, settings, quality, profile);
        DrawMeshes(cam, registry, quality, profile, opaque: true);
        DrawParticles(cam, registry);
        DrawMeshes(cam, registry, quality, profile, opaque: false);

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
                var skyMaterial = cam.GetComponent<Skybox>() is { enabled: true, material: { } own } ? own : settings.skybox;
                Rlgl.ClearScreenBuffers();
                if (skyMaterial is null) Fill(cam.backgroundColor, x, topY, w, h);
                else DrawSky(cam, skyMaterial, x, y, w, h, topY);
                break;
            case CameraClearFlags.SolidColor:
                Rlgl.ClearScreenBuffers();
                Fill(cam.backgroundColor, x, topY, w, h);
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

    private static void Fill(Color c, int x, int topY, int w, int h)
        => Raylib.DrawRectangle(x, topY, w, h, ToRl(c));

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
        foreach (var l in registry.Lights)
        {
            if (l.type == LightType.Directional || l.intensity <= 0f || l.range <= 0f) continue;
            if (Vector3.Distance(l.transform.position, camPos) - l.range > quality.drawDistance) continue;
            lightPick.Add(l);
        }
        if (lightPick.Count > 1)
            lightPick.Sort((a, b) => Vector3.DistanceSquared(a.transform.position, camPos).CompareTo(Vector3.DistanceSquared(b.transform.position, camPos)));
        int n = Math.Min(lightPick.Count, Math.Min(Shaders.MaxLights, quality.pixelLightCount));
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
        SetArray(lit, litLocations, "lightPosRange", lightPosRange, n);
        SetArray(lit, litLocations, "lightColorInner", lightColorInner, n);
        SetArray(lit, litLocations, "lightDirOuter", lightDirOuter, n);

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

    private void DrawMeshes(Camera cam, RenderRegistry registry, QualityLevel quality, PostProcessProfile? profile, bool opaque)
    {
        var camT = cam.transform;
        var camPos = camT.position;
        var worldToCam = cam.worldToCameraMatrix;
        float far = MathF.Min(cam.farClipPlane, quality.drawDistance);
        float tanY = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad / 2f);
        float tanX = tanY * cam.aspect;
        float secX = MathF.Sqrt(1 + tanX * tanX), secY = MathF.Sqrt(1 + tanY * tanY);
        float bloom = profile is { bloom: true } ? 1f + profile.bloomIntensity * 0.5f : 1f;
        var reflectionBase = ReflectionTint(registry, camPos);

        if (!opaque)
        {
            transparent.Sort(static (a, b) =>
            {
                int byDistance = b.distance.CompareTo(a.distance);
                return byDistance != 0 ? byDistance : a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
            });
            Rlgl.DisableDepthMask();
            foreach (var (rend, _) in transparent) DrawOne((MeshRenderer)rend, bloom, reflectionBase);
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
            var b = mr.bounds;
            float radius = b.extents.Length();
            var c = Vector3.Transform(b.center, worldToCam);
            if (c.Z + radius < cam.nearClipPlane || c.Z - radius > far) continue;
            if (!cam.orthographic && (MathF.Abs(c.X) - radius * secX > c.Z * tanX || MathF.Abs(c.Y) - radius * secY > c.Z * tanY)) continue;
            if (mat.transparent || mat.color.a < 0.999f)
            {
                transparent.Add((mr, Vector3.DistanceSquared(b.center, camPos)));
                continue;
            }
            DrawOne(mr, bloom, reflectionBase);
        }
    }

    private void DrawOne(MeshRenderer mr, float bloom, Vector3 reflectionBase)
    {
        var mat = mr.sharedMaterial!;
        if (!gpu.TryGetMesh(mr.Mesh!, out var mesh)) return;
        var tex = mat.mainTexture is null ? default : gpu.GetTexture(mat.mainTexture);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.mainTexture is null ? new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } : tex;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.color);
        SetVec4(lit, litLocations, "uvTransform", new Vector4(mat.mainTextureScale, mat.mainTextureOffset.X, mat.mainTextureOffset.Y));
        SetVec3(lit, litLocations, "emission", Rgb(mat.emissionColor) * bloom);
        SetVec3(lit, litLocations, "reflection", reflectionBase * (mat.smoothness * (0.35f + 0.65f * mat.metallic)) * Rgb(mat.color));
        SetInt(lit, litLocations, "unlit", mat.unlit ? 1 : 0);
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
        var model = mr.transform.localToWorldMatrix * MirrorZ;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
        if (mat.doubleSided) Rlgl.EnableBackfaceCulling();
        DrawnMeshes++;
    }

    /// <summary>What smooth surfaces reflect here: the most important probe around the camera, else the sky's horizon.</summary>
    private static Vector3 ReflectionTint(RenderRegistry registry, Vector3 position)
    {
        ReflectionProbe? best = null;
        foreach (var p in registry.ReflectionProbes)
            if (p.bounds.Contains(position) && (best is null || p.importance > best.importance)) best = p;
        float k = RenderSettings.reflectionIntensity * 0.4f;
        if (best is not null) return Rgb(best.AverageColor) * best.intensity * k;
        return RenderSettings.skybox is SkyMaterial s ? Rgb(s.horizonColor) * s.exposure * k : Rgb(RenderSettings.ambientLight) * k;
    }

    private void DrawParticles(Camera cam, RenderRegistry registry)
    {
        var systems = registry.ParticleSystems;
        if (systems.Count == 0) return;
        var camT = cam.transform;
        var right = Mirror(camT.right);
        var up = Mirror(camT.up);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var ps in systems)
        {
            if (ps.particleCount == 0) continue;
            var tex = ps.material?.mainTexture is { } t ? gpu.GetTexture(t) : dot;
            var tint = ps.material?.color ?? Color.white;
            var toWorld = ps.simulationSpace == ParticleSimulationSpace.Local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                var c = ps.ColorAt(p);
                Rlgl.Color4f(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
                var centre = Mirror(Vector3.Transform(p.position, toWorld));
                float half = ps.SizeAt(p) * 0.5f;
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
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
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
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(sky);
    }
}
