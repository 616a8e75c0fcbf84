using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollway.Engine.Tests.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollway.Engine.Tests.Shattering;

/// <summary>How broken pieces come out and how they meet each other and the floor once out.</summary>
public class PiecesOutTests
{
    /// <summary>A pane 2 x 2 x 0.1 with its centre at <paramref name="at"/>, turned by <paramref name="turn"/>.</summary>
    private static MeshShatter Pane(PhysicsFixture f, string name, Vector3 at, Quaternion turn, int iterations = 3)
    {
        SceneObject pane = f.Runtime.CreateObject(name);
        pane.Transform.SetPositionAndRotation(at, turn);
        pane.Transform.LocalScale = new Vector3(2, 2, 0.1f);
        pane.AddComponent<MeshRenderer>().Mesh = ShatterScenery.Cube();
        pane.AddComponent<BoxCollider>();
        var shatter = pane.AddComponent<MeshShatter>();
        shatter.Iterations = iterations;
        return shatter;
    }

    private static readonly Quaternion Flat = Maths.Euler(90, 0, 0);

    private static JBody Host(SceneObject piece) => piece.GetComponent<RigidBody>()!.Link!.Host;

    private static float Lowest(SceneObject piece) =>
        piece.GetComponent<ConvexHullCollider>()!.Mesh!.Vertices.Min(v => piece.Transform.TransformPoint(v).Y);

    [Fact]
    public void A_piece_comes_out_with_its_bounds_at_its_new_place_and_turn_and_collides_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        MeshShatter shatter = Pane(f, "pane", new Vector3(0, 5, 0), Quaternion.Identity);
        f.Steps(1);
        // Turned and moved since it was cut: each piece's bounds must follow both at once.
        shatter.SceneObject.Transform.SetPositionAndRotation(new Vector3(3, 1.05f, 0), Flat);
        SceneObject floor = f.StaticBox("floor", new Vector3(3, -0.5f, 0), new Vector3(10, 1, 10));
        Assert.True(shatter.Shatter());
        f.Runtime.Physics.ApplyPendingChanges();

        foreach (SceneObject piece in shatter.Pieces)
        {
            JBody host = Host(piece);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 v in piece.GetComponent<ConvexHullCollider>()!.Mesh!.Vertices)
            {
                Vector3 w = piece.Transform.TransformPoint(v);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            JBoundingBox box = host.Shapes[0].WorldBoundingBox;
            Assert.True(Vector3.Distance(min, JitterMath.ToVector(box.Min)) < 1e-3f, $"{piece.Name}: bounds from {box.Min}, hull from {min}");
            Assert.True(Vector3.Distance(max, JitterMath.ToVector(box.Max)) < 1e-3f, $"{piece.Name}: bounds to {box.Max}, hull to {max}");
        }

        // Lying flat 1 m up, they fall onto the floor and stay on it.
        f.Seconds(1.5f);
        Assert.All(shatter.Pieces, p => Assert.InRange(Lowest(p), -0.03f, 0.05f));
        Assert.NotNull(floor);
    }

    [Fact]
    public void Pieces_start_a_hair_apart_and_none_is_pushed_below_the_foot_of_its_object()
    {
        using var f = new PhysicsFixture();
        MeshShatter shatter = Pane(f, "pane", new Vector3(0, 5, 0), Quaternion.Identity);
        f.Steps(1);
        Assert.True(shatter.Shatter());
        f.Steps(1);
        List<SceneObject> pieces = shatter.Pieces.ToList();
        Assert.True(pieces.Count >= 6);
        // Cut from one pane, touching ones would each make a contact pair at the first step.
        foreach (SceneObject piece in pieces)
        {
            JBody host = Host(piece);
            foreach (Arbiter contact in host.Contacts)
                Assert.Fail($"{piece.Name} touches another piece at its first step");
        }
        // The spread grows upwards from the lowest piece's height: the pane's foot stays where it stood.
        Assert.True(pieces.Min(Lowest) > 4f - 0.01f, $"lowest point {pieces.Min(Lowest)}");
    }

    [Fact]
    public void Landed_pieces_keep_a_heap_standing_and_fresh_pieces_land_on_landed_ones()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        MeshShatter under = Pane(f, "under", new Vector3(0, 0.05f, 0), Flat);
        f.Steps(1);
        Assert.True(under.Shatter());
        f.Seconds(1f); // landed
        Assert.All(under.Pieces, p => Assert.True(p.GetComponent<RigidBody>()!.Link!.Landed, $"{p.Name} has landed"));

        // A second pane lying on the first one's pieces breaks: its fresh pieces land on them and rest there
        // well after they have landed too.
        MeshShatter over = Pane(f, "over", new Vector3(0, 0.16f, 0), Flat);
        f.Steps(1);
        Assert.True(over.Shatter());
        f.Seconds(1.5f); // the pieces go after their removal time of 3 s
        Assert.All(over.Pieces, p => Assert.True(p.GetComponent<RigidBody>()!.Link!.Landed));
        Assert.All(over.Pieces, p => Assert.InRange(Lowest(p), 0.07f, 0.14f));
        Assert.All(under.Pieces, p => Assert.InRange(Lowest(p), -0.03f, 0.03f));
    }

    [Fact]
    public void Two_landed_pieces_that_do_not_touch_are_no_longer_tested_against_each_other()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        MeshShatter left = Pane(f, "left", new Vector3(-3, 0.05f, 0), Flat, iterations: 1);
        MeshShatter right = Pane(f, "right", new Vector3(3, 0.05f, 0), Flat, iterations: 1);
        f.Steps(1);
        Assert.True(left.Shatter());
        Assert.True(right.Shatter());
        f.Seconds(1f);

        // A landed piece lifted over another landed one drops through it to the floor; a piece that has not
        // landed yet rests on it.
        SceneObject target = right.Pieces[0];
        SceneObject dropped = left.Pieces[0];
        Vector3 over = target.Transform.Position + new Vector3(0, 0.3f, 0);
        dropped.Transform.SetPositionAndRotation(over, target.Transform.Rotation);
        f.Seconds(1f);
        Assert.InRange(Lowest(dropped), -0.03f, 0.03f);

        dropped.GetComponent<RigidBody>()!.Link!.OutSeconds = 0f;
        dropped.GetComponent<RigidBody>()!.Link!.Landed = false;
        dropped.Transform.SetPositionAndRotation(over, target.Transform.Rotation);
        f.Seconds(1f);
        Assert.InRange(Lowest(dropped), 0.07f, 0.14f);
    }

    [Fact]
    public void The_first_pieces_of_a_scene_land_apart_and_settle_without_allocating()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Lying flat just above the floor: the pieces land apart, each an island of its own, and rest there.
        MeshShatter shatter = Pane(f, "pane", new Vector3(0, 0.3f, 0), Flat, iterations: 4);
        f.Steps(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(shatter.Shatter());
        f.Seconds(2.9f); // out, landed and asleep, up to their removal time of 3 s
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(16, shatter.Pieces.Count);
        Assert.All(shatter.Pieces, p => Assert.False(p.GetComponent<RigidBody>()!.IsAwake));
        Assert.Equal(0, bytes);
    }
}
