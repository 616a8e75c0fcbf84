/*
 * Checks that warming up the play code leaves a later scene exactly as it would have been, and
 * that the warm-up reaches the code it is meant to reach. Play runs one scripted scene on a new
 * host and returns what can be observed of it as a Played record; the first test takes one record
 * on each side of the warm-up and compares them. The Notes component supplies the contact and call
 * counts in that record. The other two tests run the rehearsal and the library queries directly
 * and check what they report.
 */
using System.Numerics;
using Jitter2;

namespace Rollway.Engine.Tests.Core;

public class FirstUseWarmUpTests
{
    [Fact]
    public void A_scene_played_after_the_start_up_warm_up_is_the_scene_played_without_it()
    {
        Played before = Play();
        // The call is static and is handed no host, so an effect on the second run would have to
        // travel through process-wide state.
        Runtime.WarmUpPlayCode();
        Played after = Play();

        Assert.Equal(before.Counts, after.Counts);
        Assert.Equal(before.Log, after.Log);
        // Equal lengths are checked first, so the loop below can index both traces by the same i.
        Assert.Equal(before.Trace.Count, after.Trace.Count);
        // Each frame adds three positions, so entry 7 is frame 2, ball 1. The comparison has no
        // tolerance: even a last-digit drift fails.
        for (int i = 0; i < before.Trace.Count; i++)
            Assert.True(before.Trace[i] == after.Trace[i], $"frame {i / 3}, ball {i % 3}: {before.Trace[i]} then {after.Trace[i]}");
        // The scene did move: the balls fell, met and rolled, so a warm-up that leaked into play would show.
        Assert.True(before.Trace[^1].Y < 1f && before.Counts.Contacts > 0 && before.Counts.Calls > 0);
    }

    [Fact]
    public void The_rehearsal_reaches_every_report_and_the_scheduler()
    {
        using var scratch = new Runtime(new RuntimeOptions());
        FirstUseWarmUp.Reached reached = FirstUseWarmUp.Run(scratch);

        // Both objects hear the contact begin, go on and end, with its points; the ball starts inside the trigger.
        Assert.True(reached.Begins >= 2, reached.ToString());
        Assert.True(reached.Continues >= 2, reached.ToString());
        Assert.True(reached.Ends >= 2, reached.ToString());
        Assert.True(reached.Triggers >= 1, reached.ToString());
        // With 2 begins and 2 continues, for example, at least 4 contact points must have been
        // counted.
        Assert.True(reached.Contacts >= reached.Begins + reached.Continues, reached.ToString());
        Assert.True(reached.Calls >= 20, reached.ToString());
        Assert.Empty(scratch.Log.Lines);
    }

    [Fact]
    public void The_library_warm_up_finds_a_shape_of_every_kind_with_its_casts_and_queries()
    {
        var world = new World();
        // Counted beforehand so that a body left in the world by the queries would show.
        int bodies = world.RigidBodies.Count;
        Assert.Equal(8, WorldWarmUp.QueryShapes(world));
        Assert.Equal(bodies, world.RigidBodies.Count);
    }

    private sealed record Played(List<Vector3> Trace, (int Bodies, int Colliders, int LibraryBodies, int Pairs, int Scheduled, int Contacts, int Calls, int Random) Counts, List<string> Log);

    /// <summary>Three balls dropped onto a floor and each other past a trigger, with calls scheduled as they touch.</summary>
    private static Played Play()
    {
        using HeadlessHost host = TestWorld.Boot();
        Runtime runtime = host.Runtime;
        SceneObject floor = runtime.CreateObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The tilt raises the +x side, so balls that land roll on instead of resting.
        floor.Transform.Rotation = Maths.Euler(0f, 0f, 8f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        SceneObject gate = runtime.CreateObject("gate");
        gate.Transform.Position = new Vector3(0f, 2f, 0f);
        var gateBox = gate.AddComponent<BoxCollider>();
        gateBox.Size = new Vector3(6f, 0.2f, 6f);
        gateBox.IsTrigger = true;
        var balls = new SceneObject[3];
        var notes = new List<Notes>();
        for (int i = 0; i < balls.Length; i++)
        {
            balls[i] = runtime.CreateObject("ball " + i);
            // Neighbours start about 1.16 apart, more than the 1.0 at which they would touch, and
            // the sideways offset makes them strike off centre.
            balls[i].Transform.Position = new Vector3(0.3f * i, 3f + 1.1f * i, 0.2f * i);
            balls[i].AddComponent<RigidBody>();
            balls[i].AddComponent<SphereCollider>().Radius = 0.5f;
            notes.Add(balls[i].AddComponent<Notes>());
        }
        var trace = new List<Vector3>();
        int maxPairs = 0;
        for (int f = 0; f < 180; f++)
        {
            runtime.RunFrame(1f / 60f);
            foreach (SceneObject b in balls) trace.Add(b.Transform.Position);
            // Pairs come and go, so the peak is kept; the count after the last frame could miss
            // them.
            maxPairs = Math.Max(maxPairs, runtime.Physics.ContactPairCount);
        }
        PhysicsWorld p = runtime.Physics;
        return new Played(trace,
            (p.BodyCount, p.ColliderCount, p.LibraryBodyCount, maxPairs, runtime.Scheduler.Count,
                notes.Sum(n => n.Contacts), notes.Sum(n => n.Calls), runtime.Random.Range(0, 1_000_000)),
            runtime.Log.Lines.ToList());
    }

    private sealed class Notes : Component
    {
        public int Contacts, Calls;

        protected internal override void OnCollisionBegin(Collision collision)
        {
            Contacts += collision.ContactCount;
            // Calls grows when the scheduler runs the call, not when the contact is made, so the
            // record covers the scheduler too.
            Schedule(() => Calls++, 0.1f);
        }

        protected internal override void OnTriggerEntered(Collider other) => Schedule(() => Calls++, 0f);
    }
}
