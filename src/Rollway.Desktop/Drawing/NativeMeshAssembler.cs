/*
 * Collects vertices on the CPU in a current part, moves full parts to a list, and turns them all
 * into GPU meshes on Upload. Successive Add calls share the current part while it has room, which
 * is how several meshes merge into one. AddVertex does the move into native axes and fills the
 * vertex lists, while Add writes the indices. Triangles keep their source winding until
 * Part.Upload flips it. Uploaded meshes belong to the caller, and the assembler can then be filled
 * again.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Gathers engine meshes (each with its world matrix) into native meshes in native axes. A native mesh indexes its
/// vertices with 16 bits, so the assembler starts a new part whenever the next mesh would pass 65535 vertices.
/// </summary>
internal sealed class NativeMeshAssembler
{
    /// <summary>
    /// With at most 65535 vertices the highest index is 65534, so the ushort casts in Add cannot
    /// overflow.
    /// </summary>
    public const int MaxVertices = ushort.MaxValue;

    private readonly List<Part> parts = new();
    private Part current = new();

    /// <summary>
    /// The current part counts only once it holds a vertex, matching what Upload would return now.
    /// </summary>
    public int PartCount => parts.Count + (current.Positions.Count > 0 ? 1 : 0);

    /// <summary>Adds <paramref name="mesh"/> moved by <paramref name="world"/> (world axes, row vectors).</summary>
    public void Add(Mesh mesh, Matrix4x4 world, bool identity = false)
    {
        Vector3[] v = mesh.Vertices;
        int[] idx = mesh.Indices;
        if (v.Length == 0 || idx.Length < 3) return;
        Matrix4x4 normalMatrix = Matrix4x4.Identity;
        // The inverse transpose keeps normals perpendicular under uneven scale; a matrix that
        // cannot be inverted leaves them unturned.
        if (!identity && Matrix4x4.Invert(world, out Matrix4x4 inverse)) normalMatrix = Matrix4x4.Transpose(inverse);

        if (v.Length <= MaxVertices)
        {
            // A mesh that fits in one part is never split: with 65000 vertices gathered, one of
            // 600 opens a new part and its baseIndex is 0.
            if (current.Positions.Count + v.Length > MaxVertices) NextPart();
            int baseIndex = current.Positions.Count;
            for (int i = 0; i < v.Length; i++) AddVertex(mesh, i, world, normalMatrix, identity);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                if ((uint)idx[t] >= (uint)v.Length || (uint)idx[t + 1] >= (uint)v.Length || (uint)idx[t + 2] >= (uint)v.Length) continue;
                current.Indices.Add((ushort)(baseIndex + idx[t]));
                current.Indices.Add((ushort)(baseIndex + idx[t + 1]));
                current.Indices.Add((ushort)(baseIndex + idx[t + 2]));
            }
            return;
        }

        // Too many vertices for one part: copy triangle by triangle.
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // Corners are not shared here, so each triangle costs three vertices and a part holds
            // at most 21845 triangles.
            if (current.Positions.Count + 3 > MaxVertices) NextPart();
            for (int k = 0; k < 3; k++)
            {
                int i = idx[t + k];
                // A bad index falls back to vertex 0, keeping three corners per triangle, where
                // the path above drops the triangle.
                if ((uint)i >= (uint)v.Length) i = 0;
                current.Indices.Add((ushort)current.Positions.Count);
                AddVertex(mesh, i, world, normalMatrix, identity);
            }
        }
    }

    private void AddVertex(Mesh mesh, int i, Matrix4x4 world, Matrix4x4 normalMatrix, bool identity)
    {
        Vector3 p = identity ? mesh.Vertices[i] : Vector3.Transform(mesh.Vertices[i], world);
        Vector3 n = i < mesh.Normals.Length ? mesh.Normals[i] : Maths.Up;
        if (!identity) n = Vector3.TransformNormal(n, normalMatrix);
        float len = n.Length();
        n = len > 1e-8f ? n / len : Maths.Up;
        current.Positions.Add(RaylibSpace.Point(p));
        current.Normals.Add(RaylibSpace.Direction(n));
        current.Uvs.Add(i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero);
        // One coloured mesh makes the whole part upload colours, so white is stored for vertices
        // without one, including those added earlier.
        if (mesh.Colors.Length > 0) current.HasColors = true;
        current.Colors.Add(i < mesh.Colors.Length ? mesh.Colors[i] : Engine.Color.White);
    }

    private void NextPart()
    {
        // An empty part is dropped, so Upload never creates a mesh without vertices.
        if (current.Positions.Count > 0) parts.Add(current);
        current = new Part();
    }

    /// <summary>
    /// Uploads every part to the GPU; the assembler is empty afterwards. With <paramref name="bounds"/>, each part's
    /// box (native axes) is added to it in the parts' order.
    /// </summary>
    public List<Raylib_cs.Mesh> Upload(List<NativeBox>? bounds = null)
    {
        // Moves the unfinished part into the list and leaves a fresh one for the next Add.
        NextPart();
        var meshes = new List<Raylib_cs.Mesh>(parts.Count);
        foreach (Part p in parts)
        {
            meshes.Add(p.Upload());
            bounds?.Add(NativeBox.Around(p.Positions));
        }
        parts.Clear();
        return meshes;
    }

    /// <summary>
    /// The four vertex lists grow together, one entry each per vertex.
    /// </summary>
    private sealed class Part
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Engine.Color> Colors = new();
        public readonly List<ushort> Indices = new();
        public bool HasColors;

        public Raylib_cs.Mesh Upload()
        {
            var mesh = new Raylib_cs.Mesh(Positions.Count, Indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            Span<Vector3> pos = mesh.VerticesAs<Vector3>();
            Span<Vector3> nrm = mesh.NormalsAs<Vector3>();
            Span<Vector2> uv = mesh.TexCoordsAs<Vector2>();
            Span<ushort> ind = mesh.IndicesAs<ushort>();
            for (int i = 0; i < Positions.Count; i++)
            {
                pos[i] = Positions[i];
                nrm[i] = Normals[i];
                uv[i] = Uvs[i];
            }
            for (int i = 0; i < Indices.Count; i++) ind[i] = Indices[i];
            // Must precede UploadMesh, which sends the indices to the GPU: corners 0, 1, 2 go out
            // as 0, 2, 1.
            RaylibSpace.FlipWinding(ind);
            if (HasColors)
            {
                mesh.AllocColors();
                Span<Raylib_cs.Color> col = mesh.ColorsAs<Raylib_cs.Color>();
                for (int i = 0; i < Colors.Count; i++) col[i] = RaylibSpace.ToNative(Colors[i]);
            }
            // Passed by reference because the upload writes the buffer ids into the struct
            // returned below.
            Raylib_cs.Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
