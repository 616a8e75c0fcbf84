/*
 * Checks the three ball slots of the game menu: selecting one, the marker over it, the cooldown
 * after a change, and the icons and names. Each test loads map 1 in a MapKit of its own, which
 * also resets the static GameManager state. ButtonBall and currentBall count slots from 0 while
 * the menu's fields count from 1, so ButtonBall(0) selects buttonBall1.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

public class BallSlotTests
{
    private static Button[] SlotButtons(MenuControl m) => new[]
    {
        m.buttonBall1!.GetComponent<Button>()!, m.buttonBall2!.GetComponent<Button>()!, m.buttonBall3!.GetComponent<Button>()!,
    };

    [Fact]
    public void Pressing_the_selected_slot_does_nothing()
    {
        using var kit = new MapKit(withBall: true).LoadMap(1);
        // The reset leaves currentBall at 0, so it is the map load that selects the middle slot;
        // the press below is on that same slot.
        Assert.Equal(1, GameManager.currentBall);

        kit.Menu.ButtonBall(1);
        kit.Host.Step();

        Assert.All(SlotButtons(kit.Menu), b => Assert.True(b.Interactable));
        Assert.Equal(0f, kit.Menu.changeBar!.FillAmount);
    }

    [Fact]
    public void Changing_slot_moves_the_marker_and_the_cooldown_empties_over_one_second_frozen_while_paused()
    {
        using var kit = new MapKit(withBall: true).LoadMap(1);
        Assert.Equal(kit.Menu.buttonBall2!.Transform.Position, kit.Menu.selected!.Transform.Position);

        kit.Menu.ButtonBall(0);
        Assert.Equal(0, GameManager.currentBall);
        Assert.Equal(kit.Menu.buttonBall1!.Transform.Position, kit.Menu.selected.Transform.Position);

        kit.Advance(0.25f);
        Assert.All(SlotButtons(kit.Menu), b => Assert.False(b.Interactable));
        // A quarter of the one-second cooldown is gone, which leaves 0.75; the margin of 0.01 is
        // one frame.
        Assert.InRange(kit.Menu.changeBar!.FillAmount, 0.74f, 0.76f);

        kit.Runtime.Time.TimeScale = 0f;
        // A hundred frames would be a full second, enough to end the cooldown if the pause did not
        // hold it. Advance can't be used here because it waits for game time.
        kit.Host.Step(100);
        Assert.InRange(kit.Menu.changeBar.FillAmount, 0.74f, 0.76f);
        Assert.All(SlotButtons(kit.Menu), b => Assert.False(b.Interactable));

        kit.Runtime.Time.TimeScale = 1f;
        // Brings the total to 0.95 s, leaving 0.05 on the bar and the buttons still locked; the
        // 0.06 s after that passes the end.
        kit.Advance(0.7f);
        Assert.InRange(kit.Menu.changeBar.FillAmount, 0.04f, 0.06f);
        Assert.All(SlotButtons(kit.Menu), b => Assert.False(b.Interactable));
        kit.Advance(0.06f);
        Assert.All(SlotButtons(kit.Menu), b => Assert.True(b.Interactable));
        Assert.Equal(0f, kit.Menu.changeBar.FillAmount);
    }

    [Fact]
    public void The_marker_is_drawn_over_the_selected_slot_button_in_any_window_shape()
    {
        using var kit = new MapKit(withBall: true);
        kit.Host.SetScreenSize(1280, 720);
        kit.LoadMap(1);
        UiRect[] slots = new[] { kit.Menu.buttonBall1!, kit.Menu.buttonBall2!, kit.Menu.buttonBall3! }
            .Select(b => b.GetComponent<UiRect>()!).ToArray();
        for (int i = 0; i < 3; i++)
        {
            slots[i].AnchorMin = slots[i].AnchorMax = slots[i].Pivot = new Vector2(0.5f, 0f);
            slots[i].AnchoredPosition = new Vector2(-160 + 160 * i, 24);
            slots[i].Size = new Vector2(150, 150);
        }
        // A slightly larger frame with the same anchors, starting somewhere else.
        UiRect marker = kit.Menu.selected!.AddComponent<UiRect>();
        marker.AnchorMin = marker.AnchorMax = marker.Pivot = new Vector2(0.5f, 0f);
        // Far from all three slots, so the check passes only if the menu moves the marker.
        marker.AnchoredPosition = new Vector2(300, 300);
        marker.Size = new Vector2(158, 158);

        kit.Menu.UpdateBallButton();
        // The frame is 8 taller than a slot and both hang from their bottom edge, so copying the
        // slot's position is not enough: the slot's centre is at 24 + 75 = 99, and the marker
        // needs y = 20 to put its own there (20 + 79).
        AssertOver(slots[1], marker);

        kit.Menu.ButtonBall(0);
        AssertOver(slots[0], marker);

        kit.Host.SetScreenSize(720, 1280);
        // No menu call comes between the resize and this check, so the marker's place has to hold
        // by itself in the new window shape.
        AssertOver(slots[0], marker);
        // Lets the cooldown of the previous change run out, so the next press is accepted.
        kit.Advance(1.1f);
        kit.Menu.ButtonBall(2);
        AssertOver(slots[2], marker);

        static void AssertOver(UiRect slot, UiRect marker)
        {
            Vector2 want = slot.GetScreenRect().Center, got = marker.GetScreenRect().Center;
            Assert.InRange(Vector2.Distance(want, got), 0f, 0.01f);
        }
    }

    [Fact]
    public void Slot_buttons_show_the_icons_and_names_of_the_slot_balls()
    {
        using var kit = new MapKit(stored: s => s.SetInt("OPT3", 7));
        // Set before LoadMap so that the icon is there when the menu fills its slots.
        kit.Spheres.spheres[7].icon = new Sprite("seven", new Texture("seven", 1, 1));
        kit.LoadMap(1);

        Assert.Equal("Ball 7", kit.Menu.textBall3!.Text);
        Assert.Same(kit.Spheres.spheres[7].icon, kit.Menu.iconBall3!.Sprite);
    }
}
