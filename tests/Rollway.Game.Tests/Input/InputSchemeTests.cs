using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Input;

/// <summary>The input reader alone, with no ball to lower the flags: a portrait phone screen, X = 8.64 and Y = 28.8 pixels.</summary>
public sealed class InputRig : IDisposable
{
    public HeadlessHost Host { get; }
    public InputCentral Input = null!;
    public VariableJoystick Joystick = null!;
    private Vector2 pointer;

    public InputRig(InputCentral.ControlMode scheme, bool forceSwipe = false)
    {
        MapKit.ResetSharedState();
        ControlsOverride.ForceSwipe = forceSwipe;
        var catalog = new SceneCatalog();
        catalog.Add(SceneEntry.FromCode("boot", _ => { }));
        catalog.Add(SceneEntry.FromCode("map", b =>
        {
            Input = b.CreateObject("Input").AddComponent<InputCentral>();
            Input.controlMode = scheme;
            SceneObject stick = b.CreateObject("Joystick");
            stick.AddComponent<UiRect>();
            Joystick = stick.AddComponent<VariableJoystick>();
        }));
        Host = new HeadlessHost(catalog) { FrameTime = 0.02f };
        Host.SetScreenSize(1080, 1920);
        Host.Boot(1);
    }

    public void Lower()
    {
        Input.swipeLeft = Input.swipeRight = Input.swipeUp = Input.swipeDown = false;
    }

    public void Press(float x, float y)
    {
        pointer = new Vector2(x, y);
        Host.PointerDown(pointer);
        Host.Step();
    }

    /// <summary>Moves the held pointer by (dx, dy) and runs one frame.</summary>
    public void Drag(float dx, float dy)
    {
        pointer += new Vector2(dx, dy);
        Host.PointerMove(pointer);
        Host.Step();
    }

    public void Release()
    {
        Host.PointerUp();
        Host.Step();
    }

    public string Flags => (Input.swipeLeft ? "L" : "") + (Input.swipeRight ? "R" : "") + (Input.swipeUp ? "U" : "") + (Input.swipeDown ? "D" : "");

    public void Dispose()
    {
        Host.Dispose();
        ControlsOverride.ForceSwipe = false;
        MapKit.ResetSharedState();
    }
}

public class InputSchemeTests
{
    [Fact]
    public void Swipe_a_resting_finger_after_a_right_swipe_raises_right_every_frame()
    {
        using var rig = new InputRig(InputCentral.ControlMode.swipe);
        rig.Press(500, 900);
        Assert.Equal("", rig.Flags); // the first sample moves nothing
        Assert.True(rig.Input.touch);

        rig.Drag(9, 0); // just past X
        Assert.Equal("R", rig.Flags);
        Assert.Equal(InputCentral.Move.swipeRight, rig.Input.lastMove);
        for (int i = 0; i < 5; i++)
        {
            rig.Lower();
            rig.Drag(0, 0);
            Assert.Equal("R", rig.Flags);
        }
    }

    [Fact]
    public void Swipe_a_slow_drag_is_summed_until_it_passes_the_threshold()
    {
        using var rig = new InputRig(InputCentral.ControlMode.swipe);
        rig.Press(500, 900);
        rig.Drag(4, 0);
        rig.Drag(4, 0);
        Assert.Equal("", rig.Flags);
        rig.Drag(1, 0);
        Assert.Equal("R", rig.Flags);
        Assert.Equal(9f, rig.Input.SwipeSums.X, 3);
    }

    [Fact]
    public void Swipe_a_diagonal_drag_past_both_thresholds_is_horizontal_and_clears_the_vertical_sum()
    {
        using var rig = new InputRig(InputCentral.ControlMode.swipe);
        rig.Press(500, 900);
        rig.Drag(-20, 40);
        Assert.Equal("L", rig.Flags);
        Assert.Equal(0f, rig.Input.SwipeSums.Y);

        // While the horizontal sum stays beyond X no vertical swipe is seen, however far the finger goes up.
        rig.Lower();
        rig.Drag(0, 100);
        Assert.Equal("L", rig.Flags);
    }

    [Fact]
    public void Swipe_moving_back_keeps_raising_right_until_the_sum_comes_within_the_threshold()
    {
        using var rig = new InputRig(InputCentral.ControlMode.swipe);
        rig.Press(500, 900);
        rig.Drag(30, 0);
        rig.Lower();
        rig.Drag(-10, 0); // a fast frame to the left, but the sum is still 20
        Assert.Equal("R", rig.Flags);
        rig.Lower();
        rig.Drag(-12, 0); // sum 8 ≤ X and this frame's −12 < −X
        Assert.Equal("L", rig.Flags);
    }

    [Fact]
    public void Swipe_up_clears_the_horizontal_sum_and_release_lowers_everything()
    {
        using var rig = new InputRig(InputCentral.ControlMode.swipe);
        rig.Press(500, 900);
        rig.Drag(5, 0);
        rig.Drag(0, 30);
        Assert.Equal("U", rig.Flags);
        Assert.Equal(0f, rig.Input.SwipeSums.X);

        rig.Release();
        Assert.Equal("", rig.Flags);
        Assert.False(rig.Input.touch);
        Assert.Equal(InputCentral.Move.none, rig.Input.lastMove);
        Assert.Equal(Vector2.Zero, rig.Input.SwipeSums);
        Assert.Equal(0, rig.Input.TouchFrames);
    }

    [Fact]
    public void Swipe_without_a_touch_a_held_key_pushes_once_then_again_at_each_repeat_like_swipes()
    {
        using var rig = new InputRig(InputCentral.ControlMode.swipe); // one physics step a frame of 0.02 s
        rig.Host.KeyDown(Key.W);
        rig.Host.KeyDown(Key.Left);
        var raised = new List<int>();
        for (int frame = 0; frame < 40; frame++) // 0.8 s
        {
            rig.Host.Step();
            if (rig.Flags == "LU") raised.Add(frame);
            else Assert.Equal("", rig.Flags);
            rig.Lower(); // the ball takes the flags in its next physics step
        }
        // At the press, then every 0.3 s of held key (15 frames), never in every frame.
        Assert.Equal([0, 15, 30], raised);

        rig.Host.KeyUp(Key.W);
        rig.Host.KeyUp(Key.Left);
        rig.Host.Step();
        Assert.Equal("", rig.Flags);
    }

    [Fact]
    public void Swipe_a_push_raised_in_a_frame_without_a_physics_step_waits_for_the_next_step()
    {
        using var rig = new InputRig(InputCentral.ControlMode.swipe);
        rig.Host.FrameTime = 0.005f; // 200 frames a second: most frames have no physics step
        rig.Host.KeyDown(Key.Right);
        rig.Host.Step();
        rig.Host.KeyUp(Key.Right); // a tap shorter than a physics step
        rig.Host.Step(2);
        Assert.Equal("R", rig.Flags); // still there for the ball's next step
        rig.Lower();
        rig.Host.Step();
        Assert.Equal("", rig.Flags);
    }

    [Fact]
    public void Swipe_the_d_pad_and_the_gamepad_stick_push_like_keys()
    {
        using var rig = new InputRig(InputCentral.ControlMode.swipe);
        rig.Host.SetGamepad(Vector2.Zero, new Vector2(1, 0));
        rig.Host.Step();
        Assert.Equal("R", rig.Flags);
        rig.Lower();
        rig.Host.SetGamepad(new Vector2(0.2f, -0.9f));
        rig.Host.Step();
        Assert.Equal("D", rig.Flags); // a stick slightly off to the side is no push that way
    }

    [Fact]
    public void Unique_swiping_right_twice_in_one_touch_raises_right_once_and_a_new_touch_rearms_it()
    {
        using var rig = new InputRig(InputCentral.ControlMode.swipeUnique);
        rig.Press(500, 900);
        rig.Drag(10, 0);
        Assert.Equal("R", rig.Flags);
        Assert.Equal(Vector2.Zero, rig.Input.SwipeSums);
        rig.Lower();
        rig.Drag(10, 0);
        Assert.Equal("", rig.Flags);
        for (int i = 0; i < 10; i++) rig.Drag(3, 0); // a slow drift further right never re-raises it
        Assert.Equal("", rig.Flags);

        rig.Drag(-10, 0); // right then left: each once
        Assert.Equal("L", rig.Flags);

        rig.Lower();
        rig.Release();
        rig.Press(500, 900);
        rig.Drag(-10, 0); // a new touch: left again
        Assert.Equal("L", rig.Flags);
    }

    [Fact]
    public void Unique_arrow_keys_raise_a_flag_once_per_press_and_release_lowers_nothing()
    {
        using var rig = new InputRig(InputCentral.ControlMode.swipeUnique);
        rig.Press(500, 900);
        rig.Drag(0, -40);
        Assert.Equal("D", rig.Flags);
        rig.Release();
        Assert.Equal("D", rig.Flags); // only the ball lowers flags in this scheme
        Assert.True(rig.Input.touch);

        rig.Lower();
        rig.Host.KeyDown(Key.Right);
        rig.Host.Step();
        Assert.Equal("R", rig.Flags);
        rig.Lower();
        rig.Host.Step(3); // still held: no new press
        Assert.Equal("", rig.Flags);
        rig.Host.KeyDown(Key.D); // an axis key that is no arrow raises nothing here
        rig.Host.Step();
        Assert.Equal("", rig.Flags);
    }

    [Fact]
    public void Buttons_gives_no_steering_flags_and_keeps_the_touch()
    {
        using var rig = new InputRig(InputCentral.ControlMode.buttons);
        rig.Press(500, 900);
        rig.Drag(100, 100);
        rig.Host.KeyDown(Key.Up);
        rig.Release();
        rig.Host.Step();
        Assert.Equal("", rig.Flags);
        Assert.True(rig.Input.touch);
    }

    [Theory]
    [InlineData(new[] { Key.Right }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.A }, 0f, 0f, -0.7071f, 0.7071f)] // diagonal keys are not longer than full travel
    [InlineData(new Key[0], 0.3f, -0.5f, 0.3f, -0.5f)]
    [InlineData(new[] { Key.Left }, 0.4f, 0f, -0.6f, 0f)]
    public void Buttons_keys_and_the_gamepad_stick_steer_the_joystick(Key[] keys, float padX, float padY, float h, float v)
    {
        using var rig = new InputRig(InputCentral.ControlMode.buttons);
        foreach (Key k in keys) rig.Host.KeyDown(k);
        rig.Host.SetGamepad(new Vector2(padX, padY));
        rig.Host.Step();
        Assert.Equal(h, rig.Joystick.Horizontal, 3);
        Assert.Equal(v, rig.Joystick.Vertical, 3);
    }

    [Fact]
    public void The_desktop_swipe_switch_runs_a_buttons_map_with_swipes()
    {
        using var rig = new InputRig(InputCentral.ControlMode.buttons, forceSwipe: true);
        Assert.Equal(InputCentral.ControlMode.swipe, rig.Input.controlMode);
        rig.Press(500, 900);
        rig.Drag(0, 40);
        Assert.Equal("U", rig.Flags);
    }
}

public class JoystickFeedTests
{
    [Fact]
    public void Devices_add_to_another_feeder_and_at_rest_overwrite_nothing()
    {
        using var rig = new InputRig(InputCentral.ControlMode.buttons);
        rig.Joystick.SetExternalInput(new Vector2(0.5f, 0.5f)); // a scripted pilot, devices at rest
        rig.Host.Step();
        Assert.Equal(new Vector2(0.5f, 0.5f), rig.Joystick.Direction);

        rig.Host.KeyDown(Key.Up);
        rig.Host.Step();
        Vector2 both = rig.Joystick.Direction;
        Assert.Equal(1f, both.Length(), 4);
        Assert.Equal(0.5f / 1.5f, both.X / both.Y, 4); // the sum of the two, no longer than full deflection

        rig.Host.KeyUp(Key.Up);
        rig.Host.SetGamepad(Vector2.Zero); // a pad plugged in and at rest
        rig.Host.Step(3);
        Assert.Equal(new Vector2(0.5f, 0.5f), rig.Joystick.Direction);
    }
}
