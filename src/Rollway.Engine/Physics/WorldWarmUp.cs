using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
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
        QueryShapes(world);
        SweepFastBody(world);
        TurnsOfEverySize();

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

        // A shape taken off while another body still touches it (a pane breaking under the ball): the library's
        // comparer of contact handles is first needed here.
        floor.RemoveShape(floor.Shapes[0], MassInertiaUpdateMode.Preserve);
        world.Step(StepSeconds, false);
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

    /// <summary>
    /// Sphere casts and nearest-point queries (the camera's look for solids between it and the ball) that reach the
    /// narrow phase against each kind of shape play has: a triangle, a hull, a box and a sphere. Returns how many of
    /// the casts and queries found their shape (all eight unless the library changed).
    /// </summary>
    internal static int QueryShapes(World world)
    {
        const float Left = 100f; // clear of the other scratch bodies
        JVector a = new(Left - 1f, Depth, -1f), b = new(Left + 1f, Depth, -1f), c = new(Left - 1f, Depth, 1f);
        Span<JTriangle> triangle = [new JTriangle(in a, in c, in b)];
        var mesh = new TriangleMesh(triangle, true);
        Span<JVector> corners = stackalloc JVector[8];
        for (int i = 0; i < 8; i++) corners[i] = new JVector((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        ReadOnlySpan<float> xs = [Left, Left + 10f, Left + 20f, Left + 30f];
        var bodies = new JBody[xs.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            JBody body = world.CreateRigidBody();
            if (i == 0) body.AddShape(new TriangleShape(mesh, 0), MassInertiaUpdateMode.Preserve);
            else body.AddShape(i == 1 ? new PointCloudShape(corners) : i == 2 ? new BoxShape(1f) : new SphereShape(0.5f));
            body.MotionType = MotionType.Static;
            if (i > 0) body.Position = new JVector(xs[i], Depth, 0f);
            bodies[i] = body;
        }
        world.Step(StepSeconds, false);

        JVector down = new(0f, -1f, 0f);
        int found = 0;
        for (int i = 0; i < xs.Length; i++)
        {
            JVector above = new(xs[i] - 0.2f, Depth + 3f, -0.2f), near = new(xs[i] - 0.2f, Depth + 0.8f, -0.2f);
            if (world.DynamicTree.SweepCastSphere(0.3f, in above, in down, 10f, null, null, out _, out _, out _, out _, out _)) found++;
            if (world.DynamicTree.FindNearestPoint(in near, 2f, null, null, out _, out _, out _, out _, out _)) found++;
        }
        for (int i = 0; i < bodies.Length; i++) world.Remove(bodies[i]);
        return found;
    }

    /// <summary>
    /// Turns from angular velocities small to large (a body's spin over a step, a ball's first roll, a piece flung
    /// away). The library's sine and cosine is precompiled, but once the runtime recompiles it for this processor (after
    /// a few seconds of play) it calls the framework's vector sine and cosine, whose generic code is compiled at first
    /// use, a branch for each size of angle: that code is run here too, for angles of every size.
    /// </summary>
    private static void TurnsOfEverySize()
    {
        ReadOnlySpan<float> angles = [0f, 1e-6f, 1e-3f, 0.05f, 0.5f, 2f, 8f, 40f, 300f, 5e3f, 1e6f, 1e9f];
        JVector axis = JVector.Normalize(new JVector(0.3f, 1f, -0.2f));
        float sum = 0f;
        for (int i = 0; i < angles.Length; i++)
        {
            JVector omega = axis * angles[i];
            sum += MathHelper.RotationQuaternion(in omega, StepSeconds).W;
            sum += JQuaternion.CreateFromAxisAngle(in axis, angles[i]).W + JQuaternion.CreateFromAxisAngle(in axis, -angles[i]).W;
            sum += VectorSinCos(angles[i]);
        }
        GC.KeepAlive(sum);
    }

    /// <summary>
    /// The framework's vector sine and cosine as code compiled for this processor calls it: a method marked for full
    /// optimisation is never precompiled, so it is compiled here, on the warm-up's thread, as the library's will be.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private static float VectorSinCos(float angle)
    {
        // All four lanes alike, then mixed with small and large neighbours.
        (Vector128<float> sin, Vector128<float> cos) = Vector128.SinCos(Vector128.Create(angle));
        float sum = sin.GetElement(0) + cos.GetElement(0);
        (sin, cos) = Vector128.SinCos(Vector128.Create(angle, -angle, angle * 1e-4f, angle * 1e4f));
        return sum + sin.GetElement(1) + cos.GetElement(3);
    }

    /// <summary>A fast body swept against a wall (a ball thrown hard at the track): the library's sweep of a step.</summary>
    private static void SweepFastBody(World world)
    {
        JBody wall = world.CreateRigidBody();
        wall.AddShape(new BoxShape(4f, 4f, 0.2f));
        wall.MotionType = MotionType.Static;
        wall.Position = new JVector(40f, Depth, 0f);
        JBody shot = world.CreateRigidBody();
        shot.AddShape(new SphereShape(0.2f));
        shot.AffectedByGravity = false;
        shot.EnableCcd = true;
        shot.Position = new JVector(40f, Depth, -3f);
        shot.Velocity = new JVector(0f, 0f, 200f);
        for (int s = 0; s < Steps; s++) world.Step(StepSeconds, false);
        world.Remove(shot);
        world.Remove(wall);
    }
}
