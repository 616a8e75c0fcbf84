using System.Numerics;
using Rollway.Engine.Tests.Shattering;

namespace Rollway.Engine.Tests.Physics;

/// <summary>
/// What does not move is asleep from the first step: static colliders (a box, a mesh of triangles, a pane) and a
/// pane's waiting pieces take no part in the step's refresh of the pair tree; a ball still lands on them, and the
/// pieces of a pane broken later come out awake.
/// </summary>
public class AsleepFromTheStartTests
{
    [Fact]
    public void Static_colliders_and_waiting_pieces_sleep_from_the_first_step_and_still_hold_a_ball_and_break()
    {
        using var f = new PhysicsFixture();
        SceneObject floor = ShatterScenery.MeshFloor(f, 8);
        f.StaticBox("wall", new Vector3(0, 0.5f, -3.5f), new Vector3(8, 1, 0.2f));
        SceneObject pane = f.Runtime.CreateObject("pane");
        pane.Transform.Position = new Vector3(2, 1.01f, 0);
        pane.Transform.LocalScale = new Vector3(2, 2, 0.1f);
        pane.AddComponent<MeshRenderer>().Mesh = ShatterScenery.Cube();
        pane.AddComponent<BoxCollider>();
        var shatter = pane.AddComponent<MeshShatter>();
        shatter.Iterations = 3;
        SceneObject ball = f.Ball("ball", new Vector3(-1, 2, 0));

        f.Steps(1);
        Jitter2.World world = f.Runtime.Physics.World;
        Assert.True(shatter.PreparedPieceCount > 0);
        // Only the ball's sphere is refreshed in the pair tree: before, every static shape (each of the mesh's
        // triangles) and every waiting piece stayed awake for the library's rest time of about a second.
        Assert.Equal(1, world.DynamicTree.Proxies.ActiveCount);
        Assert.Equal(1, world.RigidBodies.Count(b => b.IsActive));

        f.Seconds(1.5f);
        Assert.InRange(ball.Transform.Position.Y, 0.48f, 0.53f);
        Assert.InRange(floor.Transform.InverseTransformPoint(ball.Transform.Position).X, -1.01f, -0.99f);

        Assert.True(shatter.Shatter());
        f.Steps(1);
        Assert.All(shatter.Pieces, p => Assert.True(p.GetComponent<RigidBody>()!.IsAwake, $"{p.Name} asleep as it came out"));
        Assert.Contains(shatter.Pieces, p => p.Transform.Position.Y < 2f && p.Transform.Position.Y > 0f);
    }
}
