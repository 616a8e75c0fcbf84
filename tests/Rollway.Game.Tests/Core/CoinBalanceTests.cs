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

    [Theory]
    [InlineData(0, 12)]
    [InlineData(3, 3)]
    [InlineData(5, -3)] // lost balls beyond the four: the finish credits nothing for it
    [InlineData(715827888, -2147483652L)] // 3 x (4 - n) below the int range would wrap to a huge bonus
    [InlineData(int.MaxValue, -6442450929L)]
    [InlineData(int.MinValue, 6442450956L)]
    public void The_finish_bonus_is_held_inside_the_int_range(int ballsOut, long exact) =>
        Assert.Equal((int)Math.Clamp(exact, int.MinValue, int.MaxValue), MenuControl.CoinBonus(ballsOut));

    [Fact]
    public void Spending_the_lowest_int_does_not_wrap_into_a_spend_of_everything()
    {
        using var map = new ShippedMapKit(storedCoins: 5);
        GameManager.control!.UseCoins(int.MinValue);
        Assert.Equal(int.MaxValue, GameManager.coins);
        Assert.Equal(int.MaxValue, map.StoredCoins);
    }
}
