/*
 * Steers a ball through a notice and back, checking that the text shows on the HUD for its set
 * seconds, is logged, and does not return on the second pass.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Obstacles;

public class NoticeTests
{
    [Fact]
    public void A_notice_shows_its_text_on_the_hud_once_for_its_seconds_and_logs_it()
    {
        using var kit = new ObstacleKit();
        const string text = "The balloon floats: switch back to land";
        SceneObject copy = kit.Place("notice", new Vector3(0, 0, 20), o =>
        {
            var n = o.GetComponent<MapNotice>()!;
            n.text = text;
            n.seconds = 2f;
        });
        var board = kit.Map.Kit.One<NoticeBoard>();
        Assert.False(board.Showing);
        kit.PutBall(new Vector3(0, 0, 12), 1);
        kit.Steer(new Vector3(0, 0, 5f));
        // Steering adds at most 12 m/s per second, so the ball covers at most about 5 m here, to Z
        // 17, short of the notice at 20.
        kit.Advance(1.2f);
        Assert.False(board.Showing); // not there yet

        Assert.True(kit.AdvanceUntil(() => board.Showing, 1.5f), "the notice came up");
        Assert.Equal(text, board.Text);
        Assert.Equal(text, board.panel!.GetComponentInChildren<Label>()!.Text);
        Assert.True(board.panel.ActiveInHierarchy);
        // The two waits bracket the 2 seconds: still up at 1.8, gone by 2.2.
        kit.Advance(1.8f);
        Assert.True(board.Showing);
        kit.Advance(0.4f);
        Assert.False(board.Showing);

        // Rolling back through it shows nothing again.
        kit.Steer(new Vector3(0, 0, -5f));
        Assert.True(kit.AdvanceUntil(() => kit.BallAt.Z < 17f, 8f), $"the ball rolled back (at {kit.BallAt})");
        Assert.False(board.Showing);
        Assert.Single(kit.Log, l => l == "<MAP> Notice: " + text);
        Assert.True(copy.GetComponent<MapNotice>()!.Shown);
    }
}
