/*
 * Drives the map controller through a map's life: changing maps, losing balls, respawning,
 * finishing, timing, coins and the developer keys. Each test opens a map with MapKit, calls the
 * controller or taps keys, and reads the outcome from the controller, GameManager, the camera, the
 * menu and the settings store. A requested scene change is checked only after the host has
 * stepped, whereas the effects of a ball loss, a respawn or a coin change are checked straight
 * after the call.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Core;

public class MapControllerTests
{
    /// <summary>
    /// Rows are map count, starting map and expected map. With a single map the next one is that
    /// same map again.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2)]
    [InlineData(3, 2, 3)]
    [InlineData(3, 3, 1)]
    [InlineData(1, 1, 1)]
    public void Next_map_wraps_from_the_last_map_to_map_1(int maps, int from, int expected)
    {
        using var kit = new MapKit(mapScenes: maps).LoadMap(from);
        // A speed that is neither stopped nor normal shows that NextScene leaves the time scale
        // alone, unlike LoadMapNumber, which sets it back to 1.
        kit.Runtime.Time.TimeScale = 0.5f;

        kit.Control.NextScene();
        kit.Host.Step();

        Assert.Equal(expected, kit.ActiveScene);
        Assert.Equal(0.5f, kit.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Skip_from_the_last_map_loads_map_1_and_loading_by_number_restores_normal_speed()
    {
        using var kit = new MapKit(mapScenes: 3).LoadMap(3);
        kit.Control.SkipMap();
        kit.Host.Step();
        Assert.Equal(1, kit.ActiveScene);

        // Starts from stopped time, so the load has to go through at time scale 0 as well as
        // restore it to 1.
        kit.Runtime.Time.TimeScale = 0f;
        kit.Control.LoadMapNumber(2);
        kit.Host.Step();
        Assert.Equal(2, kit.ActiveScene);
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_fourth_ball_out_loses_the_map_and_every_loss_after_it_repeats_the_lose_rule()
    {
        using var kit = new MapKit(withBall: true).LoadMap(1);
        CameraControl cam = kit.Camera!;
        // Any mode other than justLook works here, since the test needs to see the loss change it.
        cam.cameraModo = CameraControl.CameraModo.backGuide;

        for (int i = 1; i <= 3; i++)
        {
            kit.Control.BallOut();
            Assert.Equal(i, GameManager.ballsOut);
            Assert.Equal(ControlBalls.Mode.playing, kit.Control.mode);
            Assert.False(kit.Menu.menuLose!.ActiveSelf);
            Assert.False(kit.Ball!.dead);
        }
        // The first loss saves backGuide and switches to justLook. The second finds justLook
        // already set and saves that, so after three losses the earlier mode is gone from
        // lastMode.
        Assert.Equal(CameraControl.CameraModo.justLook, cam.cameraModo);
        Assert.Equal(CameraControl.CameraModo.justLook, cam.lastMode); // saved again on every loss
        Assert.All(new[] { kit.Menu.out1, kit.Menu.out2, kit.Menu.out3 }, icon => Assert.Same(kit.LostSprite, icon!.Sprite));

        kit.Control.BallOut();

        Assert.Equal(ControlBalls.Mode.lose, kit.Control.mode);
        Assert.True(kit.Menu.menuLose!.ActiveSelf);
        Assert.True(kit.Menu.menuCoins!.ActiveSelf);
        Assert.True(kit.Ball!.dead);

        // The menu and the dead flag are put back by hand, so the fifth loss has to set both again
        // for the checks below to pass.
        kit.Menu.menuLose.SetActive(false);
        kit.Ball.dead = false;
        kit.Control.BallOut();
        Assert.Equal(5, GameManager.ballsOut);
        Assert.True(kit.Menu.menuLose.ActiveSelf);
        Assert.True(kit.Ball.dead);
    }

    [Fact]
    public void Respawn_flashes_the_fade_restores_the_camera_mode_and_makes_every_pane_whole()
    {
        using var kit = new MapKit(glassPanes: 2).LoadMap(1);
        CameraControl cam = kit.Camera!;
        cam.cameraModo = CameraControl.CameraModo.backGuide;
        // One loss only: a second would save justLook over backGuide, and the respawn would have
        // no earlier mode to return to.
        kit.Control.BallOut();
        // The two panes are broken in different ways, one by its whole object and one by its
        // collider alone, and a respawn must undo both.
        kit.Glass[0].SetActive(false);
        kit.Glass[1].GetComponent<Collider>()!.Enabled = false;

        kit.Control.BallReset();

        Assert.True(kit.Menu.fadeWhite!.ActiveSelf);
        Assert.Equal(CameraControl.CameraModo.backGuide, cam.cameraModo);
        Assert.True(cam.fixPosition);
        Assert.All(kit.Glass, pane =>
        {
            Assert.True(pane.ActiveSelf);
            Assert.True(pane.GetComponent<Collider>()!.Enabled);
        });
    }

    [Fact]
    public void A_map_finishes_once_only()
    {
        using var kit = new MapKit().LoadMap(1);

        kit.Control.FinishedMap();
        kit.Advance(1f);
        kit.Control.FinishedMap();
        kit.Advance(3f);

        Assert.Equal(ControlBalls.Mode.finished, kit.Control.mode);
        Assert.Equal(CameraControl.CameraModo.rotate, kit.Camera!.cameraModo);
        Assert.Equal(1, kit.Lines("<MENU> CompletedMap: "));
        // With no ball lost the finish bonus is 3 x (4 - 0) = 12; a second finish that paid again
        // would give 24.
        Assert.Equal(12, GameManager.coins);
    }

    [Fact]
    public void Play_timer_counts_whole_seconds_drops_the_part_beyond_and_stands_still_while_paused()
    {
        using var kit = new MapKit().LoadMap(1);

        for (int i = 0; i < 3; i++) kit.Host.StepFrame(0.3f);
        Assert.Equal(0, kit.Control.seconds);
        kit.Host.StepFrame(0.3f); // 1.2 s: one second, the 0.2 s beyond it is dropped
        Assert.Equal(1, kit.Control.seconds);
        for (int i = 0; i < 3; i++) kit.Host.StepFrame(0.3f); // 0.9 s more: a carried 0.2 s would make this 2
        Assert.Equal(1, kit.Control.seconds);

        // The timer holds a 0.9 s part when time stops. Twenty frames of 0.3 s add nothing to it,
        // and the part survives the pause, so 0.1 s more completes the second.
        kit.Runtime.Time.TimeScale = 0f;
        for (int i = 0; i < 20; i++) kit.Host.StepFrame(0.3f);
        Assert.Equal(1, kit.Control.seconds);

        kit.Runtime.Time.TimeScale = 1f;
        kit.Host.StepFrame(0.1f);
        Assert.Equal(2, kit.Control.seconds);
    }

    [Fact]
    public void Coins_are_stored_on_every_change_and_spending_refreshes_the_label()
    {
        using var kit = new MapKit(stored: s => s.SetInt("Coins", 15)).LoadMap(1);

        kit.Control.GetCoins(1);
        Assert.Equal(16, kit.Settings.GetInt("Coins", 0));
        Assert.Equal("16", kit.Menu.textCoins!.Text); // a pick-up shows on the label at once

        // The spend starts from the 16 left by the pick-up, so the field, the store and the label
        // must all show 6.
        kit.Control.UseCoins(10);
        Assert.Equal(6, GameManager.coins);
        Assert.Equal(6, kit.Settings.GetInt("Coins", 0));
        Assert.Equal("6", kit.Menu.textCoins.Text);
        Assert.Contains("<CTRL> UseCoins : 10", kit.Log.Lines);
    }

    [Fact]
    public void Developer_keys_act_only_in_developer_mode()
    {
        using var kit = new MapKit(mapScenes: 3, withBall: true, stored: s =>
        {
            s.SetInt("Coins", 50);
            s.SetString("MAPS", "975");
        }).LoadMap(2);

        // First round with the keys off: progress, coins, ball slot and load count must stay as
        // they were. The load count of 1 is the kit's own opening of map 2.
        kit.Host.TapKey(Key.Delete);
        kit.Host.TapKey(Key.Equals);
        kit.Host.TapKey(Key.Return);
        kit.Host.TapKey(Key.Alpha1);
        Assert.Equal("975", kit.Settings.GetString("MAPS", ""));
        Assert.Equal(50, GameManager.coins);
        Assert.Equal(1, GameManager.currentBall);
        Assert.Equal(1, kit.Runtime.Scenes.LoadCount);

        // The order matters from here on. Equals adds 200 and stores 250, so Delete has a stored
        // balance to erase, and Return comes last to show what a reload reads after that.
        DeveloperMode.Enabled = true;
        kit.Host.TapKey(Key.Equals);
        Assert.Equal(250, kit.Settings.GetInt("Coins", 0));
        kit.Host.TapKey(Key.Alpha1);
        Assert.Equal(0, GameManager.currentBall);
        kit.Host.TapKey(Key.Delete);
        Assert.False(kit.Settings.HasKey("MAPS"));
        Assert.False(kit.Settings.HasKey("Coins"));
        // The reset also rewrites the list in memory: map 1 keeps its 9 stars and stays open,
        // while the later maps are locked, including map 2, which is being played.
        Assert.Equal(new[] { 9, 0, 0 }, kit.Maps.maps.Select(m => m.stars));
        Assert.Equal(new[] { true, false, false }, kit.Maps.maps.Select(m => m.available));
        // Delete erases the stored balance but not the one in memory, which stays at 250 until a
        // map start reads the store again.
        Assert.Equal(250, GameManager.coins);
        Assert.Contains("<b> SAVESTORE - RESET ! </b>", kit.Log.Lines);
        kit.Host.TapKey(Key.Return);
        Assert.Equal(2, kit.Runtime.Scenes.LoadCount);
        Assert.Equal(2, kit.ActiveScene);
        Assert.Equal(0, GameManager.coins); // the erased balance is what the reloaded map reads
    }
}
