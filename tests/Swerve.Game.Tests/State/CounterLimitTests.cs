/*
 * Tests that counters stop at the ends of the int range instead of wrapping round. The first test
 * calls StoreCounters.Saturating directly; the others start a counter at or just below
 * int.MaxValue and drive a real race, shop purchase or calendar claim, then read the store. The
 * purchase test also holds that a buy with no room for the item leaves the coins alone.
 */
using Swerve.Game.Rewards;
using Swerve.Game.State;
using Swerve.Game.Tests.Race;
using Xunit;

namespace Swerve.Game.Tests.State;

/// <summary>Counters near the 32-bit limit stop there: a rich player's balance never turns negative.</summary>
public class CounterLimitTests
{
    /// <summary>
    /// The last two rows do not saturate: int.MaxValue plus int.MinValue is -1, which fits, so
    /// large operands alone must not trigger the limit.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 7, 100, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(5, -7, -2)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    public void Saturating_addition_stops_at_the_limits(int a, int b, int sum) =>
        Assert.Equal(sum, StoreCounters.Saturating(a, b));

    [Fact]
    public void A_race_win_and_its_rank_points_stop_at_the_limit()
    {
        var store = RaceRun.Installed();
        store.SetInt("Coin", int.MaxValue - 40);    // the win pays 100, the pickups more
        store.SetInt("Rank", int.MaxValue - 3);
        var run = RaceRun.Map("Map-01", store);
        run.Press("ItemsMenu/Card/Race");
        Assert.True(run.DriveToEnd());
        run.Seconds(4f);                             // the rank reward counts up
        Assert.Equal(int.MaxValue, store.GetInt("Coin"));
        Assert.Equal(int.MaxValue, store.GetInt("Rank"));
        Assert.Equal(1, store.GetInt("CurrentMap"));
    }

    [Theory]
    [InlineData("Shield", 500)]
    [InlineData("SlowMo", 500)]
    [InlineData("Shield", int.MaxValue)]
    [InlineData("SlowMo", int.MaxValue)]
    public void A_shop_purchase_at_the_limit_keeps_the_stock_there_and_takes_no_coins(string item, int coins)
    {
        var m = new MenuRun(prepare: s => { s.SetInt("Coin", coins); s.SetInt(item, int.MaxValue); });
        m.Click("Canvas/TopBar/" + item + "Pill/Plus");
        // Several clicks in a row, so that a repeated purchase is held to the same rule as the
        // first.
        for (int i = 0; i < 5; i++) m.Click("Canvas/Shop" + item + "/Card/Buy");
        m.Host.Step();
        Assert.Equal(int.MaxValue, m.Store.GetInt(item));
        Assert.Equal(coins, m.Store.GetInt("Coin"));   // a buy that cannot add what it sells takes nothing
    }

    [Fact]
    public void A_calendar_prize_at_the_limit_keeps_the_balance_there()
    {
        // The store is dated one day before the menu's noon with no reward taken yet, so the
        // calendar has a prize to claim. Coins start one below the limit, and LastReward must
        // still advance to 1 although the balance cannot take the whole prize.
        var store = MenuRun.NewStore(MenuRun.Noon.AddDays(-1));
        store.SetInt("LastReward", 0);
        store.SetInt("Coin", int.MaxValue - 1);
        var m = new MenuRun(store);
        m.Click("Canvas/DailyRewardCanvas/Card/Claim");
        Assert.Equal(int.MaxValue, store.GetInt("Coin"));
        Assert.Equal(1, store.GetInt("LastReward"));
        Assert.NotNull(DailyCalendar.Instance(m.World));
    }
}
