/*
 * Rolls a real ball at a bumper or over a speed strip on the test floor and checks the resulting
 * speed, direction, sound and flash. Each test places an obstacle, tuning its fields before it is
 * activated, puts the ball down, gives it a velocity and steps frames until the obstacle reports
 * contact. PutBall zeroes the velocity, so the velocity has to be set after it.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Obstacles;

public class BumperAndStripTests
{
    [Theory]
    [InlineData(8f)]
    [InlineData(14f)]
    public void A_bumper_bounces_a_ball_back_at_about_its_strength_with_a_sound_and_a_flash(float strength)
    {
        using var kit = new ObstacleKit();
        SceneObject copy = kit.Place("bumper", new Vector3(0, 0, 20), o => o.GetComponent<Bumper>()!.strength = strength);
        var bumper = copy.GetComponent<Bumper>()!;
        kit.PutBall(new Vector3(0, 0, 14), 1);
        kit.Body.Velocity = new Vector3(0, 0, 4f);
        Assert.True(kit.AdvanceUntil(() => bumper.Bounces > 0, 3f), "the ball reached the bumper");

        // The rebound is measured against strength, not the 4 m/s arrival: strength 8 allows 6.8
        // to 8.8 and 14 allows 11.9 to 15.4.
        Assert.InRange(-kit.Body.Velocity.Z, strength * 0.85f, strength * 1.1f);
        Assert.True(copy.Transform.Find("Post/Flash")!.SceneObject.ActiveSelf);
        Assert.NotEmpty(copy.GetComponent<AudioSource>()!.OneShots.ToArray());
        // Half a second later the flash and the post's scale must be back to rest, with no second
        // bounce counted.
        kit.Advance(0.5f);
        Assert.Equal(1, bumper.Bounces);
        Assert.False(copy.Transform.Find("Post/Flash")!.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, copy.Transform.Find("Post/Look")!.LocalScale);
    }

    [Fact]
    public void A_bumper_sends_a_ball_out_along_the_line_from_its_axis()
    {
        using var kit = new ObstacleKit();
        SceneObject copy = kit.Place("bumper", new Vector3(0, 0, 20));
        var bumper = copy.GetComponent<Bumper>()!;
        kit.PutBall(new Vector3(-6, 0, 20), 1); // coming in from the left of travel
        kit.Body.Velocity = new Vector3(5f, 0, 0);
        Assert.True(kit.AdvanceUntil(() => bumper.Bounces > 0, 3f), "the ball reached the bumper");
        Assert.InRange(kit.Body.Velocity.X, -11f, -8.5f);
        // The ball arrives square to the axis at the bumper's own Z, so the push out has almost no
        // Z part.
        Assert.InRange(kit.Body.Velocity.Z, -0.5f, 0.5f);
    }

    [Theory]
    // yaw of the strip, speed the ball enters with, the strip's cap
    [InlineData(0f, 3f, 10f)]
    [InlineData(90f, 3f, 12f)]
    [InlineData(0f, 13f, 10f)]
    public void A_speed_strip_speeds_the_ball_up_along_it_and_never_past_its_cap(float yaw, float entry, float maxSpeed)
    {
        using var kit = new ObstacleKit();
        SceneObject copy = kit.Place("speed-strip", new Vector3(0, 0, 0), o =>
        {
            var s = o.GetComponent<SpeedStrip>()!;
            s.length = 40f;
            s.boost = 20f;
            s.maxSpeed = maxSpeed;
        }, yaw);
        var strip = copy.GetComponent<SpeedStrip>()!;
        Vector3 along = copy.Transform.Forward;
        kit.PutBall(-along * 19f, 1);
        kit.Body.Velocity = along * entry;
        float fastest = 0f;
        Assert.True(kit.AdvanceUntil(() => strip.BallInside, 0.5f), "the ball came onto the strip");
        // Read on the first frame inside, so the single sound belongs to entering the strip.
        int sounds = copy.GetComponent<AudioSource>()!.OneShots.Length;
        for (int i = 0; i < 60; i++)
        {
            kit.Host.Step();
            fastest = MathF.Max(fastest, Vector3.Dot(kit.Body.Velocity, along));
        }
        Assert.True(strip.BallInside, "still on the strip");
        Assert.Equal(1, sounds);
        float speedAlong = Vector3.Dot(kit.Body.Velocity, along);
        // The row entering at 13 with a cap of 10 skips this check; there only the limit below
        // applies, 13.05, so the strip may not add speed.
        if (entry < maxSpeed) Assert.InRange(speedAlong, maxSpeed - 0.6f, maxSpeed + 0.05f);
        Assert.True(fastest <= MathF.Max(entry, maxSpeed) + 0.05f, $"fastest {fastest}");
        Vector3 sideways = kit.Body.Velocity - along * speedAlong;
        Assert.InRange(new Vector2(sideways.X, sideways.Z).Length(), 0f, 0.3f);
    }
}
