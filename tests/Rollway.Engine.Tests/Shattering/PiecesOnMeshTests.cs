using System.Numerics;
using Rollway.Engine.Tests.Physics;

namespace Rollway.Engine.Tests.Shattering;

/// <summary>
/// Broken pieces on a triangle mesh, as the track under a pane is made: they land on its faces, rest and fall asleep
/// there, slide down a steep one, stop at a wall and fall off an outer edge, whatever way the triangles wind.
/// </summary>
public class PiecesOnMeshTests
{
    /// <summary>A 2 x 2 x 0.1 pane standing at <paramref name="at"/>, or lying flat.</summary>
    private static MeshShatter Pane(PhysicsFixture f, Vector3 at, bool flat = false)
    {
        SceneObject pane = f.Runtime.CreateObject("pane");
        pane.Transform.SetPositionAndRotation(at, flat ? Maths.Euler(90, 0, 0) : Quaternion.Identity);
        pane.Transform.LocalScale = new Vector3(2, 2, 0.1f);
        pane.AddComponent<MeshRenderer>().Mesh = ShatterScenery.Cube();
        pane.AddComponent<BoxCollider>();
        var shatter = pane.AddComponent<MeshShatter>();
        shatter.Iterations = 3;
        shatter.RemovalTime = 0f;
        return shatter;
    }

    private static IEnumerable<Vector3> Corners(SceneObject piece) =>
        piece.GetComponent<ConvexHullCollider>()!.Mesh!.Vertices.Select(v => piece.Transform.TransformPoint(v));

    /// <summary>The lowest corner's height over the floor's surface.</summary>
    private static float Over(SceneObject piece, SceneObject floor) =>
        Corners(piece).Min(c => floor.Transform.InverseTransformPoint(c).Y);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pieces_falling_from_a_pane_high_up_land_on_the_faces_rest_there_and_fall_asleep(bool flipped)
    {
        using var f = new PhysicsFixture();
        SceneObject floor = ShatterScenery.MeshFloor(f, 12, flipped: flipped);
        // Its foot 1.5 m up: the pieces meet the floor at 5 to 8 m/s, as the top pieces of a pane on the track do.
        MeshShatter shatter = Pane(f, new Vector3(0.3f, 2.5f, 0.2f));
        f.Steps(1);
        Assert.True(shatter.Shatter());
        List<SceneObject> pieces = shatter.Pieces.ToList();

        f.Seconds(4f);
        foreach (SceneObject p in pieces)
        {
            float over = Over(p, floor);
            Assert.True(over is > -0.02f and < 0.03f, $"{p.Name}: lowest corner {over} over the floor, at {p.Transform.Position}");
            Assert.False(p.GetComponent<RigidBody>()!.IsAwake, $"{p.Name} still awake");
        }
    }

    [Fact]
    public void Pieces_slide_down_a_steep_face_on_it_and_go_no_further_than_a_wall()
    {
        using var f = new PhysicsFixture();
        // Tilted 40 degrees, steeper than the pieces' friction holds: they slide towards -z and down.
        SceneObject floor = ShatterScenery.MeshFloor(f, 10, tilt: -40f);
        // A wall of triangles across the foot of the slope, 3.5 m down it.
        SceneObject wall = ShatterScenery.MeshFloor(f, 10, tilt: 90f);
        wall.Transform.Position = floor.Transform.TransformPoint(new Vector3(0, 0, -3.5f));
        wall.Transform.Rotation = floor.Transform.Rotation * Maths.Euler(90, 0, 0);
        MeshShatter shatter = Pane(f, floor.Transform.TransformPoint(new Vector3(0, 0.2f, 1f)), flat: true);
        shatter.SceneObject.Transform.Rotation = floor.Transform.Rotation * Maths.Euler(90, 0, 0);
        f.Steps(1);
        Assert.True(shatter.Shatter());
        List<SceneObject> pieces = shatter.Pieces.ToList();
        float startZ = pieces.Average(p => floor.Transform.InverseTransformPoint(p.Transform.Position).Z);

        f.Seconds(3f);
        float endZ = pieces.Average(p => floor.Transform.InverseTransformPoint(p.Transform.Position).Z);
        Assert.True(endZ < startZ - 1.5f, $"slid from {startZ} to {endZ}");
        foreach (SceneObject p in pieces)
        {
            Assert.InRange(Over(p, floor), -0.03f, 1f);
            float beyondWall = Corners(p).Min(c => floor.Transform.InverseTransformPoint(c).Z);
            Assert.True(beyondWall > -3.53f, $"{p.Name} reaches {beyondWall}, through the wall at -3.5");
        }
    }

    [Fact]
    public void Pieces_over_the_outer_edge_of_a_floor_fall_off_it_and_the_others_stay()
    {
        using var f = new PhysicsFixture();
        SceneObject floor = ShatterScenery.MeshFloor(f, 4); // x from -2 to 2
        // Lying flat across the edge at x = 2: half of it over nothing.
        MeshShatter shatter = Pane(f, new Vector3(2f, 0.06f, 0f), flat: true);
        f.Steps(1);
        Assert.True(shatter.Shatter());
        List<SceneObject> pieces = shatter.Pieces.ToList();
        // Their centres past the edge, or well short of it.
        List<SceneObject> outside = pieces.Where(p => p.Transform.Position.X > 2.2f).ToList();
        List<SceneObject> inside = pieces.Where(p => p.Transform.Position.X < 1.5f).ToList();
        Assert.NotEmpty(outside);
        Assert.NotEmpty(inside);

        f.Seconds(2f);
        Assert.All(outside, p => Assert.True(p.Transform.Position.Y < -2f, $"{p.Name} at {p.Transform.Position}"));
        Assert.All(inside, p => Assert.InRange(Over(p, floor), -0.02f, 0.03f));
    }
}
