namespace Rollway.Desktop;

/// <summary>GLSL of the world shader: one directional light, ambient, distance fog, and a program per shading kind.</summary>
internal static class WorldShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 localPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            localPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fragment program for one shading kind (0 lit, 1 unlit, 2 dissolve: lit, cut away by noise against
    /// "_Amount" with a glowing rim, 3 glass). Each kind is its own program: the software renderer runs every branch
    /// of a program for every pixel, so one program with all four kinds paid for the dissolve noise and the glass rim
    /// on the whole track.
    /// </summary>
    public static string Fragment(int shading) => FragmentHeader + shading.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + FragmentBody;

    private const string FragmentHeader = "#version 330\n#define SHADING ";

    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 localPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float amount;
        uniform vec4 edgeColor;
        out vec4 finalColor;

        #if SHADING == 2
        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }
        #endif

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            float alpha = base.a;
        #if SHADING != 1
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(viewPos - fragPosition);
            float diffuse = max(dot(n, -lightDir), 0.0);
            color = base.rgb * (ambient + lightColor * diffuse);
            vec3 halfway = normalize(toEye - lightDir);
        #if SHADING == 3
            color += lightColor * 0.9 * pow(max(dot(n, halfway), 0.0), 64.0);
            float rim = pow(1.0 - abs(dot(n, toEye)), 3.0);
            color += vec3(0.6) * rim;
            alpha = clamp(alpha + rim * 0.5, 0.0, 1.0);
        #else
            color += lightColor * 0.12 * pow(max(dot(n, halfway), 0.0), 24.0);
        #endif
        #endif
        #if SHADING == 2
            float cut = amount * 0.5 + 0.5;
            float value = noise(localPosition * 7.0) * 0.7 + noise(localPosition * 17.0) * 0.3;
            if (value < cut) discard;
            float rimWidth = 0.09 * clamp(cut * 12.0, 0.0, 1.0);
            if (value < cut + rimWidth) color = edgeColor.rgb * 2.2;
        #endif
            float distance = length(viewPos - fragPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), alpha);
        }
        """;
}
