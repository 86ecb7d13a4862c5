namespace Avtopark.Engine.Desktop;

/// <summary>The GLSL 330 programs of the desktop renderer.</summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    /// <summary>
    /// The edge smoothing pass over the 3D view's picture (raylib's default vertex program feeds it). Where a
    /// pixel's four neighbours differ from it in brightness by more than a threshold it lies on an edge: the
    /// edge runs across the neighbour pair that differs less, and the pixel takes in the colour half a pixel
    /// over the edge, averaged a pixel and a half each way along it, so a staircase becomes a ramp. Flat areas
    /// and the pixels inside faces are left as they are.
    /// </summary>
    public static string EdgeSmoothFragment => EdgeSmooth(exact: false);

    /// <summary>
    /// The same pass for a picture as large as the window, pixel for pixel: it reads whole texels instead of
    /// filtering between them (a software rasteriser filters every read, at four texels' cost), and takes the
    /// in-between colour the ramp needs as the mean of the texels a filtered read would blend, so the result
    /// is the same.
    /// </summary>
    public static string EdgeSmoothExactFragment => EdgeSmooth(exact: true);

    private static string EdgeSmooth(bool exact) => "#version 330\n" + (exact ? "#define EXACT\n" : "") + EdgeSmoothMain;

    private const string EdgeSmoothMain = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        #ifdef EXACT
        ivec2 p;
        ivec2 last;
        vec3 at(ivec2 o) { return texelFetch(texture0, clamp(p + o, ivec2(0), last), 0).rgb; }
        // The texels a filtered read at over / 2 + along * 1.5 and at over / 2 - along * 1.5 would blend.
        vec3 ramp(ivec2 over, ivec2 along)
        {
            vec3 sum = vec3(0.0);
            for (int s = -1; s <= 1; s += 2)
                for (int t = 1; t <= 2; t++)
                    sum += at(along * (s * t)) + at(along * (s * t) + over);
            return sum * 0.125;
        }
        #else
        uniform vec2 texel;
        vec3 at(ivec2 o) { return texture(texture0, fragTexCoord + vec2(o) * texel).rgb; }
        vec3 ramp(ivec2 over, ivec2 along)
        {
            vec2 o = vec2(over) * 0.5 * texel, a = vec2(along) * 1.5 * texel;
            return 0.5 * (texture(texture0, fragTexCoord + o + a).rgb + texture(texture0, fragTexCoord + o - a).rgb);
        }
        #endif
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main() {
        #ifdef EXACT
            ivec2 size = textureSize(texture0, 0);
            last = size - ivec2(1);
            p = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(0), last);
        #endif
            vec3 m = at(ivec2(0));
            float lm = luma(m);
            float ln = luma(at(ivec2(0, 1)));
            float ls = luma(at(ivec2(0, -1)));
            float le = luma(at(ivec2(1, 0)));
            float lw = luma(at(ivec2(-1, 0)));
            float lo = min(lm, min(min(ln, ls), min(le, lw)));
            float hi = max(lm, max(max(ln, ls), max(le, lw)));
            float contrast = hi - lo;
            if (contrast < max(0.04, hi * 0.12)) { finalColor = vec4(m, 1.0); return; }
            bool across = abs(ln + ls - 2.0 * lm) >= abs(le + lw - 2.0 * lm);
            ivec2 over = across ? ivec2(0, 1) : ivec2(1, 0);
            ivec2 along = across ? ivec2(1, 0) : ivec2(0, 1);
            float a = across ? ln : le;
            float b = across ? ls : lw;
            if (abs(b - lm) > abs(a - lm)) over = -over;
            float subpixel = clamp(abs((ln + ls + le + lw) * 0.25 - lm) / contrast, 0.0, 1.0);
            finalColor = vec4(mix(m, ramp(over, along), 0.5 + 0.25 * subpixel * subpixel), 1.0);
        }
        """;

    // One lighting program in two builds. PIXEL lights every pixel: the sun with its highlight, every lamp
    // and the fog. Without it the sun, the highlight, the fog and the far lamps are worked out at the corners
    // of each face (the maps are flat-shaded, so a face looks the same) and only the first lamps of the list
    // (head lights first, then the nearest) are lit per pixel, so beams still draw their pools on the road.
    // Lighting runs in the mirrored world handed to OpenGL; every position and direction uniform is mirrored too.
    // The game's front faces are OpenGL's back faces (see SceneRenderer), hence the flipped facing tests.
    private const string Common = """
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform int pixelLights;
        uniform vec4 lightPosRange[8];
        uniform vec4 lightColorInner[8];
        uniform vec4 lightDirOuter[8];
        uniform vec2 specular;
        uniform vec3 reflection;
        uniform vec3 envUp;
        uniform vec3 envHorizon;
        uniform vec3 envDown;
        uniform int unlit;
        uniform int fogOn;
        uniform vec2 fogRange;
        vec3 lamp(int i, vec3 p, vec3 n)
        {
            vec3 toLight = lightPosRange[i].xyz - p;
            float d = length(toLight);
            vec3 l = toLight / max(d, 0.0001);
            float att = clamp(1.0 - d / lightPosRange[i].w, 0.0, 1.0);
            att *= att;
            float facing = max(dot(n, l), 0.0);
            float spot = 1.0;
            if (lightDirOuter[i].w > -1.5)
            {
                spot = smoothstep(lightDirOuter[i].w, lightColorInner[i].w, dot(-l, lightDirOuter[i].xyz));
                // A beam meets the road at a grazing angle: its pool reaches well ahead, as real lamps' does.
                facing = sqrt(facing);
            }
            return lightColorInner[i].rgb * facing * att * spot;
        }
        vec3 sunLight(vec3 n) { return ambient + sunColor * max(dot(n, -sunDir), 0.0); }
        vec3 highlight(vec3 p, vec3 n)
        {
            if (specular.x <= 0.0) return vec3(0.0);
            vec3 h = normalize(-sunDir + normalize(viewPos - p));
            return sunColor * specular.x * pow(max(dot(n, h), 0.0), specular.y);
        }
        // Glossy surfaces mirror their surroundings: the sky above, the horizon, the ground below, most
        // where they are seen edge-on. A roof shows the sky and a flank the ground, so even a black car shows its shape.
        vec3 sheen(vec3 p, vec3 n)
        {
            if (reflection.x + reflection.y + reflection.z <= 0.0) return vec3(0.0);
            vec3 v = normalize(viewPos - p);
            vec3 r = reflect(-v, n);
            vec3 env = r.y >= 0.0 ? mix(envHorizon, envUp, sqrt(r.y)) : mix(envHorizon, envDown, sqrt(-r.y));
            float f = 1.0 - max(dot(n, v), 0.0);
            return reflection * env * (0.3 + 0.7 * f * f);
        }
        float fogAt(vec3 p)
        {
            if (fogOn == 0 || unlit == 1) return 0.0;
            return clamp((length(p - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        }
        """;

    private const string VertexMain = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        #ifndef PIXEL
        out vec3 vertLit;
        out vec3 vertSpec;
        out float vertFog;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #ifndef PIXEL
            // Faces are lit from the side the camera sees, as the fragment stage does.
            vec3 n = fragNormal;
            if (dot(n, viewPos - fragPosition) < 0.0) n = -n;
            vertLit = sunLight(n);
            for (int i = pixelLights; i < lightCount; i++) vertLit += lamp(i, fragPosition, n);
            vertSpec = highlight(fragPosition, n) + sheen(fragPosition, n);
            vertFog = fogAt(fragPosition);
        #endif
        }
        """;

    private const string FragmentMain = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        #ifndef PIXEL
        in vec3 vertLit;
        in vec3 vertSpec;
        in float vertFog;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform vec3 grade;
        uniform vec3 gradeFilter;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 col = base.rgb;
            float fog;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (gl_FrontFacing) n = -n;
        #ifdef PIXEL
                vec3 lit = sunLight(n);
                for (int i = 0; i < lightCount; i++) lit += lamp(i, fragPosition, n);
                col = col * lit + sheen(fragPosition, n) + highlight(fragPosition, n);
                fog = fogAt(fragPosition);
        #else
                vec3 lit = vertLit;
                for (int i = 0; i < pixelLights; i++) lit += lamp(i, fragPosition, n);
                col = col * lit + vertSpec;
                fog = vertFog;
        #endif
            }
            else fog = 0.0;
            col += emission;
            col = mix(col, fogColor, fog);
            col *= grade.x;
            float luma = dot(col, vec3(0.299, 0.587, 0.114));
            col = mix(vec3(luma), col, grade.y);
            col = (col - 0.5) * grade.z + 0.5;
            finalColor = vec4(col * gradeFilter, base.a);
        }
        """;

    /// <summary>The lighting program's vertex stage, lit per pixel or per vertex.</summary>
    public static string LitVertex(bool perPixel) => Build(perPixel, VertexMain);

    /// <summary>The lighting program's fragment stage, lit per pixel or per vertex.</summary>
    public static string LitFragment(bool perPixel) => Build(perPixel, FragmentMain);

    private static string Build(bool perPixel, string main)
        => "#version 330\n" + (perPixel ? "#define PIXEL\n" : "") + Common + "\n" + main;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        // On the far plane: drawn after the solid meshes, the sky is shaded only where none of them is.
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); gl_Position.z = gl_Position.w; }
        """;

    // The view direction of each pixel is rebuilt from the camera's axes in the game's own (left-handed) world.
    public const string SkyFragment = """
        #version 330
        uniform vec4 viewport;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        uniform float exponent;
        uniform float exposure;
        uniform int useTexture;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            vec3 col;
            if (useTexture == 1)
            {
                float u = atan(dir.x, dir.z) / 6.2831853 + 0.5;
                float v = asin(clamp(dir.y, -1.0, 1.0)) / 3.1415927 + 0.5;
                col = texture(texture0, vec2(u, v)).rgb;
            }
            else if (dir.y >= 0.0)
                col = mix(horizonColor, topColor, pow(dir.y, 1.0 / exponent));
            else
                col = mix(horizonColor, bottomColor, pow(-dir.y, 1.0 / exponent));
            finalColor = vec4(col * exposure, 1.0);
        }
        """;
}
