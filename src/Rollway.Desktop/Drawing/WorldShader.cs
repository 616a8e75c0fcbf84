using System.Numerics;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// The world shader's programs, one per shading kind, their uniform locations, and a native material that carries
/// the program of the last material set.
/// </summary>
internal sealed unsafe class WorldShader : IDisposable
{
    private const int Kinds = 4;

    /// <summary>Shader programs held (one per shading kind).</summary>
    public const int Programs = Kinds;
    private readonly Shader[] programs = new Shader[Kinds];
    private readonly Locations[] locations = new Locations[Kinds];
    private readonly Uniforms[] perMesh = new Uniforms[Kinds];
    private int currentKind = (int)ShadingKind.Lit;
    private float lastAmount = float.NaN;
    // Not a number at first, so the first pass sends every value.
    private SceneValues sent = new(new(float.NaN), new(float.NaN), new(float.NaN), new(float.NaN), new(float.NaN), new(float.NaN));
    private Vector4 lastEdge = new(-1);

    public WorldShader()
    {
        for (int kind = 0; kind < Kinds; kind++)
        {
            Shader program = Raylib.LoadShaderFromMemory(WorldShaderSource.Vertex, WorldShaderSource.Fragment(kind));
            programs[kind] = program;
            locations[kind] = new Locations(
                Raylib.GetShaderLocation(program, "lightDir"), Raylib.GetShaderLocation(program, "lightColor"),
                Raylib.GetShaderLocation(program, "ambient"), Raylib.GetShaderLocation(program, "viewPos"),
                Raylib.GetShaderLocation(program, "fogColor"), Raylib.GetShaderLocation(program, "fogRange"),
                Raylib.GetShaderLocation(program, "amount"), Raylib.GetShaderLocation(program, "edgeColor"));
            perMesh[kind] = new Uniforms(Raylib.GetShaderLocation(program, "mvp"), Raylib.GetShaderLocation(program, "matModel"),
                Raylib.GetShaderLocation(program, "matNormal"), Raylib.GetShaderLocation(program, "colDiffuse"));
        }
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = programs[(int)ShadingKind.Lit];
        WhiteTexture = Material.Maps[0].Texture;
    }

    public Raylib_cs.Material Material;

    /// <summary>
    /// Counts the native value settings, each of which leaves its program bound: a run of draws that keeps its program
    /// bound (<see cref="MeshPass"/>) binds its own again after one.
    /// </summary>
    public int ProgramsBound { get; private set; }
    public Texture2D WhiteTexture { get; }

    /// <summary>
    /// Scene-wide values, once per camera pass (native axes), into every program. Only those that differ from the last
    /// pass's are sent: each sending binds a program, and in play only the eye moves from frame to frame.
    /// </summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        var now = new SceneValues(lightDirection, lightColor, ambient, viewPosition, fogColor, fogRange);
        if (now == sent) return;
        for (int kind = 0; kind < Kinds; kind++)
        {
            Shader program = programs[kind];
            Locations at = locations[kind];
            if (now.LightDirection != sent.LightDirection) Raylib.SetShaderValue(program, at.LightDir, lightDirection, ShaderUniformDataType.Vec3);
            if (now.LightColor != sent.LightColor) Raylib.SetShaderValue(program, at.LightColor, lightColor, ShaderUniformDataType.Vec3);
            if (now.Ambient != sent.Ambient) Raylib.SetShaderValue(program, at.Ambient, ambient, ShaderUniformDataType.Vec3);
            if (now.ViewPosition != sent.ViewPosition) Raylib.SetShaderValue(program, at.ViewPos, viewPosition, ShaderUniformDataType.Vec3);
            if (now.FogColor != sent.FogColor) Raylib.SetShaderValue(program, at.FogColor, fogColor, ShaderUniformDataType.Vec3);
            if (now.FogRange != sent.FogRange) Raylib.SetShaderValue(program, at.FogRange, fogRange, ShaderUniformDataType.Vec2);
        }
        sent = now;
        ProgramsBound++;
    }

    /// <summary>One material's look before its draw: colour, texture, shading kind, dissolve amount and edge colour.</summary>
    public void SetMaterial(Engine.Material m, Texture2D texture, float colorAlphaScale = 1f)
    {
        Engine.Color c = m.Color;
        c.A *= colorAlphaScale;
        Material.Maps[0].Color = RaylibSpace.ToNative(c);
        Material.Maps[0].Texture = texture;
        UseProgram(m.Shading);
        if (m.Shading == ShadingKind.Dissolve)
        {
            Shader program = programs[(int)ShadingKind.Dissolve];
            Locations at = locations[(int)ShadingKind.Dissolve];
            float amount = m.HasFloat("_Amount") ? m.GetFloat("_Amount") : -1f;
            if (amount != lastAmount)
            {
                lastAmount = amount;
                Raylib.SetShaderValue(program, at.Amount, amount, ShaderUniformDataType.Float);
                ProgramsBound++;
            }
            var edge = new Vector4(m.EdgeColor.R, m.EdgeColor.G, m.EdgeColor.B, m.EdgeColor.A);
            if (edge != lastEdge)
            {
                lastEdge = edge;
                Raylib.SetShaderValue(program, at.EdgeColor, edge, ShaderUniformDataType.Vec4);
                ProgramsBound++;
            }
        }
    }

    /// <summary>A plain colour, unlit or lit, for helper shapes (shadows, particles).</summary>
    public void SetPlain(Raylib_cs.Color color, Texture2D texture, ShadingKind shading)
    {
        Material.Maps[0].Color = color;
        Material.Maps[0].Texture = texture;
        UseProgram(shading);
    }

    private void UseProgram(ShadingKind shading)
    {
        int kind = (int)shading;
        currentKind = (uint)kind < Kinds ? kind : (int)ShadingKind.Lit;
        Material.Shader = programs[currentKind];
    }

    /// <summary>Where the program of the last material set takes each mesh's values, and which program it is.</summary>
    public Uniforms CurrentUniforms(out int kind)
    {
        kind = currentKind;
        return perMesh[kind];
    }

    public void Dispose()
    {
        foreach (Shader program in programs) Raylib.UnloadShader(program);
    }

    /// <summary>A program's per-mesh values: the model-view-projection, model and normal matrices, and the colour.</summary>
    public readonly record struct Uniforms(int ModelViewProjection, int Model, int Normal, int Colour);

    private readonly record struct SceneValues(Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPosition, Vector3 FogColor, Vector2 FogRange);

    private readonly record struct Locations(int LightDir, int LightColor, int Ambient, int ViewPos, int FogColor, int FogRange, int Amount, int EdgeColor);
}
