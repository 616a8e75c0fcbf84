using Raylib_cs;

namespace Rollway.Desktop;

/// <summary>
/// The UI's picture shader for an image with a greyscale material: the picture's colours blended towards their
/// brightness by the material's amount, then tinted like any UI picture. Loaded at its first use.
/// </summary>
internal sealed class UiGreyShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float greyscale;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float g = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            t.rgb = mix(t.rgb, vec3(g), greyscale);
            finalColor = t * colDiffuse * fragColor;
        }
        """;

    private Shader shader;
    private int amountLoc = -1;
    private bool loaded;

    /// <summary>Starts drawing pictures <paramref name="amount"/> (0..1) of the way to grey; pair with <see cref="End"/>.</summary>
    public void Begin(float amount)
    {
        if (!loaded)
        {
            shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            amountLoc = Raylib.GetShaderLocation(shader, "greyscale");
            loaded = true;
        }
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, amountLoc, amount, ShaderUniformDataType.Float);
    }

    public void End()
    {
        if (loaded) Raylib.EndShaderMode();
    }

    /// <summary>A flat colour turned the same way, for an image without a picture.</summary>
    public static Engine.Color Grey(Engine.Color c, float amount)
    {
        float g = c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
        return new Engine.Color(c.R + (g - c.R) * amount, c.G + (g - c.G) * amount, c.B + (g - c.B) * amount, c.A);
    }
}
