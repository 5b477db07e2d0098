using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Game.Tests.State;

public class CoinBalanceTests
{
    [Theory]
    [InlineData(2_147_483_600, 450, int.MaxValue)] // a level completed near the top stops there instead of wrapping
    [InlineData(int.MaxValue, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-2_147_483_156, 450, 450)] // a balance wrapped by an older version counts as nothing
    [InlineData(100, -500, 0)] // a negative reward from the scene data cannot push it below zero
    [InlineData(100, int.MinValue, 0)]
    [InlineData(1000, 450, 1450)]
    public void Coin_sums_saturate_and_never_make_the_balance_negative(int stored, int amount, int expected)
    {
        using var host = new HeadlessHost();
        PrefStore.SetInt(PrefKeys.TotalCash, stored);
        Assert.True(CoinBalance.Current >= 0);
        Assert.Equal(expected, CoinBalance.Add(amount));
        Assert.Equal(expected, PrefStore.GetInt(PrefKeys.TotalCash));
    }

    [Theory]
    [InlineData(500, 500, 0)]
    [InlineData(10, int.MinValue, int.MaxValue)] // a nonsense negative price adds, and stops at the top
    [InlineData(300, 500, 0)]
    public void Spending_never_goes_below_zero(int stored, int price, int expected)
    {
        using var host = new HeadlessHost();
        PrefStore.SetInt(PrefKeys.TotalCash, stored);
        Assert.Equal(expected, CoinBalance.Spend(price));
    }
}
