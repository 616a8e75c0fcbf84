/*
 * Turns one collider into physics shapes, scaled and placed in the carrying body's frame, and
 * appends them to the caller's link. Build picks the path by collider type: spheres and boxes are
 * made on the spot, while meshes and hulls go through helpers that pass each vertex through Place.
 * Unusable input gives false and a reason, and the link's shape list grows only once a collider
 * has passed its checks. No state is kept between calls.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>
/// Builds the physics shapes of a collider, placed in the frame of the body that carries them
/// (an offset and a rotation take the collider's object into that frame).
/// </summary>
internal static class ShapeFactory
{
    /// <summary>
    /// Floor for a sphere's radius and for each box side after scaling, so a zero scale on an axis
    /// still leaves some thickness. Mesh and hull points are not held to it.
    /// </summary>
    private const float MinimumExtent = 1e-3f;

    /// <returns>False (with a reason) when the collider has nothing usable; no shapes are added then.</returns>
    public static bool Build(Collider collider, Vector3 offset, Quaternion rotation, Vector3 scale, ColliderLink link, out string? problem)
    {
        problem = null;
        switch (collider)
        {
            case SphereCollider sphere:
                {
                    // NaN passes a "<= 0" test as false, so finiteness is tested as well.
                    if (!float.IsFinite(sphere.Radius) || sphere.Radius <= 0)
                    {
                        problem = $"radius {sphere.Radius} is not a positive number";
                        return false;
                    }
                    // A single factor from the scale multiplies the radius, so the shape stays a
                    // sphere under uneven scale.
                    float r = MathF.Max(MinimumExtent, sphere.Radius * JitterMath.MaxAbs(scale));
                    Vector3 centre = offset + Vector3.Transform(sphere.Center * scale, rotation);
                    // Rotation is left out of this test because turning a sphere about its own
                    // centre changes nothing; only an offset needs the wrapper.
                    if (centre == Vector3.Zero)
                    {
                        var s = new OwnedSphereShape(collider, r);
                        link.Sphere = s;
                        link.Shapes.Add(s);
                    }
                    else
                    {
                        var s = new SphereShape(r);
                        // The link gets the inner sphere, which knows its radius but not its
                        // offset; the wrapper in Shapes carries that.
                        link.Sphere = s;
                        link.Shapes.Add(new OwnedTransformedShape(collider, s, JitterMath.ToJ(centre), JMatrix.Identity));
                    }
                    return true;
                }
            case BoxCollider box:
                {
                    if (!JitterMath.IsFinite(box.Size) || box.Size.X <= 0 || box.Size.Y <= 0 || box.Size.Z <= 0)
                    {
                        problem = $"size {box.Size} is not positive";
                        return false;
                    }
                    // A mirrored box is the same box, so the sign of the scale is dropped here but
                    // kept for the centre. Size (2, 2, 2) with scale (-1, 0, 3) gives (2, 0.001,
                    // 6).
                    Vector3 size = Vector3.Max(new Vector3(MinimumExtent), Vector3.Abs(box.Size * scale));
                    Vector3 centre = offset + Vector3.Transform(box.Center * scale, rotation);
                    if (centre == Vector3.Zero && rotation == Quaternion.Identity)
                    {
                        link.Shapes.Add(new OwnedBoxShape(collider, JitterMath.ToJ(size)));
                    }
                    else
                    {
                        var inner = new BoxShape(JitterMath.ToJ(size));
                        JMatrix m = JMatrix.CreateFromQuaternion(JitterMath.ToJ(rotation));
                        link.Shapes.Add(new OwnedTransformedShape(collider, inner, JitterMath.ToJ(centre), m));
                    }
                    return true;
                }
            case MeshCollider meshCollider:
                return BuildMesh(collider, meshCollider.Mesh, offset, rotation, scale, link, out problem);
            case ConvexHullCollider hull:
                return BuildHull(collider, hull.Mesh, offset, rotation, scale, link, out problem);
            default:
                problem = $"unknown collider kind {collider.GetType().Name}";
                return false;
        }
    }

    /// <summary>
    /// Centre is added before scaling, and the offset comes last, unscaled and unrotated. With v +
    /// centre = (1, 0, 0), scale 2, a quarter turn about Z and offset (0, 1, 0), the point goes to
    /// (2, 0, 0), (0, 2, 0), then (0, 3, 0).
    /// </summary>
    private static JVector Place(Vector3 v, Vector3 centre, Vector3 offset, Quaternion rotation, Vector3 scale) =>
        JitterMath.ToJ(offset + Vector3.Transform((v + centre) * scale, rotation));

    private static bool BuildMesh(Collider collider, Mesh? mesh, Vector3 offset, Quaternion rotation, Vector3 scale, ColliderLink link, out string? problem)
    {
        problem = null;
        if (mesh == null || mesh.Vertices.Length < 3 || mesh.Indices.Length < 3) { problem = "mesh is missing or empty"; return false; }
        Vector3[] verts = mesh.Vertices;
        int[] idx = mesh.Indices;
        var triangles = new List<JTriangle>(idx.Length / 3);
        // One or two indices left over at the end are ignored: 8 indices make 2 triangles.
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            // The unsigned cast catches negative indices too, since -1 becomes 4294967295. One bad
            // index rejects the whole mesh.
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length)
            {
                problem = "mesh has an index outside its vertices";
                return false;
            }
            JVector pa = Place(verts[a], collider.Center, offset, rotation, scale);
            JVector pb = Place(verts[b], collider.Center, offset, rotation, scale);
            JVector pc = Place(verts[c], collider.Center, offset, rotation, scale);
            triangles.Add(new JTriangle(in pa, in pb, in pc));
        }
        TriangleMesh tm;
        try
        {
            // The span looks straight into the list's storage, so the list must not grow while it
            // is in use.
            tm = new TriangleMesh(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles), true);
        }
        catch (Exception e)
        {
            problem = "mesh cannot be used: " + e.Message;
            return false;
        }
        // Counted from the built mesh, not from the list, because the shapes below index into the
        // built mesh and it can end up empty.
        int count = tm.Indices.Length;
        if (count == 0) { problem = "mesh has only degenerate triangles"; return false; }
        for (int i = 0; i < count; i++) link.Shapes.Add(new OwnedTriangleShape(collider, tm, i));
        return true;
    }

    private static bool BuildHull(Collider collider, Mesh? mesh, Vector3 offset, Quaternion rotation, Vector3 scale, ColliderLink link, out string? problem)
    {
        problem = null;
        if (mesh == null || mesh.Vertices.Length < 4) { problem = "mesh is missing or has fewer than 4 vertices"; return false; }
        var points = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = Place(mesh.Vertices[i], collider.Center, offset, rotation, scale);
        try
        {
            // Only the vertices shape the hull; the mesh's indices are not read. The constructor
            // runs before Add, so if it throws, the link is unchanged.
            link.Shapes.Add(new OwnedPointCloudShape(collider, points));
            return true;
        }
        catch (Exception e)
        {
            problem = "hull has no volume: " + e.Message;
            return false;
        }
    }
}
