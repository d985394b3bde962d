/*
 * Runs the main menu on a store and a clock the test controls, and checks when the chance reward
 * is offered, what a pick pays and how its countdown reads. State passes through the store:
 * "DailyRewardTime" holds the cooldown's start as text and "MenuVisit" the visits so far, so both
 * are set before a MenuRun loads the menu. The host's simulated seconds drive the timers, while
 * the clock stays at the time given.
 */
using System.Globalization;
using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using Swerve.Game.Rewards;
using Xunit;

namespace Swerve.Game.Tests.Rewards;

/// <summary>The chance reward across runs, with a clock the test sets (the scene's cooldown is 1 h).</summary>
public class ChanceRewardTests
{
    const string Open = "Canvas/ChanceOpen", Waiting = "Canvas/ChanceWaiting";

    /// <summary>
    /// Formats with the culture current at the call, so in the culture test the same DateTime gives
    /// different text before and after the switch.
    /// </summary>
    static string Stamp(DateTime t) => t.ToString("G", CultureInfo.CurrentCulture);

    [Fact]
    public void The_first_visit_of_a_run_restarts_an_expired_cooldown_and_a_later_visit_offers_it()
    {
        var store = MenuRun.NewStore();
        var t0 = MenuRun.Noon;
        store.SetString("DailyRewardTime", Stamp(t0.AddHours(-3)));   // ran out while the game was closed
        store.SetInt("MenuVisit", 0);                                  // start-up of a new run

        var first = new MenuRun(store, t0);
        // Just over a second, so that the reward's one-second timer has ticked before the panels
        // are looked at.
        first.Host.RunSeconds(1.1f);
        Assert.False(first.Shown(Open));
        Assert.True(first.Shown(Waiting));
        Assert.Equal(Stamp(t0), store.GetString("DailyRewardTime"));

        // Shares the store with the first run, which moved the start to t0: two hours later the
        // one-hour cooldown has run out.
        var later = new MenuRun(store, t0.AddHours(2));                // second visit of the run, cooldown over
        later.Host.RunSeconds(1.1f);
        Assert.Equal(2, store.GetInt("MenuVisit"));
        Assert.True(later.Shown(Open));
        Assert.False(later.Shown(Waiting));
    }

    /// <summary>
    /// The remaining time is start + NumberOfHours - now. For (3, 10) the start is now - 1 h + 10
    /// s, so 2 h 10 s remain and the text is "2:0:10": hours and minutes are not padded, seconds
    /// are.
    /// </summary>
    [Theory]
    [InlineData(1, 5, "0:0:05")]
    [InlineData(3, 10, "2:0:10")]
    public void The_countdown_shows_hours_minutes_and_two_digit_seconds(int hours, int secondsLeftOverAnHourMultiple, string shown)
    {
        var store = MenuRun.NewStore();
        var now = MenuRun.Noon;
        // started (hours − 1) h ... so that the remaining time is (hours − 1) h 0 min s s
        store.SetString("DailyRewardTime", Stamp(now.AddHours(-1).AddSeconds(secondsLeftOverAnHourMultiple)));
        var m = new MenuRun(store, now, boot: false);
        m.Host.Boot("MainMenu");
        // Set after the boot, which creates the component, and before the first tick writes the
        // countdown.
        m.Get<ChanceRewardSystem>("Canvas").NumberOfHours = hours;
        m.Host.RunSeconds(1.05f);
        Assert.Equal(shown, m.Text("Canvas/ChanceWaiting/Countdown"));
    }

    [Fact]
    public void A_pick_offers_the_card_or_twice_it_for_a_video_and_restarts_the_cooldown()
    {
        var store = MenuRun.NewStore();
        // Makes this the second visit of the run; on a first visit the expired cooldown would
        // restart and there would be nothing to pick.
        store.SetInt("MenuVisit", 1);
        store.SetString("DailyRewardTime", Stamp(MenuRun.Noon.AddHours(-2)));
        store.SetInt("Coin", 7);
        var m = new MenuRun(store);
        m.Host.RunSeconds(2.1f);
        m.Click(Open);
        Assert.True(m.Shown("Canvas/ChancePanel/Frame/Cards"));
        Assert.False(m.Shown("MapElements"));
        m.Host.RunFrames(10);                                           // shuffling

        var card = m.Get<Button>("Canvas/ChancePanel/Frame/Cards/Card4");
        // Read from the card, not fixed in the test. With 50 on the card, the video brings the 7
        // coins to 7 + 2 * 50 = 107.
        var amount = int.Parse(m.Text("Canvas/ChancePanel/Frame/Cards/Card4/Amount"), CultureInfo.InvariantCulture);
        m.Click("Canvas/ChancePanel/Frame/Cards/Card4");
        m.Click("Canvas/ChancePanel/Frame/Cards/Card2");                // a second tap changes nothing
        Assert.False(m.Get<Button>("Canvas/ChancePanel/Frame/Cards/Card2").Interactable);
        m.Host.RunSeconds(1.3f);
        Assert.True(m.Shown("Canvas/ChancePanel/Frame/Result"));
        Assert.True(card.Interactable);
        Assert.Equal(amount.ToString(CultureInfo.InvariantCulture), m.Text("Canvas/ChancePanel/Frame/Result/Normal"));
        Assert.Equal((2 * amount).ToString(CultureInfo.InvariantCulture), m.Text("Canvas/ChancePanel/Frame/Result/Double/Video"));

        m.Click("Canvas/ChancePanel/Frame/Result/Double");
        m.WatchVideo();
        Assert.Equal(7 + 2 * amount, store.GetInt("Coin"));
        Assert.False(m.Shown("Canvas/ChancePanel"));
        Assert.True(m.Shown("MapElements"));
        Assert.True(m.Shown(Waiting));
        Assert.Equal(Stamp(MenuRun.Noon), store.GetString("DailyRewardTime"));
    }

    [Fact]
    public void A_start_written_in_another_culture_that_reads_as_a_later_date_counts_as_unreadable()
    {
        // The current culture stays with the thread after the test, so it is put back even when an
        // assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            var store = MenuRun.NewStore();
            var firstRun = new DateTime(2025, 2, 3, 10, 0, 0);
            CultureInfo.CurrentCulture = new CultureInfo("en-US");     // writes "2/3/2025 10:00:00 AM"
            new MenuRun(store, firstRun).Host.RunSeconds(1.1f);
            Assert.Equal(Stamp(firstRun), store.GetString("DailyRewardTime"));
            // Stops before the AM/PM mark, as the space in front of it differs between versions of
            // the culture data.
            Assert.StartsWith("2/3/2025 10:00:00", store.GetString("DailyRewardTime"));

            CultureInfo.CurrentCulture = new CultureInfo("en-GB");     // reads it as 2 March
            var secondRun = firstRun.AddHours(2);
            // Proves the text does parse, as 2 March, so the restart below comes from the date
            // lying after the clock's 3 February and not from a failed parse.
            Assert.True(DateTime.TryParse(store.GetString("DailyRewardTime"), CultureInfo.CurrentCulture, DateTimeStyles.None, out var misread));
            Assert.Equal(new DateTime(2025, 3, 2, 10, 0, 0), misread);
            // Rules out the first-visit restart, which would give the same new start for another
            // reason.
            store.SetInt("MenuVisit", 1);
            var m = new MenuRun(store, secondRun);
            Assert.Equal(Stamp(secondRun), store.GetString("DailyRewardTime"));
            Assert.Equal(secondRun.AddHours(1), m.Get<ChanceRewardSystem>("Canvas").CooldownEnd);
            m.Host.RunSeconds(1.05f);
            Assert.Equal("1:0:00", m.Text("Canvas/ChanceWaiting/Countdown"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
