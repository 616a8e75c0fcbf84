using System.Numerics;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>The loaded world shader, its uniform locations, and a native material that carries it.</summary>
internal sealed unsafe class WorldShader : IDisposable
{
    private readonly int lightDirLoc, lightColorLoc, ambientLoc, viewPosLoc, fogColorLoc, fogRangeLoc;
    private readonly int shadingLoc, amountLoc, edgeColorLoc;
    private int lastShading = -1;
    private float lastAmount = float.NaN;
    private Vector4 lastEdge = new(-1);

    public WorldShader()
    {
        Shader = Raylib.LoadShaderFromMemory(WorldShaderSource.Vertex, WorldShaderSource.Fragment);
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        shadingLoc = Raylib.GetShaderLocation(Shader, "shading");
        amountLoc = Raylib.GetShaderLocation(Shader, "amount");
        edgeColorLoc = Raylib.GetShaderLocation(Shader, "edgeColor");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        WhiteTexture = Material.Maps[0].Texture;
    }

    public Shader Shader { get; }
    public Raylib_cs.Material Material;
    public Texture2D WhiteTexture { get; }

    /// <summary>Scene-wide values, once per camera pass (native axes).</summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, lightDirLoc, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPosLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>One material's look before its draw: colour, texture, shading kind, dissolve amount and edge colour.</summary>
    public void SetMaterial(Engine.Material m, Texture2D texture, float colorAlphaScale = 1f)
    {
        Engine.Color c = m.Color;
        c.A *= colorAlphaScale;
        Material.Maps[0].Color = RaylibSpace.ToNative(c);
        Material.Maps[0].Texture = texture;
        SetShading((int)m.Shading);
        if (m.Shading == ShadingKind.Dissolve)
        {
            float amount = m.HasFloat("_Amount") ? m.GetFloat("_Amount") : -1f;
            if (amount != lastAmount)
            {
                lastAmount = amount;
                Raylib.SetShaderValue(Shader, amountLoc, amount, ShaderUniformDataType.Float);
            }
            var edge = new Vector4(m.EdgeColor.R, m.EdgeColor.G, m.EdgeColor.B, m.EdgeColor.A);
            if (edge != lastEdge)
            {
                lastEdge = edge;
                Raylib.SetShaderValue(Shader, edgeColorLoc, edge, ShaderUniformDataType.Vec4);
            }
        }
    }

    /// <summary>A plain colour, unlit or lit, for helper shapes (shadows, particles).</summary>
    public void SetPlain(Raylib_cs.Color color, Texture2D texture, ShadingKind shading)
    {
        Material.Maps[0].Color = color;
        Material.Maps[0].Texture = texture;
        SetShading((int)shading);
    }

    private void SetShading(int shading)
    {
        if (shading == lastShading) return;
        lastShading = shading;
        Raylib.SetShaderValue(Shader, shadingLoc, shading, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
