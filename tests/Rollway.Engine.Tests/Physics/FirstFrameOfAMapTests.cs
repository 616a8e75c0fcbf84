using System.Numerics;

namespace Rollway.Engine.Tests.Physics;

/// <summary>
/// The first frame of the first scene that plays, on a thread that has never stepped a world (the program's main
/// thread, whose boot scene has no physics): its steps and a camera-like search of the track's curve allocate nothing;
/// what they need is made in the scene's load.
/// </summary>
public class FirstFrameOfAMapTests
{
    /// <summary>Asks, every physics step, for the curve's point nearest the ball, as the chasing camera does.</summary>
    private sealed class CurveFollower : Component
    {
        public BezierSpline? Curve;
        public Transform? Ball;
        public float Found = -1f;

        protected internal override void OnPhysicsStep()
        {
            if (Curve != null && Ball != null) Found = Curve.FindNearestPointTo(Ball.Position, 100f, 7, 0.025f);
        }
    }

    private static void BuildMap(SceneBuilder b)
    {
        SceneObject floor = b.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        SceneObject ball = b.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 0.6f, 0);
        ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        SceneObject track = b.CreateObject("track");
        var curve = track.AddComponent<BezierSpline>();
        curve.ControlPoints = Enumerable.Range(0, 40).Select(i => new Vector3(0, 0, i * 2f)).ToArray();
        var follower = b.CreateObject("camera").AddComponent<CurveFollower>();
        follower.Curve = curve;
        follower.Ball = ball.Transform;
    }

    [Fact]
    public void The_first_frame_of_the_first_map_on_a_fresh_thread_allocates_nothing_in_its_steps_and_curve_searches()
    {
        long bytes = -1;
        float found = -1f;
        int steps = 0;
        Exception? fault = null;
        // A thread of its own: the library keeps per-thread room for the step, made once on each thread.
        var thread = new Thread(() =>
        {
            try
            {
                var scenes = new SceneCatalog(new[] { SceneEntry.FromCode("boot", _ => { }), SceneEntry.FromCode("map", BuildMap) });
                using HeadlessHost host = new HeadlessHost(scenes).Boot(0);
                host.Step(2); // the boot scene: no body, so no step reaches the library
                host.Runtime.Scenes.LoadNow(1);
                long stepsBefore = host.Runtime.Time.PhysicsStepCount;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                steps = (int)(host.Runtime.Time.PhysicsStepCount - stepsBefore);
                found = host.Runtime.FindFirst<CurveFollower>()!.Found;
            }
            catch (Exception e)
            {
                fault = e;
            }
        });
        thread.Start();
        thread.Join();

        Assert.Null(fault);
        Assert.True(steps >= 1, "the frame ran no physics step");
        Assert.Equal(0f, found, 3);
        Assert.Equal(0, bytes);
    }
}
