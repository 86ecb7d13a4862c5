namespace Avtopark.Engine.Desktop;

/// <summary>The GLSL 330 programs of the desktop renderer.</summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    public const string LitVertex = """
        #version 330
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
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lighting runs in the mirrored world handed to OpenGL; every position and direction uniform is mirrored too.
    // The game's front faces are OpenGL's back faces (see SceneRenderer), hence the flipped facing test.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform vec4 lightPosRange[8];
        uniform vec4 lightColorInner[8];
        uniform vec4 lightDirOuter[8];
        uniform vec3 emission;
        uniform vec3 reflection;
        uniform int unlit;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 grade;
        uniform vec3 gradeFilter;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n;
            vec3 col = base.rgb;
            if (unlit == 0)
            {
                vec3 lit = ambient + sunColor * max(dot(n, -sunDir), 0.0);
                for (int i = 0; i < lightCount; i++)
                {
                    vec3 toLight = lightPosRange[i].xyz - fragPosition;
                    float d = length(toLight);
                    vec3 l = toLight / max(d, 0.0001);
                    float att = clamp(1.0 - d / lightPosRange[i].w, 0.0, 1.0);
                    att *= att;
                    float spot = 1.0;
                    if (lightDirOuter[i].w > -1.5)
                        spot = smoothstep(lightDirOuter[i].w, lightColorInner[i].w, dot(-l, lightDirOuter[i].xyz));
                    lit += lightColorInner[i].rgb * max(dot(n, l), 0.0) * att * spot;
                }
                col = col * lit + reflection;
            }
            col += emission;
            if (fogOn == 1 && unlit == 0)
            {
                float f = clamp((length(fragPosition - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                col = mix(col, fogColor, f);
            }
            col *= grade.x;
            float luma = dot(col, vec3(0.299, 0.587, 0.114));
            col = mix(vec3(luma), col, grade.y);
            col = (col - 0.5) * grade.z + 0.5;
            finalColor = vec4(col * gradeFilter, base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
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
