using System.Numerics;

namespace Rollway.Desktop;

/// <summary>
/// The one place where the world's left-handed axes (z forward) meet the native right-handed ones (z toward the
/// viewer): positions and directions mirror z, triangles flip their winding, and matrices built with System.Numerics
/// (row vectors) are transposed on the way to the native layer, which reads them column by column.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A world matrix (applied to world-axis vertices) turned into one for mesh data already mirrored.</summary>
    public static Matrix4x4 Model(Matrix4x4 world) => Mirror * world * Mirror;

    /// <summary>What the native drawing calls expect for a System.Numerics matrix.</summary>
    public static Matrix4x4 ForNative(Matrix4x4 numerics) => Matrix4x4.Transpose(numerics);

    /// <summary>A world pose straight to the matrix handed to the native mesh draw.</summary>
    public static Matrix4x4 NativeModel(Matrix4x4 world) => ForNative(Model(world));

    /// <summary>Mirroring turns front faces into back faces; swapping two corners of each triangle undoes that.</summary>
    public static void FlipWinding(Span<ushort> indices)
    {
        for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
    }

    public static Raylib_cs.Color ToNative(Engine.Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));
}
