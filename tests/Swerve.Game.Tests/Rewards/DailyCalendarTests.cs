using Swerve.Game.Rewards;
using Xunit;

namespace Swerve.Game.Tests.Rewards;

/// <summary>The daily calendar: one claim a day, the row and its prizes.</summary>
public class DailyCalendarTests
{
    static DateTime Day(int n) => MenuRun.Noon.AddDays(n);

    static MenuRun Due(int lastClaimedDay, Action<MenuRun>? before = null)
    {
        var store = MenuRun.NewStore(Day(-1));             // the last claim was yesterday
        store.SetInt("LastReward", lastClaimedDay);
        return new MenuRun(store);
    }

    [Theory]
    [InlineData(1, "Coin", 150, "")]
    [InlineData(2, "Shield", 2, "")]
    [InlineData(3, "SlowMo", 2, "")]
    [InlineData(4, "Coin", 250, "DailyCar01")]
    [InlineData(5, "Coin", 300, "")]                         // "Coin": paid by the hook
    [InlineData(6, "Shield", 3, "")]                         // "Shield": paid by the hook
    [InlineData(7, "Coin", 500, "DailyCar02")]
    public void Each_day_pays_its_prize_once(int day, string key, int amount, string carKey)
    {
        var m = Due(day - 1);
        var cal = DailyCalendar.Instance(m.World)!;
        Assert.True(m.Shown("Canvas/DailyRewardCanvas"));     // opened by itself: a prize is due
        Assert.False(m.Shown("MapElements"));
        Assert.Equal(day, cal.NextDay);
        m.Click("Canvas/DailyRewardCanvas/Card/Claim");
        Assert.Equal(amount, m.Store.GetInt(key));
        if (carKey != "") Assert.Equal(1, m.Store.GetInt(carKey));
        Assert.True(m.Shown("Canvas/DailyRewardCanvas/Card/PrizePanel"));
        Assert.Equal(amount + " ", m.Text("Canvas/DailyRewardCanvas/Card/PrizePanel/Amount"));
        Assert.Contains(amount.ToString(), m.World.Log.Lines);
        cal.ClaimBtn();                                        // once a day
        Assert.Equal(amount, m.Store.GetInt(key));
        Assert.Equal(day, m.Store.GetInt("LastReward"));
    }

    [Fact]
    public void Missed_days_lose_nothing_and_the_row_starts_again_after_its_last_day()
    {
        var store = MenuRun.NewStore(Day(-5));                 // last claim five days ago, on day 2
        store.SetInt("LastReward", 2);
        var m = new MenuRun(store);
        Assert.Equal(3, DailyCalendar.Instance(m.World)!.NextDay);

        var done = MenuRun.NewStore(Day(-1));
        done.SetInt("LastReward", 7);
        var again = new MenuRun(done);
        Assert.Equal(1, DailyCalendar.Instance(again.World)!.NextDay);
        again.Click("Canvas/DailyRewardCanvas/Card/Claim");
        Assert.Equal(150, done.GetInt("Coin"));

        var today = new MenuRun(MenuRun.NewStore());          // claimed today: the calendar stays closed
        Assert.False(today.Shown("Canvas/DailyRewardCanvas"));
        Assert.False(DailyCalendar.Instance(today.World)!.IsDue);
        today.Clock.Now = Day(1);
        Assert.True(DailyCalendar.Instance(today.World)!.IsDue);
    }

    [Fact]
    public void A_clock_set_back_after_a_claim_pays_nothing_more_on_the_same_real_day()
    {
        var m = Due(0);
        var cal = DailyCalendar.Instance(m.World)!;
        cal.ClaimBtn();                                        // claimed today (Day 0)
        Assert.Equal(150, m.Store.GetInt("Coin"));

        m.Clock.Now = Day(-3);                                 // the clock goes back three days
        Assert.False(cal.IsDue);
        m.Host.Step();
        Assert.Equal(Day(0).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), m.Store.GetString("LastRewardTime"));   // not moved back

        m.Clock.Now = Day(0);                                  // and is put right the same day
        Assert.False(cal.IsDue);
        cal.ClaimBtn();
        Assert.Equal(150, m.Store.GetInt("Coin"));
        m.Clock.Now = Day(1);
        Assert.True(cal.IsDue);
    }

    [Fact]
    public void Units_outside_the_table_and_the_hook_while_hidden_pay_nothing()
    {
        var m = Due(0);
        var cal = DailyCalendar.Instance(m.World)!;
        cal.Prizes[0] = new DailyPrize { Unit = "SlowMo", Amount = 5 };
        cal.Prizes[1] = new DailyPrize { Unit = "Coin", Amount = 40 };
        cal.Prizes[2] = new DailyPrize { Unit = "Coins", Amount = 0 };
        cal.ClaimBtn();
        Assert.Equal(0, m.Store.GetInt("SlowMo"));

        m.Obj("DailyRewards").SetActive(false);                // the hook unsubscribes
        m.Clock.Now = Day(1);
        cal.ClaimBtn();
        Assert.Equal(0, m.Store.GetInt("Coin"));
        Assert.Equal(2, m.Store.GetInt("LastReward"));

        m.Obj("DailyRewards").SetActive(true);
        m.Clock.Now = Day(2);
        cal.ClaimBtn();
        Assert.Equal("", m.Text("Canvas/DailyRewardCanvas/Card/PrizePanel/Amount"));
    }
}
