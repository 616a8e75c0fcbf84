using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rollway.Engine;

/// <summary>
/// Runs a new physics world through a short scratch simulation before anything real joins it, so that the library's
/// pools and working lists (contact pairs and their lookup, islands, moved-body lists, broken-contact lists, the
/// solver's per-thread queues, the deep-overlap solver's buffers) are already as large as play needs. Without it they
/// grow, a few hundred bytes at a time, whenever play first reaches a new high: the first shattered object, the first
/// pile of pieces falling asleep. The scratch bodies sit far below any scene and are gone before the first real step.
/// </summary>
internal static class WorldWarmUp
{
    /// <summary>Loose bodies in play at once (steered bodies, shattered pieces, falling props) the pools are sized for.</summary>
    public const int LooseBodies = 256;

    /// <summary>Contact pairs alive at once the pools are sized for.</summary>
    public const int ContactPairs = 1024;

    private const int Steps = 3;
    private const float StepSeconds = 0.02f;
    private const float Depth = -100_000f;

    public static void Run(World world, GameLog log)
    {
        LibraryCapacity.SizePairTable(world, log);
        var scratch = new JBody[LooseBodies];
        for (int i = 0; i < scratch.Length; i++)
        {
            JBody b = world.CreateRigidBody();
            b.AddShape(new SphereShape(0.5f));
            b.AffectedByGravity = false;
            // Spread out so no two touch, and moving fast so every one counts as moved in the broad phase.
            b.Position = new JVector(i * 3f, Depth, 0f);
            b.Velocity = new JVector(0f, 0f, 50f);
            scratch[i] = b;
        }

        // Contact pairs without contact points: created now, found broken at the first step, returned to the pool
        // at the next. Their keys are far from any real shape's.
        for (int k = 0; k < ContactPairs; k++)
        {
            ulong key = ulong.MaxValue - (ulong)k;
            world.GetOrCreateArbiter(key, key - ContactPairs, scratch[k % LooseBodies], scratch[(k + 1) % LooseBodies], out _);
        }
        for (int s = 0; s < Steps; s++) world.Step(StepSeconds, false);

        // The library's first shape removal sets up an equality comparer; have it happen here.
        scratch[0].RemoveShape(scratch[0].Shapes[0]);
        for (int i = 0; i < scratch.Length; i++) world.Remove(scratch[i]);

        RestHullOnTriangles(world);

        // The deep-overlap solver keeps its buffers per thread and makes them on first use.
        var box = new BoxShape(1f);
        JQuaternion identity = JQuaternion.Identity;
        JVector origin = JVector.Zero;
        NarrowPhase.Collision(in box, in box, in identity, in origin, out _, out _, out _, out _);

        LibraryCapacity.SizeWorld(world, log);
    }

    /// <summary>
    /// A hull (a broken object's piece) landing on two triangles (a track): the contact paths a pane's first break
    /// takes, point cloud against triangle through the edge filter, are otherwise first run in the frame of that break.
    /// </summary>
    private static void RestHullOnTriangles(World world)
    {
        JVector a = new(-2f, Depth, -2f), b = new(2f, Depth, -2f), c = new(-2f, Depth, 2f), d = new(2f, Depth, 2f);
        Span<JTriangle> triangles = [new JTriangle(in a, in c, in b), new JTriangle(in b, in c, in d)];
        var mesh = new TriangleMesh(triangles, true);
        JBody floor = world.CreateRigidBody();
        for (int i = 0; i < mesh.Indices.Length; i++) floor.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
        floor.MotionType = MotionType.Static;

        Span<JVector> corners = stackalloc JVector[8];
        for (int i = 0; i < 8; i++) corners[i] = new JVector((i & 1) - 0.5f, (((i >> 1) & 1) - 0.5f) * 0.1f, ((i >> 2) & 1) - 0.5f);
        JBody piece = world.CreateRigidBody();
        piece.AddShape(new PointCloudShape(corners));
        piece.AffectedByGravity = false;
        piece.Position = new JVector(0.3f, Depth + 0.04f, 0.2f);
        piece.Velocity = new JVector(0f, -1f, 0f);
        for (int s = 0; s < Steps; s++) world.Step(StepSeconds, false);
        SweepBallOnto(world, piece);
        world.Remove(piece);
        world.Remove(floor);
    }

    /// <summary>
    /// A fast ball swept onto the hull: the library's sweep, its queries for the ball and for the moving hull the
    /// sweep reaches, and their hit lists are made and first run here, not in the step where a ball first falls fast.
    /// </summary>
    private static void SweepBallOnto(World world, JBody hull)
    {
        JBody ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.25f));
        ball.AffectedByGravity = false;
        ball.Position = hull.Position + new JVector(0f, 2f, 0f);
        ball.Velocity = new JVector(0f, -150f, 0f);
        ball.EnableCcd = true;
        for (int s = 0; s < Steps; s++) world.Step(StepSeconds, false);
        world.Remove(ball);
    }
}
