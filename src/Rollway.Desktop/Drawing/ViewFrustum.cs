using System.Numerics;

namespace Rollway.Desktop;

/// <summary>
/// The six planes of what a camera pass can show (native axes), to skip meshes wholly outside it: the software
/// renderer shades every vertex of a mesh and clips every triangle before it knows that none of it lands on screen.
/// A test answers "may show" whenever it is not sure, so nothing that could reach a pixel is skipped.
/// </summary>
internal struct ViewFrustum
{
    private Vector4 left, right, bottom, top, near, far;

    /// <param name="viewProjection">The native projection times the native view (clip = matrix × point, column vectors).</param>
    public static ViewFrustum From(Matrix4x4 viewProjection)
    {
        Matrix4x4 m = viewProjection;
        var x = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var y = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var z = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var w = new Vector4(m.M41, m.M42, m.M43, m.M44);
        return new ViewFrustum
        {
            left = Normalised(w + x),
            right = Normalised(w - x),
            bottom = Normalised(w + y),
            top = Normalised(w - y),
            near = Normalised(w + z),
            far = Normalised(w - z),
        };
    }

    /// <summary>A frustum that shows everything (no camera pass yet, or a matrix that gives no planes).</summary>
    public static ViewFrustum Everything => default;

    private static Vector4 Normalised(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        // A plane without a direction cuts nothing away: (0, 0, 0, 1) keeps every point.
        return length > 1e-12f && float.IsFinite(length) ? plane / length : new Vector4(0f, 0f, 0f, 1f);
    }

    /// <summary>Whether any of the sphere (native axes) may fall inside.</summary>
    public readonly bool MayShow(Vector3 centre, float radius)
    {
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return true;
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(left, p) >= -radius && Vector4.Dot(right, p) >= -radius &&
               Vector4.Dot(bottom, p) >= -radius && Vector4.Dot(top, p) >= -radius &&
               Vector4.Dot(near, p) >= -radius && Vector4.Dot(far, p) >= -radius;
    }

    /// <summary>Whether any of the box (native axes) may fall inside.</summary>
    public readonly bool MayShow(Vector3 low, Vector3 high) =>
        Reaches(left, low, high) && Reaches(right, low, high) && Reaches(bottom, low, high) &&
        Reaches(top, low, high) && Reaches(near, low, high) && Reaches(far, low, high);

    /// <summary>Whether the box's corner farthest along the plane's normal is on its inner side.</summary>
    private static bool Reaches(Vector4 plane, Vector3 low, Vector3 high)
    {
        var corner = new Vector3(plane.X >= 0f ? high.X : low.X, plane.Y >= 0f ? high.Y : low.Y, plane.Z >= 0f ? high.Z : low.Z);
        float distance = plane.X * corner.X + plane.Y * corner.Y + plane.Z * corner.Z + plane.W;
        return !(distance < 0f);
    }
}
