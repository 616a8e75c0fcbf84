using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

/// <summary>
/// The start menu's steering hint on the shipped map 1, driven through the host's devices: it names the device
/// touched last, goes for good once the player steers with any of them, and never shows under an open panel.
/// </summary>
public class SteeringHintTests
{
    private static readonly Vector2 PlayArea = new(400, 420);

    [Fact]
    public void The_hint_names_the_device_touched_last_until_the_player_steers()
    {
        using var map = new ShippedMapKit();
        map.Host.Step();
        Assert.Equal("DRAG TO ROLL", map.Hint.hint!.Text);
        Assert.True(map.HintShown);

        map.Host.TapKey(Key.Space);
        Assert.Equal("ARROWS OR WASD TO ROLL", map.Hint.hint.Text);

        map.Runtime.Input.NoteGamepadPress(); // a gamepad button, as the desktop layer reports it
        map.Host.Step();
        Assert.Equal("LEFT STICK TO ROLL", map.Hint.hint.Text);

        // A tap on the play area (pressed and let go without moving) steers nothing.
        map.Host.PointerDown(PlayArea);
        map.Host.Step();
        map.Host.PointerUp();
        map.Host.Step();
        Assert.Equal("DRAG TO ROLL", map.Hint.hint.Text);

        Assert.True(map.HintShown, "nothing has steered yet");
        Assert.False(map.Hint.Steered);
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuStart));
    }

    public enum Steer { ArrowKey, WasdKey, Dpad, Stick, Drag }

    [Theory]
    [InlineData(Steer.ArrowKey, false)]
    [InlineData(Steer.WasdKey, false)]
    [InlineData(Steer.Dpad, false)]
    [InlineData(Steer.Stick, false)]
    [InlineData(Steer.Drag, false)]
    [InlineData(Steer.ArrowKey, true)]
    [InlineData(Steer.Stick, true)]
    [InlineData(Steer.Drag, true)]
    public void Steering_with_any_device_sends_the_hint_away_for_good(Steer how, bool swipeScheme)
    {
        using var map = new ShippedMapKit(swipeScheme: swipeScheme);
        map.Host.Step(10);
        Assert.True(map.HintShown);

        SteerBriefly(map.Host, how);

        Assert.False(map.HintShown, "the hint has gone once the player steered");
        if (swipeScheme)
            Assert.True(ShippedMapKit.IsOn(map.Menu.menuStart), "the ball never closes the start menu in the swipe scheme; only the hint goes");

        // Nothing brings it back: idle play, another device touched, a pause and its resume.
        map.Host.Step(60);
        map.Host.TapKey(Key.Space);
        map.Host.TapKey(Key.Escape);
        map.Host.TapKey(Key.Escape);
        map.Host.Step(30);
        Assert.Equal(1f, map.Runtime.Time.TimeScale);
        Assert.False(map.HintShown);
    }

    [Theory]
    [InlineData(Steer.ArrowKey)]
    [InlineData(Steer.Dpad)]
    [InlineData(Steer.Stick)]
    public void Steering_ends_the_hint_from_the_input_alone_even_when_the_ball_takes_none_of_it(Steer how)
    {
        // A joystick that does not follow the keys and the gamepad, and the input reader's touch-buttons scheme, which
        // turns no device into swipes: the ball neither moves nor closes the start menu.
        using var map = new ShippedMapKit();
        map.Ball.variableJoystick!.FollowsDevices = false;
        map.Kit.One<InputCentral>().controlMode = InputCentral.ControlMode.buttons;
        map.Host.Step(10);

        SteerBriefly(map.Host, how);

        Assert.True(ShippedMapKit.IsOn(map.Menu.menuStart), "the ball took no steering");
        Assert.False(map.HintShown);
        Assert.True(map.Hint.Steered);
    }

    private static void SteerBriefly(HeadlessHost host, Steer how)
    {
        switch (how)
        {
            case Steer.ArrowKey:
            case Steer.WasdKey:
                Key key = how == Steer.ArrowKey ? Key.Up : Key.W;
                host.KeyDown(key);
                host.Step();
                host.KeyUp(key);
                break;
            case Steer.Dpad:
                host.SetGamepad(Vector2.Zero, new Vector2(0, 1));
                host.Step();
                host.SetGamepad(Vector2.Zero);
                break;
            case Steer.Stick:
                host.SetGamepad(new Vector2(0.3f, 0.8f));
                host.Step();
                host.SetGamepad(Vector2.Zero);
                break;
            case Steer.Drag:
                host.PointerDown(PlayArea);
                host.Step();
                for (int i = 1; i <= 6; i++)
                {
                    host.PointerMove(PlayArea + new Vector2(0, 25 * i));
                    host.Step();
                }
                host.PointerUp();
                break;
        }
        host.Step();
    }

    public enum Panel { Pause, Lose, Finish, Shop, MapList }

    [Theory]
    [InlineData(Panel.Pause)]
    [InlineData(Panel.Lose)]
    [InlineData(Panel.Finish)]
    [InlineData(Panel.Shop)]
    [InlineData(Panel.MapList)]
    public void The_hint_is_never_on_screen_with_a_panel_open(Panel panel)
    {
        // Nobody steers here: the ball is moved by hand, so the start menu and its hint are still up when the panel opens.
        using var map = new ShippedMapKit();
        map.Host.Step(10);
        Assert.True(map.HintShown);

        SceneObject shown = panel switch
        {
            Panel.Pause => map.Menu.menuPause!,
            Panel.Lose => map.Menu.menuLose!,
            Panel.Finish => map.Menu.menuFinished!,
            Panel.Shop => map.Menu.menuSpheres!,
            _ => map.Menu.menuMaps!,
        };
        switch (panel)
        {
            case Panel.Pause:
                map.Host.KeyDown(Key.Escape);
                map.Host.Step();
                break;
            case Panel.Lose:
                for (int i = 0; i < 3; i++)
                {
                    map.WaitForRespawn();
                    map.DropBallOffTrack();
                }
                map.WaitForRespawn();
                map.Ball.Transform.Position += new Vector3(12f, 0f, 0f); // the fourth, watched frame by frame below
                break;
            case Panel.Finish:
                map.SendBallIntoFinish();
                break;
            case Panel.Shop:
                map.Host.PointerDown(ButtonCentre(map, "MenuStart/ButtonShop"));
                map.Host.Step();
                map.Host.PointerUp();
                break;
            case Panel.MapList:
                map.Host.PointerDown(ButtonCentre(map, "MenuStart/ButtonMaps"));
                map.Host.Step();
                map.Host.PointerUp();
                break;
        }

        // Frame by frame: not even the frame in which the panel first shows may draw the hint.
        for (int frame = 0; frame < 60 * 10 && !ShippedMapKit.IsOn(shown); frame++)
        {
            map.Host.Step();
            Assert.False(ShippedMapKit.IsOn(shown) && map.HintShown, "the hint shows with the panel");
        }
        Assert.True(ShippedMapKit.IsOn(shown), panel + " opened");
        Assert.False(map.HintShown);
        map.Host.Step(30);
        Assert.False(map.HintShown);

        if (panel == Panel.Pause)
        {
            // Closed again before any steering: the hint is back, naming the keys that paused.
            map.Host.KeyUp(Key.Escape);
            map.Host.TapKey(Key.Escape);
            Assert.False(ShippedMapKit.IsOn(shown));
            Assert.True(map.HintShown);
            Assert.Equal("ARROWS OR WASD TO ROLL", map.Hint.hint!.Text);
        }
    }

    private static Vector2 ButtonCentre(ShippedMapKit map, string path) =>
        map.Runtime.FindByName("MapRig/Menus/" + path)!.GetComponent<UiRect>()!.GetScreenRect().Center;
}
