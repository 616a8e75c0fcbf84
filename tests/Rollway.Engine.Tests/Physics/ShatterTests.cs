/*
 * Checks what MeshShatter does to a thin glass pane in a running physics world. Pane builds the
 * object from the hand-made Cube mesh, and each test then calls Shatter and reads its return
 * value, the Pieces list and the pane's active state. Covered are a normal break, a pane switched
 * back on after breaking, iteration counts that allow no cut, and an object without a mesh. Time
 * passes only through the fixture's Steps and Seconds calls, so falling and removal are exact in
 * simulated time.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

public class ShatterTests
{
    /// <summary>A unit cube centred on the origin, two clockwise triangles per side.</summary>
    private static Mesh Cube()
    {
        var v = new Vector3[8];
        // Bit 0 of i picks x, bit 1 y and bit 2 z, so corner 5 (binary 101) is (0.5, -0.5, 0.5).
        // The quads below rely on this numbering.
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        int[] quads = { 0, 2, 3, 1, /* -z */ 4, 5, 7, 6, /* +z */ 0, 4, 6, 2, /* -x */ 1, 3, 7, 5, /* +x */ 0, 1, 5, 4, /* -y */ 2, 6, 7, 3 /* +y */ };
        var idx = new List<int>();
        // Each quad a, b, c, d becomes the triangles a b c and a c d, which keeps its winding. Six
        // quads give 36 indices.
        for (int q = 0; q < quads.Length; q += 4)
            idx.AddRange(new[] { quads[q], quads[q + 1], quads[q + 2], quads[q], quads[q + 2], quads[q + 3] });
        return new Mesh("cube") { Vertices = v, Indices = idx.ToArray() };
    }

    private static (SceneObject pane, MeshShatter shatter) Pane(PhysicsFixture f, int iterations, float removal)
    {
        SceneObject pane = f.Runtime.CreateObject("pane");
        pane.Tag = "Glass";
        pane.Transform.Position = new Vector3(0, 2, 0);
        // The unit cube scaled this way fills 2 × 2 × 0.1 = 0.4 cubic units, the volume the pieces
        // are later summed against.
        pane.Transform.LocalScale = new Vector3(2, 2, 0.1f);
        pane.AddComponent<MeshRenderer>().Mesh = Cube();
        pane.AddComponent<BoxCollider>();
        var shatter = pane.AddComponent<MeshShatter>();
        shatter.Iterations = iterations;
        shatter.RemovalTime = removal;
        shatter.CutMaterial = new Material("cut");
        return (pane, shatter);
    }

    [Fact]
    public void A_shattered_pane_becomes_loose_falling_convex_pieces_that_are_removed_in_time()
    {
        using var f = new PhysicsFixture();
        var (pane, shatter) = Pane(f, iterations: 3, removal: 2f);
        f.Steps(1);

        Assert.True(shatter.Shatter());
        Assert.False(pane.ActiveSelf);
        // Three rounds of halving give at most 2 × 2 × 2 = 8 pieces; the lower bound leaves room
        // for cuts that do not split a piece.
        Assert.InRange(shatter.Pieces.Count, 5, 8);
        float volume = 0;
        foreach (SceneObject piece in shatter.Pieces)
        {
            Assert.NotNull(piece.GetComponent<MeshRenderer>()?.Mesh);
            Assert.Equal("cut", piece.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material.Name);
            var hull = piece.GetComponent<ConvexHullCollider>()!;
            Assert.True(hull.Mesh!.Vertices.Length >= 4);
            volume += piece.GetComponent<RigidBody>()!.Mass / shatter.Density;
        }
        Assert.Equal(2f * 2f * 0.1f, volume, 2); // the pieces fill the pane exactly

        var start = shatter.Pieces.Select(p => p.Transform.Position.Y).ToArray();
        f.Seconds(1f);
        for (int i = 0; i < start.Length; i++) Assert.True(shatter.Pieces[i].Transform.Position.Y < start[i] - 1f);

        // Together with the second above this makes 2.1 s, just past the removal time of 2 s.
        f.Seconds(1.1f);
        Assert.All(shatter.Pieces, p => Assert.True(p.IsDestroyed));
    }

    [Fact]
    public void A_pane_switched_back_on_is_whole_again_and_stops_a_ball()
    {
        using var f = new PhysicsFixture();
        var (pane, shatter) = Pane(f, iterations: 2, removal: 0f);
        pane.Transform.Rotation = Maths.Euler(90, 0, 0); // lying flat, like a floor
        f.Steps(1);
        Assert.True(shatter.Shatter());
        // Copied, because the shatter's own list is expected to be empty once the pane is back on,
        // and the old pieces must still be checked.
        var pieces = shatter.Pieces.ToList();
        f.Seconds(0.5f);

        pane.SetActive(true);
        pane.GetComponent<BoxCollider>()!.Enabled = true;
        f.Steps(1);
        Assert.True(pane.ActiveInHierarchy);
        Assert.Empty(shatter.Pieces);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));

        SceneObject ball = f.Ball("ball", new Vector3(0, 3, 0));
        f.Seconds(1.5f);
        // The pane's top is at 2 + 0.05 and the ball's radius is 0.5, so its centre settles near
        // 2.55.
        Assert.InRange(ball.Transform.Position.Y, 2.4f, 2.6f); // resting on the pane, 0.05 thick
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Zero_or_fewer_iterations_break_nothing(int iterations)
    {
        using var f = new PhysicsFixture();
        var (pane, shatter) = Pane(f, iterations, removal: 1f);
        Assert.False(shatter.Shatter());
        Assert.True(pane.ActiveInHierarchy);
        Assert.Empty(shatter.Pieces);
    }

    [Fact]
    public void An_object_without_a_mesh_is_not_broken_and_says_why()
    {
        using var f = new PhysicsFixture();
        SceneObject bare = f.Runtime.CreateObject("bare");
        var shatter = bare.AddComponent<MeshShatter>();
        Assert.False(shatter.Shatter());
        Assert.True(bare.ActiveSelf);
        Assert.Contains("Shatter: 'bare' has no mesh to break", f.Runtime.Log.Lines);
    }
}
