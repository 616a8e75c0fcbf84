using Rollway.Engine;

namespace Rollway.Game.Tests.Menus;

/// <summary>
/// The coin label on the shipped map 1: coins picked up by rolling the ball through them while the coin panel is
/// hidden, then the panel shown by each path a player takes. Whichever path shows it, it shows the balance of now.
/// </summary>
public class CoinLabelTests
{
    public enum ShownBy { LosingFourBalls, Pausing, Finishing }

    [Theory]
    [InlineData(ShownBy.LosingFourBalls)]
    [InlineData(ShownBy.Pausing)]
    [InlineData(ShownBy.Finishing)]
    public void Coins_picked_up_while_the_panel_is_hidden_show_the_next_time_it_shows(ShownBy path)
    {
        using var map = new ShippedMapKit(storedCoins: 17);
        Assert.Equal("17", map.CoinLabel);

        map.RollThroughCoins(3, atPickUp: n =>
        {
            // The pilot steers with the joystick, so the start menu and the coin panel have gone; the pick-up
            // still shows as a coin flying into the ball with its effect (and sound).
            Assert.False(ShippedMapKit.IsOn(map.Menu.menuCoins), "the coin panel is hidden in play");
            Assert.True(map.PoolCopiesOn(p => p.FxCoin) > 0, "the coin effect plays at pick-up " + n);
            Assert.Contains(map.Runtime.FindAllWithTag("Coin"), c => c.GetComponent<Coin>()!.IsCollected);
        });
        int picked = GameManager.coins - 17;
        Assert.Equal(17 + picked, map.StoredCoins);

        switch (path)
        {
            case ShownBy.LosingFourBalls:
                map.LoseFourBalls();
                Assert.True(ShippedMapKit.IsOn(map.Menu.menuLose));
                break;
            case ShownBy.Pausing:
                map.Host.TapKey(Key.Escape);
                Assert.True(ShippedMapKit.IsOn(map.Menu.menuPause));
                break;
            case ShownBy.Finishing:
                map.SendBallIntoFinish();
                map.StepUntil(() => ShippedMapKit.IsOn(map.Menu.buttonNextFinish), 5f, "the finish sequence ended");
                Assert.Equal(17 + picked + MenuControl.CoinBonus(0), GameManager.coins);
                break;
        }

        Assert.True(ShippedMapKit.IsOn(map.Menu.menuCoins), "the coin panel shows");
        Assert.Equal(map.StoredCoins, GameManager.coins);
        Assert.Equal(GameManager.coins.ToString(), map.CoinLabel);
    }

    [Fact]
    public void A_coin_panel_on_screen_counts_each_pick_up_at_once()
    {
        // In the swipe scheme the ball never closes the start menu, so its coin panel stays through play.
        using var map = new ShippedMapKit(storedCoins: 5, swipeScheme: true);

        foreach (SceneObject coin in map.FirstCoins(3))
        {
            map.PickUpCoin(coin);
            Assert.True(ShippedMapKit.IsOn(map.Menu.menuCoins), "the coin panel is on screen");
            Assert.Equal(GameManager.coins.ToString(), map.CoinLabel);
            Assert.Equal(GameManager.coins, map.StoredCoins);
        }
        Assert.Equal("8", map.CoinLabel);
    }

    [Fact]
    public void The_developer_coin_key_and_a_purchase_show_on_the_panel_at_once()
    {
        using var map = new ShippedMapKit(storedCoins: 90);
        DeveloperMode.Enabled = true;

        map.Host.TapKey(Key.Equals);
        Assert.Equal(290, GameManager.coins);
        Assert.Equal("290", map.CoinLabel);
        Assert.Equal(290, map.StoredCoins);

        // The shop opens from the start menu; ball 3 is the first one not owned on a fresh install.
        map.PressButton("MenuStart/ButtonShop");
        Assert.True(ShippedMapKit.IsOn(map.Menu.menuSpheres));
        MenuSpheres shop = map.Kit.One<MenuSpheres>();
        for (int i = 0; i < 3; i++) map.PressButton("MenuSpheres/Card/ButtonNext");
        int price = shop.spheres!.spheres[3].price;
        map.PressButton("MenuSpheres/Card/ButtonBuy");

        Assert.Equal(290 - price, GameManager.coins);
        Assert.Equal(GameManager.coins, map.StoredCoins);
        Assert.Equal(GameManager.coins.ToString(), map.CoinLabel);
    }
}
