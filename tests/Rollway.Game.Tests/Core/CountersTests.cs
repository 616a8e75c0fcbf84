using Rollway.Engine;
using Rollway.Game.Tests.Menus;

namespace Rollway.Game.Tests.Core;

/// <summary>
/// Every counter the game keeps stops at the largest int instead of wrapping to a negative value: the balls lost on a
/// map, the map's play timer and the review prompt's seconds of play.
/// </summary>
public sealed class CountersTests
{
    public static TheoryData<string> Counters => new() { "balls lost", "play timer", "review seconds" };

    [Theory]
    [MemberData(nameof(Counters))]
    public void A_counter_at_the_largest_int_stays_there(string counter)
    {
        using var map = new ShippedMapKit();
        ControlBalls control = GameManager.control!;
        ReviewPrompt prompt = map.Kit.One<ReviewPrompt>();
        switch (counter)
        {
            case "balls lost":
                GameManager.ballsOut = int.MaxValue;
                control.BallOut();
                control.BallOut();
                break;
            case "play timer":
                control.seconds = int.MaxValue;
                map.Host.StepSeconds(2.5f); // more than two counted seconds
                break;
            default:
                prompt.secondsPlaying = int.MaxValue;
                map.Host.StepSeconds(2.5f);
                break;
        }
        int value = counter switch
        {
            "balls lost" => GameManager.ballsOut,
            "play timer" => control.seconds,
            _ => prompt.secondsPlaying,
        };
        Assert.Equal(int.MaxValue, value);
    }

    [Fact]
    public void Play_that_has_counted_to_the_top_still_asks_for_a_review_at_the_finish()
    {
        using var map = new ShippedMapKit();
        ReviewPrompt prompt = map.Kit.One<ReviewPrompt>();
        prompt.secondsPlaying = int.MaxValue;
        map.Host.StepSeconds(2.5f);
        GameManager.control!.FinishedMap();
        Assert.Contains(map.Kit.Log, line => line.StartsWith("<<REVIEW>> => REQUEST REVIEW time: " + int.MaxValue, StringComparison.Ordinal));
    }
}
