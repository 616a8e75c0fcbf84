/*
 * Checks ball contacts that are hard for stepped physics: very fast bodies against thin floors,
 * and triangle meshes whose inner edges could kick a rolling ball upwards. Grid builds the mesh
 * floors from a corner at its own origin, so each floor object is shifted by a negative offset to
 * put ground around the ball. Two of the tests track the lowest or highest centre over every step,
 * because the final position alone would hide a brief sinking or jump.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public class ContinuousAndMeshTests
{
    [Theory]
    [InlineData(1.57f, false)]
    [InlineData(0.37f, false)]
    [InlineData(1.57f, true)]
    [InlineData(0.37f, true)]
    public void A_heavy_ball_at_60_units_per_second_is_stopped_by_a_box_floor_0_2_thick_or_a_triangle_floor_of_none(float radius, bool triangles)
    {
        using var f = new PhysicsFixture();
        if (triangles)
        {
            SceneObject mesh = f.Runtime.CreateObject("floor");
            mesh.Transform.Position = new Vector3(-10, 0, -10);
            mesh.AddComponent<MeshCollider>().Mesh = Grid(20, 20);
        }
        else
        {
            f.StaticBox("floor", new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20));
        }
        SceneObject ball = f.Ball("stone", new Vector3(0.3f, 6, 0.2f), radius, mass: 1500f);
        var rb = ball.GetComponent<RigidBody>()!;
        // At 60 units a second the ball moves 1.2 units in a 0.02 s step, more than the box's
        // thickness of 0.2 and the small ball's diameter of 0.74. Checked only at the ends of
        // steps, it could skip past the floor.
        rb.ContinuousCollision = true;
        rb.Velocity = new Vector3(0, -60, 0);
        float lowest = float.MaxValue;
        for (int i = 0; i < 100; i++) { f.Steps(1); lowest = MathF.Min(lowest, ball.Transform.Position.Y); }
        Assert.True(lowest > radius - 0.1f, $"the ball's centre reached {lowest}, below the floor's top by more than a contact margin");
        Assert.Equal(radius, ball.Transform.Position.Y, 1);
    }

    /// <summary>A flat grid of 1-unit cells, two triangles each, top face at y = 0.</summary>
    private static Mesh Grid(int cellsX, int cellsZ)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                verts.Add(new Vector3(x, 0, z));
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                // Each row holds one vertex more than it has cells. With 20 cells row is 21, so
                // the first cell has corners 0, 1, 21, 22 and triangles 0, 21, 1 and 1, 21, 22.
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d }); // clockwise seen from above
            }
        return new Mesh("grid") { Vertices = verts.ToArray(), Indices = idx.ToArray() };
    }

    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(14.14f, 14.14f)] // diagonal, across the triangles' inner edges
    public void A_ball_rolling_at_20_across_a_triangle_mesh_floor_never_rises_more_than_a_centimetre(float vx, float vz)
    {
        using var f = new PhysicsFixture();
        SceneObject floor = f.Runtime.CreateObject("floor");
        floor.Transform.Position = new Vector3(-5, 0, -5);
        // The floor spans -5 to 55 on both axes, so 40 units of travel stay on it, straight or
        // diagonal.
        floor.AddComponent<MeshCollider>().Mesh = Grid(60, 60);
        SceneObject ball = f.Ball("ball", new Vector3(0, 0.5f, 0), radius: 0.5f, mass: 10f);
        var rb = ball.GetComponent<RigidBody>()!;
        f.Seconds(0.3f); // settle
        // The rise is measured from the settled height and not from 0.5, since a resting contact
        // need not sit at exactly the radius.
        float rest = ball.Transform.Position.Y;
        Assert.Equal(0.5f, rest, 1);

        rb.Velocity = new Vector3(vx, 0, vz);
        float highest = float.MinValue;
        for (int i = 0; i < 100; i++) // 2 s: 40 cells
        {
            f.Steps(1);
            highest = MathF.Max(highest, ball.Transform.Position.Y);
        }
        Vector3 end = ball.Transform.Position;
        // Without this check a ball that got stuck would pass the height check below.
        Assert.True(new Vector2(end.X, end.Z).Length() > 30f, $"the ball should have rolled far, is at {end}");
        Assert.True(highest - rest <= 0.01f, $"the ball rose {highest - rest} above its resting height");
    }

    [Fact]
    public void A_ball_on_a_mesh_floor_reports_one_contact_pair_for_the_whole_mesh()
    {
        using var f = new PhysicsFixture();
        SceneObject floor = f.Runtime.CreateObject("floor");
        floor.Transform.Position = new Vector3(-5, 0, -5);
        var mc = floor.AddComponent<MeshCollider>();
        mc.Mesh = Grid(10, 10);
        SceneObject ball = f.Ball("ball", new Vector3(0, 0.5f, 0));
        var rec = ball.AddComponent<ReportRecorder>();
        // In one second the ball crosses several cells, and passing from triangle to triangle must
        // not show up as an end or a second begin.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(3, 0, 0);
        f.Seconds(1f);
        Assert.Equal(new[] { "begin", "continue" }, rec.Folded());
        Assert.All(rec.Reports, r => Assert.Same(mc, r.Collider));
    }
}
