/*
 * Checks the geometry that ContentMeshes builds in code: shapes, coin and track. One theory takes
 * names from Meshes, has Make build each mesh and hands it to the shared MeshShape check of
 * triangle winding. The facts then measure bounds, and pick out track faces by the direction of
 * their normals and the height of their vertices. Nothing changes between tests, so they can run
 * in any order.
 */
using System.Numerics;
using Rollway.Engine;
using Rollway.Tests.Shared;

namespace Rollway.Game.Tests.Assets;

public class ContentMeshesTests
{
    /// <summary>
    /// Centred on the path, this gives a road from x = -3 to 3, outer wall faces at 3 + 0.25 = 3.25
    /// either side, wall tops at 0.5 and an underside at -0.3. The literals in the track tests
    /// follow from these numbers, so change them together.
    /// </summary>
    private static readonly ContentMeshes.TrackShape Walled = new(Width: 6, WallHeight: 0.5f, WallThickness: 0.25f, Thickness: 0.3f, TextureLength: 6);
    private static readonly Vector3[] Bend = { new(0, 0, 0), new(0, -0.5f, 5), new(1, -1, 10), new(3, -1.5f, 15) };

    /// <summary>
    /// The flag is passed on as convexAroundOrigin: true for the closed solids, false for the flat
    /// quad and the tracks.
    /// </summary>
    public static TheoryData<string, bool> Meshes() => new()
    {
        { "cube", true }, { "sphere", true }, { "cylinder", true }, { "coin", true }, { "quad", false },
        { "track", false }, { "track-open", false }, { "track-collision", false },
    };

    /// <summary>
    /// The default arm serves "track-collision", so a misspelt name would also build the collision
    /// track instead of failing.
    /// </summary>
    private static Mesh Make(string which) => which switch
    {
        "cube" => ContentMeshes.Cube(),
        "sphere" => ContentMeshes.Sphere(),
        "cylinder" => ContentMeshes.Cylinder(),
        "coin" => ContentMeshes.Coin("coin", 24, 0.5f, 0.06f),
        "quad" => ContentMeshes.Quad(),
        "track" => ContentMeshes.TrackAlong(Bend, Walled, "t"),
        "track-open" => ContentMeshes.TrackAlong(Bend, Walled with { WallHeight = 0 }, "t"),
        _ => ContentMeshes.TrackAlong(Bend, Walled, "t", forCollision: true),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Triangles_are_clockwise_seen_from_the_side_their_normals_face(string which, bool convexAroundOrigin) =>
        MeshShape.AssertWellFormed(Make(which), which, convexAroundOrigin);

    [Fact]
    public void Unit_shapes_and_the_coin_have_their_sizes()
    {
        Assert.Equal((new Vector3(-0.5f), new Vector3(0.5f)), ContentMeshes.Cube().Bounds);
        var (min, max) = ContentMeshes.Sphere().Bounds;
        Assert.Equal(0.5f, max.Y, 4);
        Assert.Equal(-0.5f, min.Y, 4);
        Assert.Equal(0.5f, max.X, 2);
        (min, max) = ContentMeshes.Coin("coin", 24, 0.5f, 0.06f).Bounds;
        // A coin 0.06 thick reaches 0.03 either side of its centre along Z, with its radius of 0.5
        // in X and Y.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.03f), max, new ToleranceComparer(1e-4f));
        Assert.Equal(-0.03f, min.Z, 5);
    }

    [Fact]
    public void Track_has_a_road_of_the_given_width_between_walls()
    {
        // On a straight, level path X is the sideways distance and Y the height, so plain
        // coordinates can be compared.
        Mesh m = ContentMeshes.TrackAlong(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(0, 0, 10) }, Walled, "t");
        // Upward-facing vertices at road height span exactly the road; the wall tops sit at wall height outside it.
        Vector3[] road = m.Vertices.Where((v, i) => m.Normals[i].Y > 0.99f && MathF.Abs(v.Y) < 1e-4f).ToArray();
        Assert.Equal(-3f, road.Min(v => v.X), 3);
        Assert.Equal(3f, road.Max(v => v.X), 3);
        Vector3[] wallTops = m.Vertices.Where((v, i) => m.Normals[i].Y > 0.99f && MathF.Abs(v.Y - 0.5f) < 1e-4f).ToArray();
        Assert.Contains(wallTops, v => v.X < -3f);
        Assert.Contains(wallTops, v => v.X > 3f);
        Assert.Equal(-3.25f, m.Bounds.Min.X, 3);
        Assert.Equal(-0.3f, m.Bounds.Min.Y, 3);
        Assert.Equal(10f, m.Bounds.Max.Z, 3);
    }

    [Fact]
    public void The_collision_track_keeps_only_the_faces_a_ball_on_the_road_can_touch()
    {
        Vector3[] straight = { new(0, 0, 0), new(0, 0, 5), new(0, 0, 10) };
        Mesh drawn = ContentMeshes.TrackAlong(straight, Walled, "t");
        Mesh touched = ContentMeshes.TrackAlong(straight, Walled, "t", forCollision: true);
        Assert.True(touched.Indices.Length < drawn.Indices.Length);
        Assert.Contains(drawn.Normals, n => n.Y < -0.99f); // the drawn track has an underside
        Assert.Contains(drawn.Normals, n => n.X < -0.99f); // and the left wall's outer face
        Assert.DoesNotContain(touched.Normals, n => n.Y < -0.5f);
        for (int i = 0; i < touched.Vertices.Length; i++)
        {
            // Wall faces look inwards, towards the road: none looks out on either side.
            Vector3 v = touched.Vertices[i], n = touched.Normals[i];
            // The && pairs bind before the ||, so this reads as left half facing left, or right
            // half facing right.
            Assert.False(v.X < 0 && n.X < -0.5f || v.X > 0 && n.X > 0.5f, $"vertex {i} at {v} faces out ({n})");
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance must share a hash code, and only a constant guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
