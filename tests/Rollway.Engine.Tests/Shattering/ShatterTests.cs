/*
 * Breaks panes with MeshShatter in a physics fixture and follows their pieces: cut ahead at the
 * first step, switched on in place of the pane, falling, landing, sleeping, and put back to wait
 * or destroyed. Pane builds the object with its settings, and PiecesNamed finds its pieces in the
 * scene, waiting ones included. A step has to pass between Pane and Shatter for the pieces to be
 * ready, and the allocation checks depend on that. Nothing moves until the fixture is stepped, so
 * state read straight after Shatter is that of the break itself.
 */
using System.Numerics;
using Rollway.Engine.Tests.Physics;

namespace Rollway.Engine.Tests.Shattering;

public class ShatterTests
{
    /// <summary>
    /// The cube is scaled to 2 x 2 x 0.1 with its centre 2 m up, so the pane's foot is at y = 1 and
    /// its top at y = 3. A removal of 0 leaves the pieces out for as long as these tests run.
    /// </summary>
    private static (SceneObject pane, MeshShatter shatter) Pane(PhysicsFixture f, int iterations, float removal, float x = 0f)
    {
        SceneObject pane = f.Runtime.CreateObject("pane");
        pane.Tag = "Glass";
        pane.Transform.Position = new Vector3(x, 2, 0);
        pane.Transform.LocalScale = new Vector3(2, 2, 0.1f);
        pane.AddComponent<MeshRenderer>().Mesh = ShatterScenery.Cube();
        pane.AddComponent<BoxCollider>();
        var shatter = pane.AddComponent<MeshShatter>();
        shatter.Iterations = iterations;
        shatter.RemovalTime = removal;
        shatter.CutMaterial = new Material("cut");
        return (pane, shatter);
    }

    /// <summary>
    /// Goes by name, so it also counts switched-off pieces that shatter.Pieces does not list. Two
    /// panes in one scene share the name and would be counted together.
    /// </summary>
    private static List<SceneObject> PiecesNamed(PhysicsFixture f, string pane) =>
        f.Runtime.Objects.Where(o => o.Name.StartsWith(pane + " piece ", StringComparison.Ordinal) && !o.IsDestroyed).ToList();

    [Fact]
    public void A_shattered_pane_becomes_loose_falling_convex_pieces_that_are_taken_away_in_time()
    {
        using var f = new PhysicsFixture();
        var (pane, shatter) = Pane(f, iterations: 3, removal: 2f);
        f.Steps(1);

        // Cut when the scene runs, waiting switched off, before anything breaks the pane.
        List<SceneObject> waiting = PiecesNamed(f, "pane");
        // Each iteration can at most double the pieces, 1 to 2 to 4 to 8; the range lets some cuts
        // fall short of that.
        Assert.InRange(waiting.Count, 5, 8);
        Assert.Equal(waiting.Count, shatter.PreparedPieceCount);
        Assert.All(waiting, p => Assert.False(p.ActiveSelf));
        Assert.True(pane.ActiveSelf);

        Assert.True(shatter.Shatter());
        Assert.False(pane.ActiveSelf);
        Assert.Equal(waiting.Count, shatter.Pieces.Count);
        float volume = 0;
        foreach (SceneObject piece in shatter.Pieces)
        {
            Assert.True(piece.ActiveInHierarchy);
            Assert.NotNull(piece.GetComponent<MeshRenderer>()?.Mesh);
            // The cut faces are drawn by the piece's first child, which carries CutMaterial.
            Assert.Equal("cut", piece.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Material.Name);
            var hull = piece.GetComponent<ConvexHullCollider>()!;
            Assert.True(hull.Mesh!.Vertices.Length >= 4);
            // Mass over density gives the piece's volume; the sum must come to 0.4 to two
            // decimals.
            volume += piece.GetComponent<RigidBody>()!.Mass / shatter.Density;
        }
        Assert.Equal(2f * 2f * 0.1f, volume, 2); // the pieces fill the pane exactly

        var pieces = shatter.Pieces.ToList();
        var start = pieces.Select(p => p.Transform.Position.Y).ToArray();
        f.Seconds(1f);
        // There is no floor here, and a second of free fall covers nearly 5 m, so 1 m is a wide
        // margin.
        for (int i = 0; i < start.Length; i++) Assert.True(pieces[i].Transform.Position.Y < start[i] - 1f);

        // Brings the time since the break to 2.1 s, just past the removal time of 2 s.
        f.Seconds(1.1f);
        Assert.Empty(shatter.Pieces);
        Assert.All(pieces, p => Assert.False(p.ActiveSelf || p.IsDestroyed)); // back to wait, not thrown away
        Assert.Equal(pieces.Count, PiecesNamed(f, "pane").Count);
    }

    [Fact]
    public void A_pane_switched_back_on_is_whole_again_stops_a_ball_and_breaks_again_where_it_now_stands()
    {
        using var f = new PhysicsFixture();
        var (pane, shatter) = Pane(f, iterations: 2, removal: 0f);
        pane.Transform.Rotation = Maths.Euler(90, 0, 0); // lying flat, like a floor
        f.Steps(1);
        Assert.True(shatter.Shatter());
        var pieces = shatter.Pieces.ToList();
        f.Seconds(0.5f);

        pane.SetActive(true);
        pane.GetComponent<BoxCollider>()!.Enabled = true;
        f.Steps(1);
        Assert.True(pane.ActiveInHierarchy);
        Assert.Empty(shatter.Pieces);
        Assert.All(pieces, p => Assert.False(p.ActiveSelf || p.IsDestroyed));

        SceneObject ball = f.Ball("ball", new Vector3(0, 3, 0));
        f.Seconds(1.5f);
        // For a ball of radius 0.5 the resting height is 2 + 0.05 + 0.5 = 2.55; one that met no
        // pane would be metres lower by now.
        Assert.InRange(ball.Transform.Position.Y, 2.4f, 2.6f); // resting on the pane, 0.05 thick
        ball.SetActive(false);

        // Moved and turned upright since it was cut: the pieces come out where the pane is now, at rest.
        pane.Transform.SetPositionAndRotation(new Vector3(10, 5, 0), Quaternion.Identity);
        Assert.True(shatter.Shatter());
        Assert.Equal(pieces.Count, shatter.Pieces.Count);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (SceneObject p in shatter.Pieces)
        {
            // No step has run since the break, so gravity has added nothing: any speed here would
            // come from the break or from the pieces' earlier fall.
            Assert.Equal(Vector3.Zero, p.GetComponent<RigidBody>()!.Velocity);
            foreach (Vector3 v in p.GetComponent<MeshRenderer>()!.Mesh!.Vertices)
            {
                Vector3 w = p.Transform.TransformPoint(v);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        // Spread a hair apart from their lowest piece's height, none pushed below the pane's foot.
        float spread = MeshShatter.BurstSpread * 2.5f;
        // Half extents of 1, 1 and 0.05 about the new centre (10, 5, 0) give the corners (9, 4,
        // -0.05) and (11, 6, 0.05).
        Assert.True(Vector3.Distance(new Vector3(9, 4, -0.05f), min) < spread, $"lowest corner {min}");
        Assert.True(min.Y > 4f - 1e-4f, $"lowest corner {min}");
        Assert.True(Vector3.Distance(new Vector3(11, 6, 0.05f), max) < spread, $"highest corner {max}");
    }

    [Fact]
    public void The_first_break_of_a_scene_allocates_nothing_in_its_frame_and_its_pieces_fall()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        f.Ball("ball", new Vector3(3, 0.5f, 0));
        var (pane, shatter) = Pane(f, iterations: 4, removal: 1f);
        // The cutting allocates, so it has to be over before the count starts.
        f.Steps(2);

        // Counts this thread's allocations only; work done on another thread would not show up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool broke = shatter.Shatter();
        f.Steps(1);
        // Read before the assertions, so that nothing they allocate is counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(broke);
        Assert.False(pane.ActiveSelf);
        Assert.Equal(0, bytes);
        // Four iterations with every cut succeeding: 2 to the 4th is 16.
        Assert.Equal(16, shatter.Pieces.Count);
        f.Seconds(0.5f);
        // Half a second of free fall is about 1.2 m, which takes even a centre near the pane's top
        // at 3 m below 1.9.
        Assert.All(shatter.Pieces, p => Assert.True(p.Transform.Position.Y < 1.9f, $"{p.Name} stayed at {p.Transform.Position.Y}"));
    }

    [Fact]
    public void A_break_after_the_first_allocates_nothing_in_its_frame()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var (_, first) = Pane(f, iterations: 3, removal: 1f, x: -5f);
        var (_, second) = Pane(f, iterations: 3, removal: 1f, x: 5f);
        f.Steps(2);
        // The first break and its pieces' first contacts with the floor give the library's lists their room.
        Assert.True(first.Shatter());
        // Outlasts the removal time of 1 s, so the first pane's pieces are back waiting and take
        // no part in the measured step.
        f.Seconds(1.5f);
        Assert.Empty(first.Pieces);

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool broke = second.Shatter();
        f.Steps(1);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(broke);
        Assert.Equal(0, bytes);
        f.Seconds(0.5f);
        Assert.All(second.Pieces, p => Assert.True(p.Transform.Position.Y < 1.9f));
    }

    [Fact]
    public void A_break_asked_for_with_other_settings_cuts_there_and_then_and_removes_those_pieces()
    {
        using var f = new PhysicsFixture();
        var (pane, shatter) = Pane(f, iterations: 3, removal: 1f);
        f.Steps(1);
        int prepared = shatter.PreparedPieceCount;

        // One iteration differs from the three the pieces were prepared with, so the waiting set
        // cannot serve and a single cut makes two new pieces.
        Assert.True(shatter.Shatter(pane, 1, null));
        Assert.Equal(2, shatter.Pieces.Count);
        var pieces = shatter.Pieces.ToList();
        f.Seconds(1.1f);
        // Pieces cut on demand have no waiting set to go back to, so they are destroyed, where
        // prepared ones are only switched off.
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
        Assert.Equal(prepared, PiecesNamed(f, "pane").Count); // the waiting pieces are untouched
    }

    [Fact]
    public void Pieces_land_on_a_triangle_mesh_floor_and_stay_on_it()
    {
        using var f = new PhysicsFixture();
        // Twelve cells reach from -6 to 6, leaving the 2 m pane's pieces far from an outer edge
        // they could drop over.
        ShatterScenery.MeshFloor(f, 12);
        var (_, shatter) = Pane(f, iterations: 3, removal: 0f);
        f.Steps(1);
        Assert.True(shatter.Shatter());
        List<SceneObject> pieces = shatter.Pieces.ToList();
        f.Seconds(2f);
        // Lying across the triangles' inner edges, through none of them (a piece pushed through drops away for good).
        foreach (SceneObject p in pieces)
            foreach (Vector3 v in p.GetComponent<ConvexHullCollider>()!.Mesh!.Vertices)
            {
                float y = p.Transform.TransformPoint(v).Y;
                Assert.True(y > -0.1f, $"{p.Name} reaches {y} below the floor");
            }
    }

    [Fact]
    public void A_still_piece_falls_asleep_sooner_than_any_other_body_and_wakes_when_knocked()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var (pane, shatter) = Pane(f, iterations: 2, removal: 0f);
        // Half the thickness is 0.05, so the flat pane's underside is at the floor's surface and
        // its pieces have almost no fall before they rest.
        pane.Transform.SetPositionAndRotation(new Vector3(0, 0.05f, 0), Maths.Euler(90, 0, 0)); // lying on the floor
        f.Steps(1);

        // A box of the same size laid on the floor in the same step as the pieces come out.
        SceneObject box = f.StaticBox("box", new Vector3(5, 0.05f, 0), new Vector3(1, 0.1f, 1));
        var boxBody = box.AddComponent<RigidBody>();
        Assert.True(shatter.Shatter());
        var pieces = shatter.Pieces.Select(p => p.GetComponent<RigidBody>()!).ToList();

        f.Seconds(0.6f);
        Assert.All(pieces, p => Assert.False(p.IsAwake, $"{p.SceneObject.Name} still awake"));
        Assert.True(boxBody.IsAwake); // the library's own rest time is a second
        // Now 1.4 s in all, past the second an ordinary body needs.
        f.Seconds(0.8f);
        Assert.False(boxBody.IsAwake);

        // A ball dropped on them wakes them, and rests on them.
        SceneObject ball = f.Ball("ball", new Vector3(0, 3, 0), mass: 5f);
        bool woke = false;
        // Checked after each step because the pieces may be asleep again by the end; woke keeps a
        // single waking.
        for (int i = 0; i < 60; i++)
        {
            f.Steps(1);
            woke |= pieces.Any(p => p.IsAwake);
        }
        Assert.True(woke);
        Assert.InRange(ball.Transform.Position.Y, 0.5f, 0.7f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Zero_or_fewer_iterations_break_nothing(int iterations)
    {
        using var f = new PhysicsFixture();
        var (pane, shatter) = Pane(f, iterations, removal: 1f);
        f.Steps(1);
        Assert.False(shatter.Shatter());
        Assert.True(pane.ActiveInHierarchy);
        Assert.Empty(shatter.Pieces);
        // PiecesNamed sees waiting pieces too, so this also shows that the first step cut nothing
        // ahead.
        Assert.Empty(PiecesNamed(f, "pane"));
    }

    [Fact]
    public void An_object_without_a_mesh_is_not_broken_and_says_why()
    {
        using var f = new PhysicsFixture();
        SceneObject bare = f.Runtime.CreateObject("bare");
        var shatter = bare.AddComponent<MeshShatter>();
        // Called without a step first, so the refusal has to come from Shatter itself.
        Assert.False(shatter.Shatter());
        Assert.True(bare.ActiveSelf);
        // Contains looks for a whole log line equal to this text, so a change to the message's
        // wording fails the test.
        Assert.Contains("Shatter: 'bare' has no mesh to break", f.Runtime.Log.Lines);
    }
}
