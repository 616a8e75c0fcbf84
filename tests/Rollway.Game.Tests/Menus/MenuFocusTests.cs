/*
 * Works the menus by key and pad input and checks which button holds the focus, by its scene path,
 * and what pressing it does. The theories run one scenario twice, with the keyboard when pad is
 * false and through TapPad and PushDpad when it is true. After a panel opens, a frame is stepped
 * before its focus is read. MapListKit serves the tests that need a set number of maps,
 * ShippedMapKit those about losing, the shop, the start menu and the slots. GameManager and
 * DeveloperMode are static, so their values outlast a kit.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

/// <summary>
/// Every panel of the shipped map worked without the pointer, through the real map scene and the real input state:
/// the keyboard alone (arrows, Tab, Return, Space, Escape) and the pad alone (d-pad, south, east, north, start,
/// shoulders and west).
/// </summary>
public sealed class MenuFocusTests
{
    /// <summary>
    /// Takes two frames, one with the button down and one with it up. Without the second the button
    /// would still be held, and a following tap of it would not be a new press.
    /// </summary>
    private static void TapPad(HeadlessHost host, PadButton button)
    {
        host.Runtime.Input.SetPadButton(button, true);
        host.Step();
        host.Runtime.Input.SetPadButton(button, false);
        host.Step();
    }

    /// <summary>
    /// Pushes the d-pad for one frame and centres it for the next, so that two calls in a row are
    /// two steps of the focus. The stick stays at zero, which leaves the d-pad as the source of the
    /// movement.
    /// </summary>
    private static void PushDpad(HeadlessHost host, Vector2 dpad)
    {
        host.SetGamepad(Vector2.Zero, dpad);
        host.Step();
        host.SetGamepad(Vector2.Zero, Vector2.Zero);
        host.Step();
    }

    /// <summary>
    /// Positive Y is up, so two pushes of Down take the focus from RESUME to MAPS on the pause
    /// panel.
    /// </summary>
    private static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);

    /// <summary>
    /// Null when no button has the focus, which the tests use to show that a closed menu has given
    /// it up.
    /// </summary>
    private static string? Focused(HeadlessHost host) => host.Runtime.Ui.FocusedButton?.SceneObject.Path;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_finish_panel_starts_on_NEXT_and_Return_or_the_pads_south_button_opens_map_2(bool pad)
    {
        using var kit = new MapListKit(maps: 2);
        kit.FinishMap();
        // FinishMap returns as soon as the next-map button is on screen; the focus is read one
        // frame later.
        kit.Host.Step();
        Assert.Equal("MapRig/Menus/MenuFinished/Card/ButtonNextFinish", Focused(kit.Host));
        if (pad) TapPad(kit.Host, PadButton.South);
        else kit.Host.TapKey(Key.Return);
        kit.Host.Step();
        Assert.Equal(2, kit.ActiveScene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_then_the_maps_button_then_map_2_on_the_list(bool pad)
    {
        // The 1 for map 2 makes its entry open; a locked entry would leave the list open and map 1
        // running.
        using var kit = new MapListKit(maps: 2, stored: s => s.SetString("MAPS", "91"));
        kit.Host.Step();
        if (pad) TapPad(kit.Host, PadButton.Start);
        else kit.Host.TapKey(Key.Escape);
        Assert.True(MapListKit.IsOn(kit.Menu.menuPause));
        kit.Host.Step();
        Assert.Equal("MapRig/Menus/MenuPause/Card/ButtonResume", Focused(kit.Host));

        // MAPS is two steps below RESUME, where the pause panel puts the focus.
        for (int i = 0; i < 2; i++)
        {
            if (pad) PushDpad(kit.Host, Down);
            else kit.Host.TapKey(Key.Down);
        }
        Assert.Equal("MapRig/Menus/MenuPause/Card/ButtonMaps", Focused(kit.Host));
        if (pad) TapPad(kit.Host, PadButton.South);
        else kit.Host.TapKey(Key.Return);
        kit.Host.Step();
        Assert.True(MapListKit.IsOn(kit.Menu.menuMaps));

        // The list opens on the map being played; one step right is map 2.
        Assert.Same(kit.Entries[0].SceneObject.GetComponent<Button>(), kit.Runtime.Ui.FocusedButton);
        if (pad) PushDpad(kit.Host, Right);
        else kit.Host.TapKey(Key.Right);
        Assert.Same(kit.Entries[1].SceneObject.GetComponent<Button>(), kit.Runtime.Ui.FocusedButton);
        // Looks at the buttons' own flags as well, so the first entry must have let go when the
        // second took the focus.
        Assert.Single(kit.Entries, e => e.GetComponent<Button>()!.Focused);
        // Return opened the list and Space makes the choice, so the keyboard case covers both
        // confirm keys.
        if (pad) TapPad(kit.Host, PadButton.South);
        else kit.Host.TapKey(Key.Space);
        kit.Host.Step(3);
        Assert.Equal(2, kit.ActiveScene);
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_from_the_map_list_returns_to_pause_and_back_from_pause_resumes_without_pausing_again(bool pad)
    {
        using var kit = new MapListKit(maps: 2);
        kit.Host.Step();
        // The way to the list goes by keyboard in both cases; the pad takes over for the two steps
        // back, which are what is compared here.
        kit.Host.TapKey(Key.Escape);
        kit.Host.Step();
        kit.Host.TapKey(Key.Down);
        kit.Host.TapKey(Key.Down);
        kit.Host.TapKey(Key.Return);
        kit.Host.Step();
        Assert.True(MapListKit.IsOn(kit.Menu.menuMaps));

        if (pad) TapPad(kit.Host, PadButton.East);
        else kit.Host.TapKey(Key.Escape);
        Assert.True(MapListKit.IsOn(kit.Menu.menuPause));
        Assert.False(MapListKit.IsOn(kit.Menu.menuMaps));
        kit.Host.Step();
        Assert.Equal("MapRig/Menus/MenuPause/Card/ButtonResume", Focused(kit.Host));

        if (pad) TapPad(kit.Host, PadButton.East);
        else kit.Host.TapKey(Key.Escape);
        // Escape also opens the pause menu during play, so the press that closes it must not be
        // taken a second time. The extra frames would reveal a menu that came straight back.
        kit.Host.Step(2);
        Assert.False(MapListKit.IsOn(kit.Menu.menuPause));
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
        Assert.Null(kit.Runtime.Ui.FocusedButton);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lose_panel_starts_on_RETRY_and_pressing_it_plays_the_map_again(bool pad)
    {
        using var kit = new ShippedMapKit(storedCoins: 50);
        kit.LoseFourBalls();
        kit.Host.Step();
        Assert.True(ShippedMapKit.IsOn(kit.Menu.menuLose));
        Assert.Equal("MapRig/Menus/MenuLose/Card/ButtonRetry", Focused(kit.Host));
        // SKIP is one step right (interactable with 50 coins), and back.
        if (pad) { PushDpad(kit.Host, Right); PushDpad(kit.Host, Left); }
        else { kit.Host.TapKey(Key.Right); kit.Host.TapKey(Key.Left); }
        Assert.Equal("MapRig/Menus/MenuLose/Card/ButtonRetry", Focused(kit.Host));

        // Kept to compare with the controller after the press: a new instance shows that the map
        // was loaded again, which the scene index alone, 1 before and after, could not.
        ControlBalls before = kit.Runtime.FindFirst<ControlBalls>()!;
        if (pad) TapPad(kit.Host, PadButton.South);
        else kit.Host.TapKey(Key.Return);
        kit.Host.Step();
        Assert.NotSame(before, kit.Runtime.FindFirst<ControlBalls>());
        Assert.Equal(0, GameManager.ballsOut);
        Assert.Equal(1, kit.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void On_the_start_menu_the_arrows_steer_and_only_Tab_reaches_its_buttons()
    {
        using var kit = new ShippedMapKit();
        kit.Host.Step();
        Assert.True(ShippedMapKit.IsOn(kit.Menu.menuStart));
        Assert.Null(kit.Runtime.Ui.FocusedButton);
        // With no focus Return has nothing to press, so the start menu stays up.
        kit.Host.TapKey(Key.Return);
        Assert.Null(kit.Runtime.Ui.FocusedButton);
        Assert.True(ShippedMapKit.IsOn(kit.Menu.menuStart));

        kit.Host.TapKey(Key.Tab);
        Assert.Equal("MapRig/Menus/MenuStart/ButtonShop", Focused(kit.Host));
        kit.Host.TapKey(Key.Tab);
        Assert.Equal("MapRig/Menus/MenuStart/ButtonMaps", Focused(kit.Host));

        // Holding an arrow steers the ball as before, which takes the start menu away with its focus.
        Vector3 start = kit.Ball.Transform.Position;
        // Held for 60 frames instead of tapped, to give the ball time to roll more than half a
        // unit. MAPS has the focus when the key goes down, so this also shows that the arrow goes
        // to the ball even then.
        kit.Host.KeyDown(Key.Up);
        kit.Host.Step(60);
        kit.Host.KeyUp(Key.Up);
        Assert.False(ShippedMapKit.IsOn(kit.Menu.menuStart));
        Assert.True(Vector3.Distance(start, kit.Ball.Transform.Position) > 0.5f, "the ball rolled");
        Assert.Null(kit.Runtime.Ui.FocusedButton);
    }

    [Fact]
    public void With_the_pad_alone_the_shop_opens_from_the_start_menu_and_buys_and_uses_a_ball()
    {
        using var kit = new ShippedMapKit(storedCoins: 5000);
        kit.Host.Step();
        // North does on the pad what Tab does on the keyboard: it brings the focus to the first
        // button of the start menu.
        TapPad(kit.Host, PadButton.North);
        Assert.Equal("MapRig/Menus/MenuStart/ButtonShop", Focused(kit.Host));
        TapPad(kit.Host, PadButton.South);
        kit.Host.Step();
        Assert.True(ShippedMapKit.IsOn(kit.Menu.menuSpheres));
        Assert.Equal("MapRig/Menus/MenuSpheres/Card/ButtonNext", Focused(kit.Host));

        MenuSpheres shop = kit.Runtime.FindFirst<MenuSpheres>()!;
        // South presses NEXT, which holds the focus, and so pages through the balls until one with
        // BUY shows. The limit of twelve presses ends the search, and the assertion after it
        // reports a failure.
        for (int i = 0; i < 12 && !shop.buttonBuy!.SceneObject.ActiveInHierarchy; i++) TapPad(kit.Host, PadButton.South);
        Assert.True(shop.buttonBuy!.SceneObject.ActiveInHierarchy, "an unowned ball is shown");
        // Both values are noted before the purchase: the coins must drop, and option1 must hold
        // this index after USE.
        int coins = GameManager.coins;
        int item = shop.index;

        // Down to the slots, down to BACK, left to BUY.
        PushDpad(kit.Host, Down);
        PushDpad(kit.Host, Down);
        Assert.Equal("MapRig/Menus/MenuSpheres/Card/ButtonBack", Focused(kit.Host));
        PushDpad(kit.Host, Left);
        Assert.Equal("MapRig/Menus/MenuSpheres/Card/ButtonBuy", Focused(kit.Host));
        TapPad(kit.Host, PadButton.South);
        Assert.True(GameManager.coins < coins, "the ball was bought");

        // USE takes BUY's place, and the focus stays there.
        Assert.Equal("MapRig/Menus/MenuSpheres/Card/ButtonUse", Focused(kit.Host));
        TapPad(kit.Host, PadButton.South);
        Assert.Equal(item, GameManager.option1);

        // East closes the shop onto the game menu, not the start menu it was opened from.
        TapPad(kit.Host, PadButton.East);
        kit.Host.Step();
        Assert.False(ShippedMapKit.IsOn(kit.Menu.menuSpheres));
        Assert.True(ShippedMapKit.IsOn(kit.Menu.menuGame));
    }

    [Fact]
    public void With_the_developer_keys_Return_still_reloads_the_map_and_Space_presses_the_focus()
    {
        using var kit = new ShippedMapKit();
        // The switch is static and would carry over into later tests, so the finally block turns
        // it off even when an assertion fails.
        DeveloperMode.Enabled = true;
        try
        {
            kit.Host.Step();
            kit.Host.TapKey(Key.Escape);
            kit.Host.Step();
            // The pause panel has its focus on RESUME, so Space closes it and time runs again.
            kit.Host.TapKey(Key.Space);
            Assert.False(ShippedMapKit.IsOn(kit.Menu.menuPause));
            Assert.Equal(1f, kit.Runtime.Time.TimeScale);

            // Counted after the resume, so that a difference of exactly one comes from the Return
            // press on the reopened pause panel.
            int loads = kit.Runtime.Scenes.LoadCount;
            kit.Host.TapKey(Key.Escape);
            kit.Host.Step();
            kit.Host.TapKey(Key.Return);
            kit.Host.Step();
            Assert.Equal(loads + 1, kit.Runtime.Scenes.LoadCount);
        }
        finally
        {
            DeveloperMode.Enabled = false;
        }
    }

    [Fact]
    public void The_pads_start_button_pauses_and_resumes_and_its_shoulders_and_west_button_press_the_slots()
    {
        using var kit = new ShippedMapKit();
        kit.Host.Step();
        // The same button works both ways: the first press sets the time scale to 0, the second
        // sets it back to 1 and closes the panel.
        TapPad(kit.Host, PadButton.Start);
        Assert.Equal(0f, kit.Runtime.Time.TimeScale);
        TapPad(kit.Host, PadButton.Start);
        Assert.Equal(1f, kit.Runtime.Time.TimeScale);
        Assert.False(ShippedMapKit.IsOn(kit.Menu.menuPause));

        // The balloon (slot 3) floats off a level start within seconds and a lost ball comes back in slot 2, so
        // the balloon's press comes just before the last.
        (PadButton Button, int Slot)[] presses = [(PadButton.LeftShoulder, 0), (PadButton.RightShoulder, 2), (PadButton.West, 1)];
        // The second and third presses ask for a slot other than the current one, 2 after 0 and 1
        // after 2, so an ignored press would leave the old number and fail.
        foreach ((PadButton button, int slot) in presses)
        {
            kit.Kit.Advance(1.2f); // past the change cooldown
            TapPad(kit.Host, button);
            Assert.Equal(slot, GameManager.currentBall);
        }
    }
}
