/*
 * Runs small scenes without a window and compares drawn positions with the physics poses behind
 * them. A host steps whole frames whose length does not match the physics step, so a frame usually
 * ends partway between two steps and the interpolation factor decides where a body is drawn. The
 * tests cover a falling body with a child, a body moved by code, and a camera that moves only in
 * physics steps.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop.Tests.Drawing;

/// <summary>Render interpolation: bodies moved by physics are drawn between their last two physics poses.</summary>
public sealed class DrawnPoseTests
{
    private static HeadlessHost FallingBall()
    {
        var catalog = new SceneCatalog([SceneEntry.FromCode("Fall", scene =>
        {
            SceneObject ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0f, 10f, 0f);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<RigidBody>();
            SceneObject visual = scene.CreateObject("Visual", ball.Transform);
            visual.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        })]);
        // 1.5 physics steps per frame, so frames end between steps.
        var host = new HeadlessHost(catalog) { FrameTime = 0.03f };
        host.Boot();
        return host;
    }

    [Fact]
    public void AFallingBodyAndItsChildrenAreDrawnBetweenTheLastTwoSteps()
    {
        using HeadlessHost host = FallingBall();
        // At 1.5 steps a frame, five frames make 7.5 steps, which leaves half a step over; an even
        // number of frames would end on a step boundary.
        host.Step(5);
        Runtime rt = host.Runtime;
        Transform ball = rt.FindByName("Ball")!.Transform;
        RigidBody body = ball.SceneObject.GetComponent<RigidBody>()!;
        float alpha = rt.Time.InterpolationFactor;

        // Near 0 or 1 the drawn position would coincide with one of the two poses, and the checks
        // below could not tell interpolation from its absence.
        Assert.InRange(alpha, 0.01f, 0.99f);
        Assert.True(body.PreviousPosition.Y > body.CurrentPosition.Y, "the ball is falling");
        Vector3 expected = Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, alpha);
        Vector3 drawn = DrawnPose.PositionOf(ball, rt.Time);
        Assert.True(Vector3.Distance(expected, drawn) < 1e-4f, $"drawn at {drawn}, expected {expected}");
        Assert.True(drawn.Y > ball.Position.Y, "drawn behind the latest physics pose");

        Transform visual = rt.FindByName("Visual")!.Transform;
        Vector3 visualDrawn = DrawnPose.PositionOf(visual, rt.Time);
        // The child has no body of its own, so it must be drawn from its parent's interpolated
        // pose; at its latest position it would run ahead of the ball.
        Assert.True(Vector3.Distance(visualDrawn - drawn, visual.Position - ball.Position) < 1e-4f, "children keep their offset");
    }

    [Fact]
    public void ABodyPlacedByCodeIsDrawnWhereItWasPut()
    {
        using HeadlessHost host = FallingBall();
        host.Step(5);
        Runtime rt = host.Runtime;
        Transform ball = rt.FindByName("Ball")!.Transform;

        // No step follows this move, so the body's last two poses still belong to the fall;
        // blending them would draw the ball far from where it was put.
        ball.Position = new Vector3(3f, 4f, 5f);

        Assert.Equal(new Vector3(3f, 4f, 5f), DrawnPose.PositionOf(ball, rt.Time));
    }

    /// <summary>Keeps its object at a fixed offset from a target, moving in physics steps as the game's camera does.</summary>
    private sealed class StepFollower : Component
    {
        public Transform? Target;

        protected override void OnPhysicsStep()
        {
            if (Target == null) return;
            // The position comes first because the aim is worked out from it.
            Transform.Position = Target.Position + new Vector3(0f, 3f, -6f);
            Transform.LookAt(Target);
        }
    }

    [Fact]
    public void AFallingBallKeepsItsPlaceInAViewThatFollowsItInPhysicsSteps()
    {
        var catalog = new SceneCatalog([SceneEntry.FromCode("Follow", scene =>
        {
            SceneObject ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0f, 100f, 0f);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<RigidBody>();
            SceneObject eye = scene.CreateObject("Eye");
            eye.AddComponent<Engine.Camera>();
            eye.AddComponent<StepFollower>().Target = ball.Transform;
        })]);
        // A physics step of 0.02 s spans about 2.9 of these frames, so the ball is drawn moving
        // about 0.07 units a frame. An eye left at its latest step pose would make the offset
        // change by at least that much, well over the 0.01 allowed below.
        using var host = new HeadlessHost(catalog) { FrameTime = 1f / 144f };
        host.Boot();
        Runtime rt = host.Runtime;
        Transform ball = rt.FindByName("Ball")!.Transform;
        Engine.Camera camera = rt.FindByName("Eye")!.GetComponent<Engine.Camera>()!;

        host.StepSeconds(1f); // falling at about 10 units a second: 0.2 units a step
        float largestJump = 0f;
        Vector3? lastSeen = null;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            CameraView.Of(camera, rt.Time, out Vector3 eye, out _);
            Vector3 seen = DrawnPose.PositionOf(ball, rt.Time) - eye;
            // Compares neighbouring frames only, so it catches jitter rather than slow drift; the
            // first frame has nothing to compare with and just sets the start.
            if (lastSeen is Vector3 last) largestJump = MathF.Max(largestJump, Vector3.Distance(seen, last));
            lastSeen = seen;
        }

        Assert.True(largestJump < 0.01f, $"the ball jumped {largestJump} units against the view between two frames");
    }
}
