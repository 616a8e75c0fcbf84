/*
 * Rolls different ball types at a hurdle, a narrow gate and an updraft, and judges by position or
 * velocity whether the obstacle treats each type as it should. Each test places one obstacle at z
 * = 20, puts a ball before or inside it, and advances simulated time, steering along +z where the
 * ball has to roll.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Obstacles;

public class BallTypeObstacleTests
{
    /// <summary>
    /// Ball indexes in the shop's order; 3, the beach ball, is not used here.
    /// </summary>
    private const int Basket = 0, Bowling = 1, Balloon = 2, Stone = 4;

    [Fact]
    public void The_bowling_ball_stops_at_a_hurdle()
    {
        using var kit = new ObstacleKit();
        kit.Place("hurdle", new Vector3(0, 0, 20));
        kit.PutBall(new Vector3(0, 0, 10), Bowling);
        kit.Steer(new Vector3(0, 0, 7f));
        kit.Advance(4f);
        // The lower bound shows that the ball did reach the hurdle, the upper one that it did not
        // get past.
        Assert.InRange(kit.BallAt.Z, 18f, 19.9f);
    }

    [Fact]
    public void Switching_to_the_basket_ball_in_front_of_a_hurdle_kicks_it_over()
    {
        using var kit = new ObstacleKit();
        kit.Place("hurdle", new Vector3(0, 0, 20));
        kit.PutBall(new Vector3(0, 0, 5), Bowling);
        Assert.Equal(1, GameManager.currentBall);
        kit.Steer(new Vector3(0, 0, 7f));
        // Past 18.2 the ball is already where the bowling ball gets held up, so clearing 21.5 is
        // down to the switch.
        Assert.True(kit.AdvanceUntil(() => kit.BallAt.Z > 18.2f, 5f), "the ball came up to the hurdle");
        kit.Map.Menu.ButtonBall(0); // slot 1: the basket ball, as a player presses it
        Assert.Equal(Sphere.Mode.basket, kit.Ball.mode);
        Assert.True(kit.AdvanceUntil(() => kit.BallAt.Z > 21.5f, 3f), $"the ball cleared the hurdle (at {kit.BallAt})");
    }

    [Theory]
    [InlineData(Stone, false)]
    [InlineData(Bowling, true)]
    [InlineData(Basket, true)]
    public void Only_the_stone_cannot_pass_a_narrow_gate(int type, bool passes)
    {
        using var kit = new ObstacleKit();
        kit.Place("narrow-gate", new Vector3(0, 0, 20));
        kit.PutBall(new Vector3(0, 0, 12), type);
        kit.Steer(new Vector3(0, 0, 5f));
        kit.Advance(4f);
        // A ball stuck between 19 and 22 fails either way.
        if (passes) Assert.True(kit.BallAt.Z > 22f, $"the ball passed (at {kit.BallAt})");
        else Assert.True(kit.BallAt.Z < 19f, $"the stone stopped in front of the gate (at {kit.BallAt})");
    }

    [Theory]
    [InlineData(Balloon, true)]
    [InlineData(Bowling, false)]
    public void An_updraft_lifts_and_pushes_only_the_balloon(int type, bool lifted)
    {
        using var kit = new ObstacleKit();
        SceneObject draft = kit.Place("updraft", new Vector3(0, 0, 20), o =>
        {
            var u = o.GetComponent<Updraft>()!;
            u.lift = 10f;
            u.push = 8f;
        });
        kit.PutBall(new Vector3(0, 0, 20), type);
        kit.Body.Velocity = Vector3.Zero;
        kit.Advance(0.5f);

        var updraft = draft.GetComponent<Updraft>()!;
        if (lifted)
        {
            // The balloon rises at 20 m/s² on its own; in the column it rises faster and drifts along +z.
            Assert.True(kit.Body.Velocity.Z > 2.5f, $"pushed along at {kit.Body.Velocity.Z} m/s");
            // Half a second of its own rise gives 20 × 0.5 = 10 m/s, so more than 12 needs the
            // column's help.
            Assert.True(kit.Body.Velocity.Y > 20f * 0.5f + 2f, $"rising at {kit.Body.Velocity.Y} m/s");
        }
        else
        {
            Assert.False(updraft.Lifting);
            // Length covers all three axes, so sideways drift fails too; 0.2 leaves room for
            // settling.
            Assert.InRange(kit.Body.Velocity.Length(), 0f, 0.2f);
        }
    }
}
