/*
 * Checks buying, placing and browsing balls by pressing the shop's buttons on a headless game,
 * then reading the outcome back from the widgets, the GameManager statics, the settings store and
 * the host's log. Each test builds its own ShopKit, which writes the starting coins and, if given,
 * the ownership string into the store before the game boots. The shop has to be opened before
 * anything on its card is pressed, because a press asserts that its button is on screen. A few
 * tests call the shop's or menu's methods directly, to reach them when no visible button would.
 */
using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

/// <summary>
/// The ball shop in map 1 of the shipped game, worked with the pointer on its real buttons. The shipped balls, in
/// order: BASKETBALL, BOWLING, BALLOON (100 each, owned at first), BEACH BALL 150, STONE 300, SOCCER 150, HI-TECH
/// 250, CHROME 250, ALIEN 400.
/// </summary>
public class ShopTests
{
    /// <summary>
    /// Relative to "MapRig/Menus/", which the press helper puts in front; a lookup by full name has
    /// to add that prefix itself.
    /// </summary>
    private const string Card = ShopKit.Panel + "Card/";

    // What the item shows: use button, buy button, coin symbol (1 shown, 0 hidden), the price label, the use
    // caption, and whether buy and use can be pressed.
    public static TheoryData<string, string, int, int, string> ItemStates => new()
    {
        { "not owned, enough coins", "1110000000", 150, 3, "011|150|-|10" },
        { "not owned, too few coins", "1110000000", 149, 3, "011|150|-|00" },
        { "owned, in no slot", "1111000000", 0, 3, "100|AVAILABLE|USE IT|01" },
        { "owned, in a slot", "1110000000", 0, 1, "100|AVAILABLE|IN USE|00" },
    };

    /// <summary>
    /// The expected string has four parts split at "|". In "011|150|-|10" the use button is hidden,
    /// buy button and coin symbol are shown, the price reads 150, "-" skips the caption, and buy
    /// can be pressed. The ownership strings hold one digit per ball by index, so "1111..." adds
    /// ball 3 to the first three.
    /// </summary>
    [Theory]
    [MemberData(nameof(ItemStates))]
    public void The_shown_ball_offers_buy_or_use_as_it_is_owned_and_placed(string name, string owned, int coins, int index, string expected)
    {
        using var kit = new ShopKit(coins, owned);
        kit.OpenShop();
        kit.BrowseTo(index);

        string[] parts = expected.Split('|');
        Assert.True((parts[0][0] == '1') == kit.Use.SceneObject.ActiveSelf, name + ": use button");
        Assert.True((parts[0][1] == '1') == kit.Buy.SceneObject.ActiveSelf, name + ": buy button");
        Assert.True((parts[0][2] == '1') == kit.Shop.imageCoin!.ActiveSelf, name + ": coin symbol");
        Assert.Equal(parts[1], kit.ItemPrice);
        if (parts[2] != "-") Assert.Equal(parts[2], kit.Shop.useText!.Text);
        // Whether a button can be pressed is compared only while it is shown, so the digit of a
        // hidden button in the last part has no effect.
        if (kit.Buy.SceneObject.ActiveSelf) Assert.True((parts[3][0] == '1') == kit.Buy.Interactable, name + ": buy can be pressed");
        if (kit.Use.SceneObject.ActiveSelf) Assert.True((parts[3][1] == '1') == kit.Use.Interactable, name + ": use can be pressed");
    }

    /// <summary>
    /// No ownership string is stored here, so the three owned balls and their slots come from the
    /// game's own defaults. The balance of 0 shows that they cost nothing.
    /// </summary>
    [Fact]
    public void First_opening_on_a_fresh_install_shows_the_first_three_balls_owned_and_in_use()
    {
        using var kit = new ShopKit(coins: 0);
        kit.OpenShop();
        for (int i = 0; i < 3; i++)
        {
            kit.BrowseTo(i);
            Assert.Equal(("AVAILABLE", "IN USE", false), (kit.ItemPrice, kit.Shop.useText!.Text, kit.Use.Interactable));
        }
        Assert.Equal(new[] { "BASKETBALL", "BOWLING", "BALLOON" },
            new[] { kit.Shop.slot1Text!.Text, kit.Shop.slot2Text!.Text, kit.Shop.slot3Text!.Text });
    }

    [Fact]
    public void Buying_with_enough_coins_pays_stores_the_balance_and_ownership_and_offers_the_ball_for_use()
    {
        using var kit = new ShopKit(coins: 200);
        kit.OpenShop();
        // Ball 3 costs 150, so the 200 coins cover it and 50 remain.
        kit.BrowseTo(3);
        Assert.True(kit.Buy.Interactable);

        kit.Press(Card + "ButtonBuy");

        Assert.Equal(50, GameManager.coins);
        // The fallback of -1 can't be mistaken for a balance, so a missing key fails the check.
        Assert.Equal(50, kit.Settings.GetInt("Coins", -1));
        Assert.Equal("111100000", kit.Settings.GetString("SPHERES", "none"));
        Assert.Equal(("AVAILABLE", "USE IT", true), (kit.ItemPrice, kit.Shop.useText!.Text, kit.Use.Interactable));
        Assert.False(kit.Buy.SceneObject.ActiveSelf);
        Assert.Equal("50", kit.Menu.textCoins!.Text);
        // Lines counts log lines by their start, so a count of 1 also rules out a sale logged
        // twice.
        Assert.Equal(1, kit.Lines("<<BUY>> 3 BEACH BALL 150"));
        Assert.Same(kit.Shop.soundBuy, kit.PanelSound.Clip);
        Assert.True(kit.PanelSound.IsPlaying);
    }

    /// <summary>
    /// One coin short of the price of 150. The button is still on screen, as the press helper
    /// demands, but it is not interactable.
    /// </summary>
    [Fact]
    public void With_too_few_coins_the_buy_button_takes_no_press()
    {
        using var kit = new ShopKit(coins: 149);
        kit.OpenShop();
        kit.BrowseTo(3);

        kit.Press(Card + "ButtonBuy");

        Assert.Equal(149, GameManager.coins);
        Assert.Equal(149, kit.Settings.GetInt("Coins", -1));
        // Getting the fallback "none" back means that no ownership string was written at all.
        Assert.Equal("none", kit.Settings.GetString("SPHERES", "none"));
        // The bare prefix would also match a refusal line, so a count of 0 shows that the press
        // never got as far as the shop's buy method.
        Assert.Equal(0, kit.Lines("<<BUY>>"));
        Assert.Equal("150", kit.ItemPrice);
    }

    /// <summary>
    /// The balance goes from 100 to 300 with ball 3 on show, and buying it for 150 leaves 150. No
    /// browsing happens in between, so the button can't owe its new state to the item being shown
    /// again.
    /// </summary>
    [Fact]
    public void Coins_gained_while_the_shop_is_open_enable_the_buy_button_at_once()
    {
        using var kit = new ShopKit(coins: 100);
        kit.OpenShop();
        kit.BrowseTo(3);
        Assert.False(kit.Buy.Interactable);

        DeveloperMode.Enabled = true;
        kit.Host.TapKey(Key.Equals); // the developer key that adds 200 coins
        kit.Host.Step();

        Assert.Equal(300, GameManager.coins);
        Assert.True(kit.Buy.Interactable, "the buy button follows the balance without browsing away and back");
        kit.Press(Card + "ButtonBuy");
        Assert.Equal(150, GameManager.coins);
        Assert.True(kit.Shop.spheres!.spheres[3].available);
    }

    /// <summary>
    /// Calling ButtonBuy directly goes past the hidden or disabled button, so the refusal has to
    /// come from the method itself. The coins, the store and the ownership flags must stay as the
    /// first, valid purchase left them.
    /// </summary>
    [Fact]
    public void A_buy_that_arrives_for_an_owned_or_unaffordable_ball_sells_nothing()
    {
        using var kit = new ShopKit(coins: 200);
        kit.OpenShop();
        kit.BrowseTo(3);
        kit.Press(Card + "ButtonBuy");
        Assert.Equal(50, GameManager.coins);

        // A second press of a stale buy button (the button is hidden now) and one for a ball the balance cannot cover.
        kit.Shop.ButtonBuy();
        kit.BrowseTo(4);
        kit.Shop.ButtonBuy();

        Assert.Equal(50, GameManager.coins);
        Assert.Equal(50, kit.Settings.GetInt("Coins", -1));
        Assert.Equal("111100000", kit.Settings.GetString("SPHERES", "none"));
        Assert.False(kit.Shop.spheres!.spheres[4].available);
        // The trailing space after the index limits the match to sales of ball 3; refusals begin
        // with "<<BUY>> refused" and are counted separately below.
        Assert.Equal(1, kit.Lines("<<BUY>> 3 "));
        Assert.Equal(1, kit.Lines("<<BUY>> refused: 3 BEACH BALL 150, already owned"));
        Assert.Equal(1, kit.Lines("<<BUY>> refused: 4 STONE 300, balance 50"));
    }

    [Fact]
    public void Browsing_wraps_round_both_ways_with_a_click_each_time()
    {
        using var kit = new ShopKit();
        kit.OpenShop();
        Assert.Equal("BASKETBALL", kit.ItemName);
        // PlayVersion is compared as a difference, because opening the shop has already played a
        // sound on this source. Two arrow presses must raise it by exactly 2.
        int plays = kit.PanelSound.PlayVersion;

        kit.Press(Card + "ButtonPrevious");
        Assert.Equal((8, "ALIEN"), (kit.Shop.index, kit.ItemName));
        Assert.Equal("400", kit.ItemPrice);
        kit.Press(Card + "ButtonNext");
        Assert.Equal((0, "BASKETBALL"), (kit.Shop.index, kit.ItemName));

        Assert.Equal(plays + 2, kit.PanelSound.PlayVersion);
        Assert.Same(kit.Shop.soundClick, kit.PanelSound.Clip);
    }

    /// <summary>
    /// With slots starting as 0, 1, 2, choosing slot index 1 and using ball 3 must give 0, 3, 2.
    /// The ball pushed out has the same index as the slot, which is why the slot number also serves
    /// to browse back to it.
    /// </summary>
    [Theory]
    [InlineData(0, "BASKETBALL")]
    [InlineData(1, "BOWLING")]
    [InlineData(2, "BALLOON")]
    public void Using_an_owned_ball_fills_the_chosen_slot_stores_all_three_and_frees_the_ball_it_replaces(int slot, string replaced)
    {
        using var kit = new ShopKit(ownedBalls: "1111000000");
        Sphere.Mode modeInPlay = kit.Runtime.FindFirst<Sphere>()!.mode;
        kit.OpenShop();
        // The buttons are named Slot1 to Slot3, while the shop's slot field counts from 0.
        kit.Press(Card + "Slot" + (slot + 1));
        Assert.Equal(slot, kit.Shop.slot);
        kit.BrowseTo(3);

        kit.Press(Card + "ButtonUse");

        int[] expected = { 0, 1, 2 };
        expected[slot] = 3;
        Assert.Equal(expected, new[] { GameManager.option1, GameManager.option2, GameManager.option3 });
        Assert.Equal(expected, new[] { kit.Settings.GetInt("OPT1", -1), kit.Settings.GetInt("OPT2", -1), kit.Settings.GetInt("OPT3", -1) });
        Label[] names = { kit.Shop.slot1Text!, kit.Shop.slot2Text!, kit.Shop.slot3Text! };
        Image[] icons = { kit.Shop.slot1Icon!, kit.Shop.slot2Icon!, kit.Shop.slot3Icon! };
        Assert.Equal("BEACH BALL", names[slot].Text);
        Assert.Same(kit.Shop.spheres!.spheres[3].icon, icons[slot].Sprite);
        Assert.Equal(("IN USE", false), (kit.Shop.useText!.Text, kit.Use.Interactable));
        Assert.Same(kit.Shop.soundUse, kit.PanelSound.Clip);

        // The ball that was in the slot is free to be used again.
        kit.BrowseTo(slot);
        Assert.Equal(replaced, kit.ItemName);
        Assert.Equal(("USE IT", true), (kit.Shop.useText!.Text, kit.Use.Interactable));
        Assert.False(kit.Shop.spheres.spheres[slot].selected);
        // The ball in play keeps its type until the player switches slots.
        Assert.Equal(modeInPlay, kit.Runtime.FindFirst<Sphere>()!.mode);
    }

    [Fact]
    public void The_back_button_closes_the_shop_onto_the_game_panel_with_the_new_slots()
    {
        using var kit = new ShopKit(ownedBalls: "1111000000");
        kit.OpenShop();
        kit.Press(Card + "Slot3");
        kit.BrowseTo(3);
        kit.Press(Card + "ButtonUse");
        Assert.Equal("BALLOON", kit.Menu.textBall3!.Text); // the in-game slot changes only on closing

        kit.Press(Card + "ButtonBack");

        Assert.False(kit.ShopOpen);
        Assert.True(kit.Menu.menuGame!.ActiveSelf);
        Assert.False(kit.Menu.menuStart!.ActiveSelf);
        Assert.True(kit.Menu.fadeWhite!.ActiveSelf);
        Assert.Equal("BEACH BALL", kit.Menu.textBall3.Text);
        Assert.Same(kit.Shop.spheres!.spheres[3].icon, kit.Menu.iconBall3!.Sprite);
    }

    /// <summary>
    /// The panel's own audio source falls silent when the panel closes, so the close sound is
    /// followed as a one-shot on the menu's source.
    /// </summary>
    [Fact]
    public void The_close_sound_plays_to_its_end_after_the_panel_has_closed()
    {
        using var kit = new ShopKit();
        kit.OpenShop();
        AudioClip close = kit.Shop.soundClose!;
        Assert.NotNull(close);

        kit.Press(Card + "ButtonBack");
        Assert.False(kit.ShopOpen);
        Assert.False(kit.PanelSound.IsPlaying);

        // The pointer's release frame already ran one frame of it; follow it to the end.
        float heard = 0f;
        int frames = 0;
        while (kit.MenuSound.OneShots.ToArray().Any(v => v.Clip == close))
        {
            // Holds the last position seen before the sound drops out of the list, which can be up
            // to one frame short of the end; the final check allows for that frame plus a small
            // rounding margin. If the sound never started, this stays 0.
            heard = kit.MenuSound.OneShots.ToArray().Single(v => v.Clip == close).Time;
            kit.Host.Step();
            // Stops an endless loop: at 60 frames a second the sound has to be over in under a
            // second.
            Assert.True(++frames < 60, "the close sound ends");
        }
        Assert.True(heard >= close.Length - kit.Host.FrameTime - 1e-4f, $"heard {heard} s of {close.Length} s");
    }

    [Fact]
    public void Reopening_keeps_the_ball_and_slot_last_shown_without_reading_again_or_the_opening_sound()
    {
        using var kit = new ShopKit();
        Assert.Equal(0, kit.Lines("<<LOAD>> : "));
        kit.OpenShop();
        Assert.Equal(1, kit.Lines("<<LOAD>> : "));
        Assert.Same(kit.Shop.soundMenu, kit.PanelSound.Clip);
        kit.BrowseTo(4);
        kit.Press(Card + "Slot3");
        kit.Press(Card + "ButtonBack");
        // Taken after closing, so an opening sound on the second visit would raise the count.
        int plays = kit.PanelSound.PlayVersion;

        // The start menu stays hidden after the shop closes; its shop button's operation opens the panel again.
        kit.Menu.MenuSpheres();
        kit.Host.Step(3);

        Assert.True(kit.ShopOpen);
        Assert.Equal(1, kit.Lines("<<LOAD>> : "));
        Assert.Equal(plays, kit.PanelSound.PlayVersion);
        Assert.Equal(("STONE", 2), (kit.ItemName, kit.Shop.slot));
        Assert.Equal(kit.Runtime.FindByName("MapRig/Menus/" + Card + "Slot3")!.Transform.Position, kit.Shop.selected!.Position);
    }

    /// <summary>
    /// The shop is never closed before the restart, so the purchase and the slot must be kept
    /// without the back button.
    /// </summary>
    [Fact]
    public void Bought_balls_and_slots_are_there_after_a_restart()
    {
        using var kit = new ShopKit(coins: 200);
        kit.OpenShop();
        kit.BrowseTo(3);
        kit.Press(Card + "ButtonBuy");
        kit.Press(Card + "Slot1");
        kit.Press(Card + "ButtonUse");

        kit.Restart();

        Assert.Equal("111100000", kit.Settings.GetString("SPHERES", "none"));
        Assert.Equal((3, 1, 2), (kit.Settings.GetInt("OPT1", -1), kit.Settings.GetInt("OPT2", -1), kit.Settings.GetInt("OPT3", -1)));
        // Read before the shop is opened again, so starting the game must be enough to restore the
        // slots and the balance.
        Assert.Equal((3, 1, 2), (GameManager.option1, GameManager.option2, GameManager.option3));
        Assert.Equal(50, GameManager.coins);
        Assert.Equal("BEACH BALL", kit.Menu.textBall1!.Text);

        kit.OpenShop();
        kit.BrowseTo(3);
        Assert.Equal(("AVAILABLE", "IN USE"), (kit.ItemPrice, kit.Shop.useText!.Text));
        // Ball 0 lost slot 1 to ball 3 but is still owned, so it is offered for use again.
        kit.BrowseTo(0);
        Assert.Equal(("AVAILABLE", "USE IT"), (kit.ItemPrice, kit.Shop.useText!.Text));
        Assert.Equal("BEACH BALL", kit.Shop.slot1Text!.Text);
    }
}
