using Swerve.Game.State;
using Xunit;

namespace Swerve.Game.Tests.Rewards;

/// <summary>Dates at the ends of the calendar (a clock set to the year 9999 or to year 1, a
/// "DebugTime" of two billion days either way) stop there: the menu's timers and the daily calendar
/// run on without an exception.</summary>
public class DateLimitTests
{
    public static TheoryData<string, DateTime, int> Ends => new()
    {
        { "the clock at the last second", new DateTime(9999, 12, 31, 23, 59, 59, DateTimeKind.Local), 0 },
        { "the clock at the first moment", new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Local), 0 },
        { "DebugTime at the largest count", MenuRun.Noon, int.MaxValue },
        { "DebugTime at the smallest count", MenuRun.Noon, int.MinValue },
        { "the clock at the end and DebugTime beyond it", new DateTime(9999, 12, 31, 23, 59, 59, DateTimeKind.Local), 1 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_menu_runs_on_at_the_ends_of_the_calendar(string why, DateTime now, int debugDays)
    {
        var m = new MenuRun(now: now, prepare: s =>
        {
            s.SetInt("DebugTime", debugDays);
            s.SetString("DailyRewardTime", "");
            s.SetString("LastRewardTime", "");
        });
        m.Host.RunSeconds(2.5f);     // the chance reward's timer ticks every second
        if (m.Shown("Canvas/DailyRewardCanvas")) m.Click("Canvas/DailyRewardCanvas/Card/Claim");
        m.Host.RunSeconds(1.5f);
        Assert.True(m.World.Log.Lines.All(l => !l.StartsWith("error", StringComparison.Ordinal)), why + ": " + string.Join("\n", m.World.Log.Lines));
    }

    [Theory]
    [InlineData(9999, 12, 31, 1, 9999, 12, 31)]
    [InlineData(9999, 12, 30, 1, 9999, 12, 31)]
    [InlineData(2025, 2, 3, int.MaxValue, 9999, 12, 31)]
    [InlineData(2025, 2, 3, int.MinValue, 1, 1, 1)]
    [InlineData(2025, 2, 3, -2, 2025, 2, 1)]
    public void Whole_days_stop_at_the_calendar_ends(int y, int mo, int d, int days, int ey, int emo, int ed) =>
        Assert.Equal(new DateTime(ey, emo, ed), ClampedDates.AddDays(new DateTime(y, mo, d), days).Date);
}
