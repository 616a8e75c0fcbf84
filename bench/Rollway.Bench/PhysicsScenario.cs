/*
 * Compares the cost of a physics step taken through the engine's frame loop with the same step
 * made directly on Jitter2. Run warms up both worlds, times single steps in alternating order,
 * counts allocated bytes after a long settling run and finally has the engine world break two
 * panes. EngineWorld puts the steering and the shard throwing into components, while BareWorld
 * does the same work inline in its Step. Both use the shared constants, TrackHeight, ShardPoints,
 * SteerForce and Launch, and equally seeded Lcg sources, so a rule changed in one world must
 * change in the other for the ratio to keep its meaning.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollway.Engine;
using JBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Rollway.Engine.RigidBody;

namespace Rollway.Bench;

/// <summary>
/// A track of 400 static boxes, one steered heavy ball rolling and bouncing along it and 30 shards falling onto it,
/// stepped through the engine and, in the same run and interleaved step by step, as the same world in the physics
/// library alone. Also measures breaking one pane.
/// </summary>
public sealed class PhysicsScenario : IBenchScenario
{
    public string Name => "physics";

    public string Description => "physics step cost through the engine vs the bare library, allocation, one pane's break";

    /// <summary>
    /// Seconds per step, 50 steps to a simulated second. The engine gets it both as its fixed step
    /// and as its frame length, the bare world as the argument of its step.
    /// </summary>
    private const float Dt = 0.02f;
    private const int Boxes = 400;
    private const int Shards = 30;
    private const float BoxLength = 2f;
    private const float BallRadius = 0.67f;
    private const float BallMass = 10f;
    private const float ShardMass = 0.2f;
    private const float TopSpeed = 10f;
    private const float TrackWidth = 8f;
    private const float FlightTime = 1.5f;

    /// <summary>
    /// Where a shard that came to rest (or fell behind the ball) is thrown: a ballistic launch that lands it on the
    /// track ahead of the ball, so shards keep falling without being teleported.
    /// </summary>
    internal static Vector3 Launch(Vector3 from, float ballZ, ref Lcg random)
    {
        // Next lies in [0, 1), so x falls within 3 units of the centre line, inside the track's
        // half width of 4, and z between 8 and 33 units ahead of the ball. Two numbers are drawn
        // per launch, x before z; both worlds share this order.
        var target = new Vector3(random.Next() * 6f - 3f, 0.5f, ballZ + 8f + random.Next() * 25f);
        Vector3 v = (target - from) / FlightTime;
        // Straight flight at the average velocity would end 0.5 * 9.81 * 1.5² = 11.04 units too
        // low, so that drop, spread over the 1.5 s, is added as about 7.36 units/s of upward
        // speed.
        v.Y += 0.5f * 9.81f * FlightTime;
        return v;
    }
    private const int WarmupSteps = 600;
    private const int MeasuredSteps = 5000;
    private const int AllocationSteps = 3000;
    /// <summary>
    /// Steps both worlds take between the timing and the allocation count, 400 simulated seconds.
    /// </summary>
    private const int SettleSteps = 20000;

    /// <summary>
    /// Height of the top face of box i, between -0.2 and 0.2. Neighbours differ by at most about
    /// 0.03, so the ball meets small ledges. Callers subtract 0.25, half a box's thickness, to get
    /// the centre.
    /// </summary>
    internal static float TrackHeight(int i) => 0.2f * MathF.Sin(i * 0.15f);

    /// <summary>
    /// Corners of a shard in its own space. The engine takes them as the vertices of a hull
    /// collider's mesh, the bare world as a point cloud shape, so both collide with the same convex
    /// hull.
    /// </summary>
    internal static readonly Vector3[] ShardPoints =
    {
        new(-0.3f, -0.05f, -0.2f), new(0.35f, -0.05f, -0.15f), new(0.05f, -0.05f, 0.35f), new(-0.2f, 0.05f, 0.1f),
        new(0.25f, 0.05f, 0.2f), new(0.0f, 0.05f, -0.3f), new(-0.35f, 0.0f, 0.25f), new(0.3f, 0.0f, -0.3f),
    };

    /// <summary>Steering force on the ball each step: forward, weaving left and right.</summary>
    internal static Vector3 SteerForce(long step) => new(BallMass * 0.8f * MathF.Sin(step * 0.03f), 0, BallMass * 3f);

    public void Run(BenchReport report)
    {
        using var engine = new EngineWorld();
        using var bare = new BareWorld();
        for (int i = 0; i < WarmupSteps; i++)
        {
            engine.Step();
            bare.Step();
        }

        // The delegates are made once, before the loop, so that none is allocated per sample and
        // both worlds are timed through the same kind of call.
        Action engineStep = engine.Step, bareStep = bare.Step;
        var engineTicks = new long[MeasuredSteps];
        var bareTicks = new long[MeasuredSteps];
        for (int i = 0; i < MeasuredSteps; i++)
        {
            // Alternate which world goes first, so neither always finds the caches warmed by the other.
            if ((i & 1) == 0)
            {
                engineTicks[i] = Timed(engineStep);
                bareTicks[i] = Timed(bareStep);
            }
            else
            {
                bareTicks[i] = Timed(bareStep);
                engineTicks[i] = Timed(engineStep);
            }
        }
        // A median keeps the few steps hit by a collection or a thread switch from moving the
        // result, as they would an average.
        double stepUs = MedianMicroseconds(engineTicks);
        double bareUs = MedianMicroseconds(bareTicks);

        // Allocation over the steady part, once every pool (the engine's report pools, the library's island and
        // contact pools) has grown to what this world needs: the engine first, then the bare library.
        for (int i = 0; i < SettleSteps; i++)
        {
            engine.Step();
            bare.Step();
        }
        // The counter covers the calling thread alone. BareWorld steps single-threaded, so its
        // work is counted in full.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AllocationSteps; i++) engine.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AllocationSteps; i++) bare.Step();
        long bareAllocated = GC.GetAllocatedBytesForCurrentThread() - before;

        report.Figure("step-us", stepUs, "0.0");
        report.Figure("bare-step-us", bareUs, "0.0");
        // 1 means the engine adds nothing; 120 µs against 100 µs would give 1.200.
        report.Figure("overhead-ratio", stepUs / bareUs, "0.000");
        // This is an integer division: fewer than 3000 bytes over the whole run show as 0 per
        // frame, which is why the note below prints the totals.
        report.Figure("allocated-bytes-per-frame", allocated / AllocationSteps);
        report.Note($"allocated over {AllocationSteps} frames: engine {allocated} bytes, bare library alone {bareAllocated} bytes");
        report.Note($"engine world: {engine.Runtime.Physics.BodyCount} bodies, {engine.Runtime.Physics.ColliderCount} colliders, " +
                    $"{engine.Runtime.Physics.ContactPairCount} contact pairs after the run; {engine.BallSummary}");

        // Comes last because the panes add bodies to the engine world that the bare world does not
        // have.
        engine.MeasurePaneBreak(report);
    }

    /// <summary>
    /// Returns raw Stopwatch ticks, leaving the conversion to MedianMicroseconds, so that little
    /// besides the step falls between the two readings.
    /// </summary>
    private static long Timed(Action step)
    {
        long t0 = Stopwatch.GetTimestamp();
        step();
        return Stopwatch.GetTimestamp() - t0;
    }

    private static double MedianMicroseconds(long[] ticks)
    {
        // Sorting a copy leaves the caller's samples in the order they were taken.
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        // Of 5000 samples this takes index 2500, the upper of the two middle ones. With a clock of
        // 10 MHz, 1500 ticks become 150 µs. An empty array would fail here.
        return sorted[sorted.Length / 2] * 1e6 / Stopwatch.Frequency;
    }

    /// <summary>A tiny deterministic random source that allocates nothing.</summary>
    internal struct Lcg
    {
        /// <summary>
        /// Changed by each Next, so the struct must sit in a field that is not readonly and be
        /// passed by ref; a copy would repeat the same numbers.
        /// </summary>
        private uint state;
        public Lcg(uint seed) => state = seed;
        /// <summary>
        /// The uint product wraps round at 2^32. The upper 24 bits are used, as the low bits of
        /// such a generator repeat quickly, and 24 bits fit a float exactly, so the result never
        /// reaches 1.
        /// </summary>
        public float Next() { state = state * 1664525u + 1013904223u; return (state >> 8) / 16777216f; }
    }

    // ---------------------------------------------------------------- through the engine

    private sealed class EngineWorld : IDisposable
    {
        private readonly HeadlessHost host;
        private readonly RigidBody ball;
        private readonly Steer steer;
        private readonly ContactListener listener;
        private readonly RigidBody[] shards = new RigidBody[Shards];

        public EngineWorld()
        {
            // The scene's own code does nothing; the constructor creates the objects directly in
            // the booted runtime.
            var scenes = new SceneCatalog(new[] { SceneEntry.FromCode("track", _ => { }) });
            host = new HeadlessHost(scenes).Boot();
            Runtime rt = host.Runtime;
            var trackMaterial = new PhysicMaterial("track", 0f, 0.4f);
            for (int i = 0; i < Boxes; i++)
            {
                SceneObject box = rt.CreateObject("track " + i);
                // Boxes 2 units long stand 2 units apart, so they join end to end, with centres
                // from z 0 to 798.
                box.Transform.Position = new Vector3(0, TrackHeight(i) - 0.25f, i * BoxLength);
                var c = box.AddComponent<BoxCollider>();
                c.Size = new Vector3(TrackWidth, 0.5f, BoxLength);
                c.Material = trackMaterial;
            }
            SceneObject catcher = rt.CreateObject("catch floor");
            catcher.Transform.Position = new Vector3(0, -4, Boxes * BoxLength / 2);
            // The floor's top is at y -3.5, under the track, and it reaches 20 units past z 0 and
            // z 800, to hold shards that miss the track.
            catcher.AddComponent<BoxCollider>().Size = new Vector3(60, 1, Boxes * BoxLength + 40);

            SceneObject b = rt.CreateObject("ball");
            b.Transform.Position = new Vector3(0, 2, 2);
            ball = b.AddComponent<RigidBody>();
            ball.Mass = BallMass;
            // Matches the zero damping of the bare ball; drag in one world would make the two
            // drift apart.
            ball.AngularDrag = 0f;
            ball.ContinuousCollision = true;
            var sphere = b.AddComponent<SphereCollider>();
            sphere.Radius = BallRadius;
            // Bounce 0.4 and friction 0.6, the same numbers as the bare ball's Restitution and
            // Friction.
            sphere.Material = new PhysicMaterial("ball", 0.4f, 0.6f);
            listener = b.AddComponent<ContactListener>();
            steer = b.AddComponent<Steer>();
            steer.Body = ball;

            var shardMesh = new Mesh("shard") { Vertices = ShardPoints };
            for (int i = 0; i < Shards; i++)
            {
                SceneObject s = rt.CreateObject("shard " + i);
                // Heights from 6 to 20.5 and z from 10 to 39 keep the shards apart at the start.
                // BareWorld uses the same places.
                s.Transform.Position = new Vector3(0, 6 + i * 0.5f, 10 + i);
                s.AddComponent<ConvexHullCollider>().Mesh = shardMesh;
                shards[i] = s.AddComponent<RigidBody>();
                shards[i].Mass = ShardMass;
            }
            // Setup has to run before the first step, since the keeper reads the ball's position
            // in each one.
            rt.CreateObject("shard keeper").AddComponent<ShardKeeper>().Setup(ball, shards);
            // Step relies on this: with the fixed step equal to the frame length, one frame holds
            // one physics step.
            rt.Time.FixedDeltaTime = Dt;
        }

        public Runtime Runtime => host.Runtime;
        public string BallSummary =>
            $"ball restarts {steer.Restarts}, furthest z {steer.FurthestZ:0}, collisions begun {listener.Hits}, grounded now {listener.Grounded}";

        public void Step() => host.Runtime.RunFrame(Dt); // exactly one physics step per frame

        /// <summary>Breaks a first pane (code not yet compiled) and then a second one, and reports both.</summary>
        public void MeasurePaneBreak(BenchReport report)
        {
            // At x 50 and 60 the panes stand clear of the catch floor, whose edge is at x 30, so
            // their pieces land on neither floor nor track.
            BreakPane(report, "shatter-first", new Vector3(50, 3, 0));
            BreakPane(report, "shatter", new Vector3(60, 3, 0));
        }

        private void BreakPane(BenchReport report, string prefix, Vector3 at)
        {
            Runtime rt = host.Runtime;
            SceneObject pane = rt.CreateObject("pane");
            pane.Transform.Position = at;
            pane.Transform.LocalScale = new Vector3(3, 3, 0.08f);
            pane.AddComponent<MeshRenderer>().Mesh = Cube();
            pane.AddComponent<BoxCollider>();
            var shatter = pane.AddComponent<MeshShatter>();
            shatter.Iterations = 4;
            shatter.RemovalTime = 3f;
            shatter.CutMaterial = new Material("cut");
            // Takes the new pane through one frame first, so that its setup is not counted as part
            // of the break.
            Step();

            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // Timed apart from the step after it, because the cost of a break is split: cutting
            // the mesh here, adding the pieces' bodies in that step.
            bool broke = shatter.Shatter();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            Step(); // the pieces join the physics world here
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();

            // A pane that did not break reports 0 pieces, which tells the reader that the times
            // beside it are not those of a break.
            report.Figure(prefix + "-pieces", broke ? shatter.Pieces.Count : 0);
            report.Figure(prefix + "-ms", (t1 - t0) * 1e3 / Stopwatch.Frequency, "0.00");
            report.Figure(prefix + "-bytes", a1 - a0);
            report.Figure(prefix + "-next-step-ms", (t2 - t1) * 1e3 / Stopwatch.Frequency, "0.00");
            report.Figure(prefix + "-next-step-bytes", a2 - a1);
        }

        private static Mesh Cube()
        {
            var v = new Vector3[8];
            // The bits of i pick the corner: bit 0 gives x, bit 1 y and bit 2 z. Corner 5, binary
            // 101, is (0.5, -0.5, 0.5).
            for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            // Six faces of four corners each, listed in order around the face.
            int[] q = { 0, 2, 3, 1, 4, 5, 7, 6, 0, 4, 6, 2, 1, 3, 7, 5, 0, 1, 5, 4, 2, 6, 7, 3 };
            var idx = new List<int>();
            // Splits a face a, b, c, d into the triangles a, b, c and a, c, d: 0, 2, 3, 1 becomes
            // 0, 2, 3 and 0, 3, 1. Six faces give 36 indices.
            for (int i = 0; i < q.Length; i += 4) idx.AddRange(new[] { q[i], q[i + 1], q[i + 2], q[i], q[i + 2], q[i + 3] });
            return new Mesh("pane") { Vertices = v, Indices = idx.ToArray() };
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The engine side of the ball's rules: brake, steering force and restart, kept equal to the
    /// first part of BareWorld.Step.
    /// </summary>
    private sealed class Steer : Component
    {
        public RigidBody Body = null!;
        public int Restarts;
        public float FurthestZ;
        /// <summary>
        /// Phase of the weave. A restart does not reset it, so steering goes on from where it was,
        /// as in the bare world.
        /// </summary>
        private long step;

        protected internal override void OnPhysicsStep()
        {
            // The game's speed brake: above its top speed the ball loses 1 % per step.
            if (Body.Velocity.Length() > TopSpeed) Body.Velocity *= 0.99f;
            Body.AddForce(SteerForce(step++), ForceMode.Force);
            Vector3 p = Body.Transform.Position;
            FurthestZ = MathF.Max(FurthestZ, p.Z);
            // The limit is z 790, short of the track's end at 799, so the ball goes back before it
            // runs off. A ball that left the side passes y -2 before it could rest on the catch
            // floor.
            if (p.Z > (Boxes - 5) * BoxLength || p.Y < -2f)
            {
                Restarts++;
                Body.Transform.Position = new Vector3(0, 2, 2);
                Body.Velocity = Vector3.Zero;
                Body.AngularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Listens to the ball's contacts as the game's ball does (grounded flag and the ground's tag).</summary>
    private sealed class ContactListener : Component
    {
        /// <summary>
        /// Set while a contact continues and cleared when one ends, so it stays false from the
        /// begin of a first contact to its first continue.
        /// </summary>
        public bool Grounded;
        public string GroundTag = "";
        public int Hits;

        protected internal override void OnCollisionBegin(Collision collision) => Hits++;

        protected internal override void OnCollisionContinue(Collision collision)
        {
            Grounded = true;
            GroundTag = collision.SceneObject.Tag;
        }

        protected internal override void OnCollisionEnd(Collision collision) => Grounded = false;
    }

    private sealed class ShardKeeper : Component
    {
        private RigidBody ball = null!;
        private RigidBody[] shards = Array.Empty<RigidBody>();
        /// <summary>
        /// Same seed as in BareWorld, so both worlds draw the same series of throws.
        /// </summary>
        private Lcg random = new(7);

        public void Setup(RigidBody ballBody, RigidBody[] shardBodies)
        {
            ball = ballBody;
            shards = shardBodies;
        }

        protected internal override void OnPhysicsStep()
        {
            float ballZ = ball.Transform.Position.Z;
            for (int i = 0; i < shards.Length; i++)
            {
                RigidBody s = shards[i];
                Vector3 p = s.Transform.Position;
                // Leaves alone a shard that is awake and less than 20 units behind the ball. With
                // the ball at z 100, one at z 79 is thrown and aimed between z 108 and 133.
                if (s.IsAwake && p.Z > ballZ - 20f) continue;
                // Changes the velocity alone: the shard flies off from where it lies.
                s.Velocity = Launch(p, ballZ, ref random);
            }
        }
    }

    // ---------------------------------------------------------------- the library alone

    private sealed class BareWorld : IDisposable
    {
        private readonly World world = new();
        private readonly JBody ball;
        private readonly JBody[] shards = new JBody[Shards];
        private Lcg random = new(7);
        private long step;

        public BareWorld()
        {
            // Gravity and forces go straight into the velocities before each step, as the engine hands them over,
            // so that both worlds move alike.
            world.Gravity = JVector.Zero;
            for (int i = 0; i < Boxes; i++)
            {
                JBody box = world.CreateRigidBody();
                box.AddShape(new BoxShape(TrackWidth, 0.5f, BoxLength));
                box.Position = new JVector(0, TrackHeight(i) - 0.25f, i * BoxLength);
                box.Friction = 0.4f;
                box.MotionType = MotionType.Static;
            }
            JBody catcher = world.CreateRigidBody();
            catcher.AddShape(new BoxShape(60, 1, Boxes * BoxLength + 40));
            catcher.Position = new JVector(0, -4, Boxes * BoxLength / 2);
            catcher.Friction = 0.6f;
            catcher.MotionType = MotionType.Static;

            ball = world.CreateRigidBody();
            ball.AddShape(new SphereShape(BallRadius));
            ball.Position = new JVector(0, 2, 2);
            // Comes after AddShape, because adding a shape sets the mass from the shapes again,
            // and the inertia is worked out from them.
            ball.SetMassInertia(BallMass);
            ball.Damping = (0f, 0f);
            ball.Friction = 0.6f;
            ball.Restitution = 0.4f;
            var points = new JVector[ShardPoints.Length];
            for (int i = 0; i < points.Length; i++) points[i] = ShardPoints[i];
            for (int i = 0; i < Shards; i++)
            {
                JBody s = world.CreateRigidBody();
                // A shape belongs to one body in Jitter2, so a new one is made per shard from the
                // same points.
                s.AddShape(new PointCloudShape(points));
                s.Position = new JVector(0, 6 + i * 0.5f, 10 + i);
                s.SetMassInertia(ShardMass);
                s.Damping = (0f, 0f);
                s.Friction = 0.6f;
                shards[i] = s;
            }
        }

        /// <summary>
        /// Works in a fixed order: brake, steering, sweep choice, restart, throws, gravity, then
        /// the library's step. The velocities must be complete before that last call, since the
        /// world's own gravity is zero.
        /// </summary>
        public void Step()
        {
            if (ball.Velocity.Length() > TopSpeed) ball.Velocity *= 0.99f;
            // Turns the force into a change of velocity, F * dt / m: the forward force of 30 on a
            // mass of 10 adds 0.06 units/s per step.
            JVector dv = SteerForce(step++) * (Dt / BallMass);
            ball.Velocity += dv;
            // The same rule the engine uses: sweep from half the radius per step until down to a quarter.
            float reach = ball.Velocity.Length() * Dt;
            // With a radius of 0.67, sweeping starts above 0.335 units per step (16.75 units/s)
            // and stops at 0.1675 (8.375 units/s). The gap keeps it from switching on and off
            // around one speed.
            ball.EnableCcd = ball.EnableCcd ? reach > 0.25f * BallRadius : reach > 0.5f * BallRadius;
            JVector p = ball.Position;
            if (p.Z > (Boxes - 5) * BoxLength || p.Y < -2f)
            {
                ball.Position = new JVector(0, 2, 2);
                ball.Velocity = JVector.Zero;
                ball.AngularVelocity = JVector.Zero;
            }
            // Read after a possible restart, so the shards are judged against the ball's new
            // place.
            float ballZ = ball.Position.Z;
            for (int i = 0; i < shards.Length; i++)
            {
                JBody s = shards[i];
                JVector sp = s.Position;
                if (s.IsActive && sp.Z > ballZ - 20f) continue;
                s.Velocity = Launch(sp, ballZ, ref random);
                // The shard may be asleep, and a sleeping body is not moved by the step, so it is
                // activated with the throw.
                s.SetActivationState(true);
            }
            // One step of gravity, -0.1962 units/s. Sleeping shards are left out below, or their
            // speed would build up while they rest.
            JVector fall = new JVector(0, -9.81f * Dt, 0);
            ball.Data.Velocity += fall;
            for (int i = 0; i < shards.Length; i++)
                if (shards[i].IsActive) shards[i].Data.Velocity += fall;
            // False keeps the step on the calling thread, so the allocation count sees all of its
            // work.
            world.Step(Dt, false);
        }

        public void Dispose() => world.Dispose();
    }
}
