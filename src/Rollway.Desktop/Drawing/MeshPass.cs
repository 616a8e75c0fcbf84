using System.Numerics;
using Raylib_cs;

namespace Rollway.Desktop;

/// <summary>
/// Meshes drawn one after another with the world shader, binding between two draws only what differs: the program,
/// the texture and the colour when they change, the mesh's vertex array and its three matrices every time. The
/// native per-mesh draw binds and unbinds the program, every texture and the vertex array around each mesh, and the
/// software renderer then re-derives its pipeline state for every one of them, which cost more than the mesh's own
/// triangles for most meshes of a map. Between <see cref="Begin"/> and <see cref="End"/> nothing else may draw; End
/// leaves no program, texture or vertex array bound, as the native drawing expects.
/// </summary>
internal sealed unsafe class MeshPass
{
    private readonly WorldShader shader;
    private readonly Vector4[] colourOf = new Vector4[WorldShader.Programs];
    private Matrix4x4 view, projection;
    private uint boundProgram, boundTexture;
    private int programsBound;
    private bool open;

    public MeshPass(WorldShader shader) => this.shader = shader;

    /// <summary>Starts a run of draws with the camera the native layer has now (inside a 3D pass).</summary>
    public void Begin()
    {
        view = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
        // Another draw path may have set a program's colour since the last pass.
        Array.Fill(colourOf, new Vector4(float.NaN));
        boundProgram = boundTexture = 0;
        programsBound = shader.ProgramsBound;
        open = true;
    }

    /// <summary>
    /// One mesh with the shader's current material (<see cref="WorldShader.SetMaterial"/>, <see cref="WorldShader.SetPlain"/>)
    /// and <paramref name="model"/>, a native model matrix (<see cref="RaylibSpace.NativeModel"/>).
    /// </summary>
    public void Draw(Raylib_cs.Mesh mesh, Matrix4x4 model)
    {
        if (!open) throw new InvalidOperationException("a mesh was drawn outside a pass");
        if (mesh.VaoId == 0)
        {
            // No vertex array (a driver without them): the library's own draw binds the buffers one by one, and
            // leaves nothing bound behind it.
            Raylib.DrawMesh(mesh, shader.Material, model);
            boundProgram = boundTexture = 0;
            Array.Fill(colourOf, new Vector4(float.NaN));
            return;
        }
        WorldShader.Uniforms at = shader.CurrentUniforms(out int kind);
        uint program = shader.Material.Shader.Id;
        if (program != boundProgram || shader.ProgramsBound != programsBound)
        {
            programsBound = shader.ProgramsBound;
            Rlgl.EnableShader(program);
            boundProgram = program;
        }
        Raylib_cs.Color c = shader.Material.Maps[0].Color;
        var colour = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (colour != colourOf[kind])
        {
            colourOf[kind] = colour;
            Rlgl.SetUniform(at.Colour, &colour, (int)ShaderUniformDataType.Vec4, 1);
        }
        uint texture = shader.Material.Maps[0].Texture.Id;
        if (texture != boundTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            boundTexture = texture;
        }
        // The native library's own matrix arithmetic, in the order of its own mesh draw: the same pixels to the last bit.
        Rlgl.SetUniformMatrix(at.Model, model);
        Rlgl.SetUniformMatrix(at.Normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(at.ModelViewProjection, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Ends the run: nothing of it stays bound.</summary>
    public void End()
    {
        if (!open) return;
        open = false;
        if (boundProgram == 0 && boundTexture == 0) return;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        boundProgram = boundTexture = 0;
    }
}
