using System.Numerics;

namespace Rollway.Engine.Tests.Drawing;

/// <summary>A camera moved in physics steps is drawn between its poses around the latest step, like a body.</summary>
public class CameraDrawnPoseTests
{
    /// <summary>Moves its object one unit along x and turns it 10 degrees per physics step.</summary>
    private sealed class StepMover : Component
    {
        public bool Moving = true;

        protected internal override void OnPhysicsStep()
        {
            if (!Moving) return;
            Transform.Position += Maths.Right;
            Transform.Rotation = Maths.Euler(new Vector3(0f, 10f, 0f)) * Transform.Rotation;
        }
    }

    private static (HeadlessHost host, Camera camera, StepMover mover) Boot()
    {
        HeadlessHost host = TestWorld.Boot();
        SceneObject o = host.Runtime.CreateObject("Camera");
        Camera camera = o.AddComponent<Camera>();
        StepMover mover = o.AddComponent<StepMover>();
        return (host, camera, mover);
    }

    [Fact]
    public void A_camera_moved_by_physics_steps_is_drawn_along_a_smooth_path_at_any_frame_rate()
    {
        foreach (float frameTime in new[] { 1f / 144f, 1f / 60f, 0.03f })
        {
            var (host, camera, _) = Boot();
            GameTime time = host.Runtime.Time;
            float lastX = float.NegativeInfinity;
            int interpolated = 0;
            for (int frame = 0; frame < 100; frame++)
            {
                host.StepFrame(frameTime);
                if (time.PhysicsStepCount < 2) continue;
                bool between = camera.GetDrawnPose(time.InterpolationFactor, out Vector3 p, out Quaternion q);
                if (between) interpolated++;

                // One unit per step: the drawn place is the step count less one, plus the fraction of the step under way.
                float expected = time.PhysicsStepCount - 1 + time.InterpolationFactor;
                Assert.True(MathF.Abs(p.X - expected) < 1e-3f, $"at {frameTime} s a frame: drawn at x {p.X}, expected {expected}");
                Assert.True(p.X >= lastX - 1e-4f, $"at {frameTime} s a frame the camera stepped back from {lastX} to {p.X}");
                lastX = p.X;
                Quaternion expectedTurn = Maths.Euler(new Vector3(0f, expected * 10f, 0f));
                Assert.True(MathF.Abs(Quaternion.Dot(q, expectedTurn)) > 0.99999f, $"at {frameTime} s a frame: turned {Maths.ToEuler(q)}, expected {expected * 10f} about y");
            }
            Assert.True(interpolated > 50, $"at {frameTime} s a frame only {interpolated} frames were drawn between steps");
            host.Dispose();
        }
    }

    [Fact]
    public void A_camera_is_drawn_at_its_transform_once_frame_code_moved_it_or_the_latest_step_left_it_still()
    {
        var (host, camera, mover) = Boot();
        using (host)
        {
            GameTime time = host.Runtime.Time;
            host.StepFrame(0.05f); // two steps and half of the next
            Assert.InRange(time.InterpolationFactor, 0.01f, 0.99f);
            Assert.True(camera.GetDrawnPose(time.InterpolationFactor, out _, out _));

            // Placed by code after the step: drawn where it was put.
            camera.Transform.Position = new Vector3(-5f, 2f, 7f);
            Assert.False(camera.GetDrawnPose(time.InterpolationFactor, out Vector3 placed, out _));
            Assert.Equal(new Vector3(-5f, 2f, 7f), placed);

            // A step that does not move it: no sweep from an older pose.
            mover.Moving = false;
            host.StepFrame(0.02f);
            Assert.True(time.InterpolationFactor < 1f);
            Assert.False(camera.GetDrawnPose(time.InterpolationFactor, out Vector3 still, out _));
            Assert.Equal(new Vector3(-5f, 2f, 7f), still);

            // Switched off and on again between steps: nothing left over from before.
            mover.Moving = true;
            host.StepFrame(0.02f);
            Assert.True(camera.GetDrawnPose(time.InterpolationFactor, out _, out _));
            camera.Enabled = false;
            camera.Transform.Position = Vector3.Zero;
            camera.Enabled = true;
            Assert.False(camera.GetDrawnPose(time.InterpolationFactor, out Vector3 back, out _));
            Assert.Equal(Vector3.Zero, back);
        }
    }
}
