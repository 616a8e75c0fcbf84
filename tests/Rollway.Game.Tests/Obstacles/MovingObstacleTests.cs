/*
 * Checks the motion of spinners, pendulums and sliders and what they do to a ball in their way.
 * Motion tests sample the moving part after every frame and compare its extremes and timing with
 * the tuned fields; contact tests put a resting ball in the path, advance a fixed time and look at
 * where it ended up. Those times and places depend on each obstacle's starting phase.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Obstacles;

public class MovingObstacleTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(120f, true)]
    [InlineData(-120f, true)]
    public void A_turning_spinner_pushes_a_resting_ball_off_its_line_and_a_still_one_does_not(float speed, bool pushed)
    {
        using var kit = new ObstacleKit();
        // The bar starts along the track (phase 90) and reaches the ball beside the hub within a quarter turn.
        kit.Place("spinner", new Vector3(0, 0, 20), o =>
        {
            var s = o.GetComponent<Spinner>()!;
            s.speed = speed;
            s.phase = 90f;
        });
        kit.PutBall(new Vector3(2f, 0, 20));
        // Taken after PutBall has stepped a frame; only the distance across the floor is compared,
        // so settling onto it does not count.
        Vector3 start = kit.BallAt;
        // At 120 degrees per second a quarter turn takes 0.75 s, so either direction reaches the
        // ball in time.
        kit.Advance(2f);

        float moved = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(kit.BallAt.X, kit.BallAt.Z));
        if (pushed) Assert.True(moved > 1f, $"the ball moved {moved} m");
        else Assert.True(moved < 0.05f, $"the ball moved {moved} m");
    }

    [Theory]
    [InlineData(2f, 40f)]
    [InlineData(3.5f, 65f)]
    public void A_pendulum_swings_across_the_track_with_its_period_and_amplitude(float period, float amplitude)
    {
        using var kit = new ObstacleKit();
        SceneObject copy = kit.Place("pendulum", new Vector3(0, 0, 30), o =>
        {
            var p = o.GetComponent<Pendulum>()!;
            p.period = period;
            p.amplitude = amplitude;
        });
        Transform bob = copy.Transform.Find("Arm/Bob")!;
        var crossings = new List<double>();
        float lastX = 0f, minX = float.MaxValue, maxX = float.MinValue, lowest = float.MaxValue;
        // Just over three periods, enough for three left-to-right crossings even when the swing
        // starts in the middle.
        double end = kit.Runtime.Time.Time + period * 3.2f;
        while (kit.Runtime.Time.Time < end)
        {
            kit.Host.Step();
            float x = bob.Position.X - ObstacleKit.Ground.X;
            // Counts only rightward passes, one per period. lastX starts at 0, so a start from the
            // middle is not taken for a crossing.
            if (lastX < 0f && x >= 0f) crossings.Add(kit.Runtime.Time.Time);
            lastX = x;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            lowest = MathF.Min(lowest, bob.Position.Y);
        }

        Assert.True(crossings.Count >= 3, $"{crossings.Count} swings to the right");
        for (int i = 1; i < crossings.Count; i++) Assert.Equal(period, crossings[i] - crossings[i - 1], 1);
        var pendulum = copy.GetComponent<Pendulum>()!;
        // Sideways reach of the arm's end: at 40 degrees about 0.64 of the arm length, at 65 about
        // 0.91.
        float reach = pendulum.armLength * MathF.Sin(amplitude * Maths.Deg2Rad);
        Assert.Equal(reach, maxX, 1);
        Assert.Equal(-reach, minX, 1);
        // The bob's centre is measured, so a height of one radius means it just touches the floor.
        Assert.InRange(lowest, pendulum.bobRadius, pendulum.bobRadius + 0.3f); // it sweeps just over the floor
        Assert.Equal(0f, bob.Position.Z - ObstacleKit.Ground.Z - 30f, 3); // across the track, not along it
    }

    [Fact]
    public void A_pendulum_knocks_a_ball_in_its_way_aside()
    {
        using var kit = new ObstacleKit();
        kit.Place("pendulum", new Vector3(0, 0, 30), o => o.GetComponent<Pendulum>()!.phase = 90f); // starts at the right end
        kit.PutBall(new Vector3(0, 0, 30));
        // Half of the default 3 s period: the bob goes from the right end to the left and meets
        // the ball midway, at about 0.75 s.
        kit.Advance(1.5f);
        Assert.True(kit.BallAt.X < -1f, $"the ball is at x {kit.BallAt.X}");
    }

    [Theory]
    [InlineData(4f, 3f, 0f)]
    [InlineData(2.5f, 1.5f, 90f)]
    public void A_slider_moves_its_travel_across_the_track_and_back_in_its_period(float travel, float period, float yaw)
    {
        using var kit = new ObstacleKit();
        SceneObject copy = kit.Place("slider", new Vector3(0, 0, 20), o =>
        {
            var s = o.GetComponent<Slider>()!;
            s.travel = travel;
            s.period = period;
        }, yaw);
        Transform block = copy.Transform.Find("Block")!;
        float min = float.MaxValue, max = float.MinValue;
        // One full period covers both ends of the travel whatever the phase.
        double end = kit.Runtime.Time.Time + period;
        while (kit.Runtime.Time.Time < end)
        {
            kit.Host.Step();
            // Measured in the slider's own frame, so the row turned 90 degrees is checked on the
            // same axes.
            Vector3 local = ObstacleFields.Local(copy.Transform, block.Position);
            min = MathF.Min(min, local.X);
            max = MathF.Max(max, local.X);
            Assert.Equal(0f, local.Z, 3);
            Assert.Equal(0.6f, local.Y, 3); // half the block's height: it slides on the floor
        }
        Assert.Equal(travel, max - min, 1);
        // The travel is centred on the root: a travel of 4 runs from -2 to 2.
        Assert.Equal(0f, (max + min) / 2f, 1);
    }

    [Fact]
    public void A_slider_shoves_a_ball_it_meets_along_with_it()
    {
        using var kit = new ObstacleKit();
        kit.Place("slider", new Vector3(0, 0, 20), o =>
        {
            var s = o.GetComponent<Slider>()!;
            s.travel = 6f;
            s.period = 4f; // from the middle to the right in the first second
        });
        kit.PutBall(new Vector3(1.6f, 0, 20));
        // A quarter of the period carries the block's centre from 0 to 3, half the travel, so the
        // ball has to be pushed ahead of it.
        kit.Advance(1f);
        Assert.True(kit.BallAt.X > 3.2f, $"the ball is at x {kit.BallAt.X}");
    }
}
