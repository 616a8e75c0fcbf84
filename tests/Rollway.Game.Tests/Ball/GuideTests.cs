/*
 * Checks how the ball turns its travel into directions for the two guide objects that the camera
 * follows. Guide takes the heading of the current velocity at once, while GuideSum turns
 * gradually, and only after one main direction has been held for more than 0.9 s. Classify picks
 * the main direction, dirTime measures the hold, and finalDir is the direction accepted for
 * GuideSum. Most tests start from Drifting, change the velocity by hand, and count steps of 0.02 s
 * against the hold time.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Ball;

public class GuideTests
{
    /// <summary>
    /// For a unit vector the 0.88 limit means lying within about 28 degrees of a horizontal axis. A
    /// steep climb also gives no direction: (0, 0.475, 0.88) has length 1, and its height uses up
    /// the share that z would need.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, Sphere.Direction.forward)]
    [InlineData(0f, 0f, -1f, Sphere.Direction.back)]
    [InlineData(1f, 0f, 0f, Sphere.Direction.right)]
    [InlineData(-1f, 0f, 0f, Sphere.Direction.left)]
    [InlineData(0.3f, 0f, 0.9f, Sphere.Direction.forward)]
    [InlineData(0.9f, 0.1f, 0.3f, Sphere.Direction.right)]
    [InlineData(0.707f, 0f, 0.707f, null)]
    [InlineData(0f, 1f, 0f, null)]
    [InlineData(0f, 0f, 0f, null)]
    [InlineData(0f, 0.475f, 0.88f, null)] // exactly at the limit is not enough
    public void Main_direction_needs_more_than_0_88_along_one_axis(float x, float y, float z, Sphere.Direction? expected)
    {
        Assert.Equal(expected, Sphere.Classify(new Vector3(x, y, z)));
    }

    /// <summary>A ball drifting at a constant velocity: no gravity, no steering.</summary>
    private static BallKit Drifting(Vector3 velocity)
    {
        // Joystick control is used because it does not brake a fast ball, and with no stick input
        // it adds no push.
        var kit = new BallKit(control: Sphere.ControlMode.joystick).Load();
        kit.Body.UseGravity = false;
        kit.Host.Step();
        // Set after the settling step, so whatever speed the ball picked up by then is replaced.
        // The caller owns the kit and disposes it.
        kit.Body.Velocity = velocity;
        return kit;
    }

    private static float Yaw(Transform t) => Maths.ToEuler(t.Rotation).Y;

    /// <summary>
    /// The hold passes 0.9 s between 44 steps (0.88 s) and 47 (0.94 s). Until then currentDir
    /// already says right while finalDir is still forward.
    /// </summary>
    [Fact]
    public void GuideSum_turns_only_after_a_main_direction_is_held_for_more_than_0_9_s()
    {
        using BallKit kit = Drifting(new Vector3(3, 0, 0));
        kit.Host.Step(44); // 0.88 s of frames
        Assert.Equal(Sphere.Direction.right, kit.Ball.currentDir);
        Assert.Equal(Sphere.Direction.forward, kit.Ball.finalDir);
        Assert.Equal(0f, Yaw(kit.GuideSum), 3);

        kit.Host.Step(3);
        Assert.Equal(Sphere.Direction.right, kit.Ball.finalDir);
        float first = Yaw(kit.GuideSum);
        // A few degrees after the first steps show a gradual turn, not a jump to 90.
        Assert.InRange(first, 0.5f, 10f);
        kit.Host.Step(300);
        Assert.Equal(90f, Yaw(kit.GuideSum), 0);
        Assert.Equal(kit.Ball.Transform.Position, kit.GuideSum.Position);
    }

    /// <summary>
    /// The hold is complete after 50 steps (1 s). Velocity (2, 0, 2) gives 0.707 on both axes, so
    /// there is no main direction: dirTime neither grows nor resets, and the turn continues towards
    /// the last accepted one.
    /// </summary>
    [Fact]
    public void Diagonal_travel_keeps_the_hold_and_a_turn_under_way_goes_on()
    {
        using BallKit kit = Drifting(new Vector3(3, 0, 0));
        kit.Host.Step(50);
        float hold = kit.Ball.dirTime;
        float yaw = Yaw(kit.GuideSum);

        kit.Body.Velocity = new Vector3(2, 0, 2);
        kit.Host.Step(20);

        Assert.Equal(hold, kit.Ball.dirTime);
        Assert.Equal(Sphere.Direction.right, kit.Ball.currentDir);
        Assert.True(Yaw(kit.GuideSum) > yaw + 1f);
    }

    /// <summary>
    /// Unlike a diagonal, a new main direction restarts the hold and stops the turn. After the
    /// reversal 41 steps (0.82 s) pass without movement, and ten more (1.02 s in all) bring the
    /// turn back.
    /// </summary>
    [Fact]
    public void A_reversal_resets_the_hold_and_GuideSum_waits_before_turning_back()
    {
        using BallKit kit = Drifting(new Vector3(0, 0, 3));
        kit.Host.Step(60);
        kit.Body.Velocity = new Vector3(3, 0, 0);
        kit.Host.Step(100);
        float yaw = Yaw(kit.GuideSum);

        kit.Body.Velocity = new Vector3(-3, 0, 0);
        kit.Host.Step();
        Assert.Equal(Sphere.Direction.left, kit.Ball.lastDir);
        // One step after the change the hold equals one step, so the reset and the first count
        // happen in the same step.
        Assert.Equal(BallKit.Step, kit.Ball.dirTime, 4);
        kit.Host.Step(40);
        Assert.Equal(yaw, Yaw(kit.GuideSum), 3); // stands where it was

        kit.Host.Step(10);
        Assert.NotEqual(yaw, Yaw(kit.GuideSum), 1);
    }

    /// <summary>
    /// Guide follows the position at either speed, but keeps its old rotation at 0.1 or below,
    /// where the velocity says little about heading.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.1001f, true)]
    public void Guide_takes_the_heading_of_travel_above_a_speed_of_0_1(float speed, bool turns)
    {
        using BallKit kit = Drifting(new Vector3(speed, 0, 0));
        kit.Ball.maxVelocity = 100f;
        kit.Host.Step();
        Assert.Equal(turns ? 90f : 0f, Yaw(kit.Guide), 2);
        Assert.Equal(turns ? new Vector3(0, 90, 0) : Vector3.Zero, kit.Ball.guideAngle);
        Assert.Equal(kit.Ball.Transform.Position, kit.Guide.Position);
    }

    /// <summary>
    /// The ball still has a speed of 3, so a guide that kept following would move by roughly 0.6 in
    /// these ten steps.
    /// </summary>
    [Fact]
    public void While_dead_the_guides_and_the_hold_stand_still()
    {
        using BallKit kit = Drifting(new Vector3(0, 0, -3));
        kit.Host.Step(10);
        kit.Ball.dead = true;
        float hold = kit.Ball.dirTime;
        Vector3 guideAt = kit.Guide.Position;
        kit.Host.Step(10);
        Assert.Equal(hold, kit.Ball.dirTime);
        Assert.Equal(guideAt, kit.Guide.Position);
    }

    /// <summary>
    /// Yaw runs clockwise seen from above, from +z, and lies in 0 to 360: travel along −x gives
    /// 270, not −90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(-1f, 0f, 0f, 270f)]
    [InlineData(1f, 0f, -1f, 135f)]
    public void Heading_is_the_yaw_of_a_look_along_the_velocity(float x, float y, float z, float yaw)
    {
        Assert.Equal(yaw, Sphere.Heading(new Vector3(x, y, z)), 3);
    }
}
