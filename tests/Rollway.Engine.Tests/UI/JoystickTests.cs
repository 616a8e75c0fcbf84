/*
 * Drives a VariableJoystick through a headless host and checks what it reads and where its
 * background and handle stand. The shared setup builds a canvas, a press area, a background and a
 * handle, so the numbers below rest on one layout: a background radius of 100 pixels, which stands
 * for an input of 1. A test queues a pointer action or external input, steps the host so that the
 * components see it, and then reads the stick. Asserting before the step would read the previous
 * frame's state.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.UI;

public class JoystickTests
{
    /// <summary>A joystick area covering the left half of the screen with a 200-pixel background centred at (300, 300).</summary>
    private static (HeadlessHost host, VariableJoystick stick, UiRect back, UiRect handle) Setup(JoystickType type, bool hideWhenIdle = true)
    {
        // The area spans (0, 0) to (640, 720), and the background's anchors are put at its
        // bottom-left corner, so the background's position equals its screen position. Neither
        // image is a raycast target, which leaves presses to the area that carries the stick. The
        // closing step runs the stick once with its settings in place; the hidden-when-idle tests
        // rely on it, as they expect an inactive background before any press.
        HeadlessHost host = TestWorld.Boot();
        SceneObject canvas = TestWorld.Canvas(host);
        SceneObject area = TestWorld.Widget(host, canvas, "area", new Vector2(320, 360), new Vector2(640, 720));
        SceneObject back = TestWorld.Widget(host, area, "back", new Vector2(300 - 0, 300), new Vector2(200, 200));
        back.GetComponent<UiRect>()!.AnchorMin = back.GetComponent<UiRect>()!.AnchorMax = Vector2.Zero;
        back.AddComponent<Image>().RaycastTarget = false;
        SceneObject handle = TestWorld.Widget(host, back, "handle", new Vector2(100, 100), new Vector2(60, 60));
        handle.AddComponent<Image>().RaycastTarget = false;
        VariableJoystick stick = area.AddComponent<VariableJoystick>();
        stick.JoystickType = type;
        stick.HideWhenIdle = hideWhenIdle;
        stick.Background = back.GetComponent<UiRect>();
        stick.Handle = handle.GetComponent<UiRect>();
        host.Step();
        return (host, stick, back.GetComponent<UiRect>()!, handle.GetComponent<UiRect>()!);
    }

    [Fact]
    public void Fixed_stick_reads_the_drag_clamped_to_the_unit_circle_and_moves_the_handle()
    {
        var (host, stick, back, handle) = Setup(JoystickType.Fixed, hideWhenIdle: false);
        using (host)
        {
            // The reading is the offset from the background's centre over its radius: (350 - 300)
            // / 100 = 0.5.
            host.PointerDown(new Vector2(350, 300)); // half the radius to the right
            host.Step();
            Assert.Equal(0.5f, stick.Horizontal, 3);
            Assert.Equal(0f, stick.Vertical, 3);
            Assert.Equal(new Vector2(350, 300), handle.GetScreenRect().Center);
            // An offset of -300 would read -3 without the clamp. The background must stay at (300,
            // 300) here, since a fixed stick does not follow the finger.
            host.PointerMove(new Vector2(300, 0)); // far below: clamped to length 1
            host.Step();
            Assert.Equal(0f, stick.Horizontal, 3);
            Assert.Equal(-1f, stick.Vertical, 3);
            Assert.Equal(new Vector2(300, 300), back.GetScreenRect().Center);
            host.PointerUp();
            host.Step();
            Assert.Equal(Vector2.Zero, stick.Direction);
            Assert.Equal(new Vector2(300, 300), handle.GetScreenRect().Center);
        }
    }

    [Fact]
    public void Dead_zone_reads_zero_and_hidden_stick_shows_only_while_held()
    {
        var (host, stick, back, _) = Setup(JoystickType.Floating);
        using (host)
        {
            stick.DeadZone = 0.2f;
            Assert.False(back.SceneObject.ActiveSelf);
            host.PointerDown(new Vector2(100, 500));
            host.Step();
            Assert.True(back.SceneObject.ActiveSelf);
            Assert.Equal(new Vector2(100, 500), back.GetScreenRect().Center); // floating: jumps to the press
            host.PointerMove(new Vector2(110, 500)); // 0.1 of the radius: inside the dead zone
            host.Step();
            Assert.Equal(Vector2.Zero, stick.Direction);
            // 60 pixels over a radius of 100 reads 0.6 as it is. The dead zone cuts off small
            // values without rescaling the rest, which would have given (0.6 - 0.2) / 0.8 = 0.5.
            host.PointerMove(new Vector2(100, 560));
            host.Step();
            Assert.Equal(0.6f, stick.Vertical, 3);
            host.PointerUp();
            host.Step();
            Assert.False(back.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void Dynamic_stick_follows_a_finger_dragged_past_its_range()
    {
        var (host, stick, back, _) = Setup(JoystickType.Dynamic);
        using (host)
        {
            host.PointerDown(new Vector2(200, 300));
            host.Step();
            // The background ends one radius short of the finger, at 500 - 100 = 400, so the stick
            // still reads full deflection.
            host.PointerMove(new Vector2(500, 300)); // 3 radii right: the background follows by 2 radii
            host.Step();
            Assert.Equal(new Vector2(400, 300), back.GetScreenRect().Center);
            Assert.Equal(1f, stick.Horizontal, 3);
        }
    }

    [Fact]
    public void A_button_over_the_area_takes_the_press_and_a_gamepad_feeds_the_stick()
    {
        var (host, stick, back, _) = Setup(JoystickType.Floating);
        using (host)
        {
            // The area's parent is the canvas, so the button becomes a later sibling of the area
            // and lies above it. Its centre (50, 650) is inside the area, and the background
            // staying inactive shows that the press did not reach the stick as well.
            SceneObject canvas = stick.SceneObject.Transform.Parent!.SceneObject;
            Button pause = TestWorld.ButtonAt(host, canvas, "pause", new Vector2(50, 650), new Vector2(60, 60));
            int clicks = 0;
            pause.Clicked += () => clicks++;
            host.Step();
            TestWorld.Tap(host, new Vector2(50, 650));
            Assert.Equal(1, clicks);
            Assert.False(back.SceneObject.ActiveSelf);

            // The length of (3, 4) is 5, which gives (0.6, 0.8). External input also shows the
            // hidden background, with no pointer held.
            stick.SetExternalInput(new Vector2(3, 4)); // longer than 1: normalised
            host.Step();
            Assert.Equal(0.6f, stick.Horizontal, 3);
            Assert.Equal(0.8f, stick.Vertical, 3);
            Assert.True(back.SceneObject.ActiveSelf);
        }
    }
}
