using System.Numerics;
using Rollway.Engine;
using Rollway.Game.Tests.Menus;

namespace Rollway.Game.Tests.Core;

/// <summary>The coin balance stays between 0 and the largest balance on every path, and so does what is stored.</summary>
public sealed class CoinBalanceTests
{
    [Fact]
    public void Picking_up_coins_at_the_largest_balance_keeps_it_there_instead_of_wrapping()
    {
        using var map = new ShippedMapKit(storedCoins: int.MaxValue - 1);
        foreach (SceneObject coin in map.FirstCoins(3))
        {
            map.Ball.Transform.Position = coin.Transform.Position;
            map.Ball.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
            map.Host.Step(10);
        }
        Assert.Equal(int.MaxValue, GameManager.coins);
        Assert.Equal(int.MaxValue, map.StoredCoins);
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), map.Menu.textCoins!.Text);
    }

    [Theory]
    [InlineData(int.MaxValue - 1, 12, int.MaxValue)] // the finish bonus or the developer key past the top
    [InlineData(5, -10, 0)] // a spend larger than the balance
    [InlineData(0, int.MinValue, 0)]
    [InlineData(40, 2, 42)]
    public void A_change_of_the_balance_saturates(int coins, int change, int expected) =>
        Assert.Equal(expected, StoredProgress.CoinsAfter(coins, change));

    [Fact]
    public void A_stored_negative_balance_reads_as_none_with_a_log_line()
    {
        using var map = new ShippedMapKit(storedCoins: -2147483643);
        Assert.Equal(0, GameManager.coins);
        Assert.Contains("<CTRL> Stored coins -2147483643 is below zero; using 0", map.Kit.Log);
    }
}
