using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.UI;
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
        Assert.Contains(amount.ToString(CultureInfo.InvariantCulture), m.World.Log.Lines);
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

    // The picture of a day's prize must stand out from its tile whatever the tile shows (claimed,
    // due, later): the car days' orange star used to vanish into the orange of a due day.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void Every_prize_picture_stands_out_from_its_day_tile(int dueDay)
    {
        var m = Due(dueDay - 1);
        for (int day = 1; day <= 7; day++)
        {
            string tile = $"Canvas/DailyRewardCanvas/Card/Day{day}";
            var back = m.Obj(tile).GetComponent<Image>()!.Color;
            var picture = m.Obj(tile + "/Picture").GetComponent<Image>()!.Color;
            double difference = ColourDifference(picture, back);
            Assert.True(difference >= 20, $"day {day} (due day {dueDay}): picture {picture} on tile {back} differs by {difference:F1}");
        }
    }

    /// <summary>The distance of two colours in CIE L*a*b* (1976): about 2 is just told apart side by side.</summary>
    static double ColourDifference(Color a, Color b)
    {
        static (double L, double A, double B) Lab(Color c)
        {
            static double Linear(float u) => u <= 0.04045 ? u / 12.92 : Math.Pow((u + 0.055) / 1.055, 2.4);
            static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
            double r = Linear(c.R), g = Linear(c.G), bl = Linear(c.B);
            double x = (0.4124 * r + 0.3576 * g + 0.1805 * bl) / 0.95047, y = 0.2126 * r + 0.7152 * g + 0.0722 * bl, z = (0.0193 * r + 0.1192 * g + 0.9505 * bl) / 1.08883;
            return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
        }
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }
}
