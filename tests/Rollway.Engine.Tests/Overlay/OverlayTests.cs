/*
 * Drives the overlay through a headless host: Panel issues the same box, label and button in every
 * OnOverlay pass, and the tests step the host, then read the recorded commands and the click
 * count. Overlay rectangles measure y from the top of the screen, while pointer positions measure
 * it from the bottom.
 */
using System.Numerics;

namespace Rollway.Engine.Tests.Overlay;

public class OverlayTests
{
    private sealed class Panel : Component
    {
        public int Clicks;
        public OverlayRect Rect = new(100, 50, 200, 100); // from the top-left
        protected internal override void OnOverlay(Engine.Overlay overlay)
        {
            // The order of these three calls is part of the tests, which find the button at index
            // 2 of the commands.
            overlay.Box(new OverlayRect(0, 0, 400, 300), "debug");
            overlay.Label(new OverlayRect(0, 0, overlay.ScreenWidth, overlay.ScreenHeight), "60 fps");
            if (overlay.Button(Rect, "Show\nInterstitial")) Clicks++;
        }
    }

    // The button covers x 100..300 and y 50..150 from the top, i.e. y 570..670 from the bottom on a 720-pixel screen.
    private static readonly Vector2 Inside = new(200, 620);
    /// <summary>
    /// On a 720-pixel screen y 100 from the bottom is 620 from the top, far below the button's
    /// lower edge at 150.
    /// </summary>
    private static readonly Vector2 Outside = new(200, 100);

    [Fact]
    public void Button_reports_a_click_once_in_the_pass_of_the_release_inside_it()
    {
        using HeadlessHost host = TestWorld.Boot();
        Panel p = host.Runtime.CreateObject("panel").AddComponent<Panel>();
        host.PointerDown(Inside);
        host.Step();
        Assert.Equal(0, p.Clicks);
        Assert.Equal(OverlayButtonState.Active, host.Runtime.Overlay.Commands[2].State);
        host.PointerUp();
        host.Step();
        Assert.Equal(1, p.Clicks);
        // Further passes without a new press must not count the same release again.
        host.Step(3);
        Assert.Equal(1, p.Clicks);

        host.PointerDown(Inside); // pressed inside, released outside
        host.Step();
        // The move and the release fall into one step, so the button has to judge the release by
        // where the pointer ended up.
        host.PointerMove(Outside);
        host.PointerUp();
        host.Step();
        host.PointerDown(Outside); // pressed outside, released inside
        host.Step();
        host.PointerMove(Inside);
        host.PointerUp();
        host.Step();
        Assert.Equal(1, p.Clicks);
    }

    [Fact]
    public void Commands_are_recorded_in_order_with_the_shared_skin()
    {
        using HeadlessHost host = TestWorld.Boot();
        host.Runtime.CreateObject("panel").AddComponent<Panel>();
        host.Runtime.Overlay.Skin.Button.FontSize = 67;
        host.PointerMove(Inside);
        host.Step();
        IReadOnlyList<OverlayCommand> cmds = host.Runtime.Overlay.Commands;
        Assert.Equal(new[] { OverlayCommandKind.Box, OverlayCommandKind.Label, OverlayCommandKind.Button }, cmds.Select(c => c.Kind));
        Assert.Equal("Show\nInterstitial", cmds[2].Text);
        Assert.Equal(67, cmds[2].FontSize);
        Assert.Equal(OverlayButtonState.Hover, cmds[2].State);
        Assert.Equal(new OverlayRect(0, 0, 1280, 720), cmds[1].Rect);
        host.Step();
        Assert.Equal(3, host.Runtime.Overlay.Commands.Count); // the list is refilled, not appended to
    }
}
