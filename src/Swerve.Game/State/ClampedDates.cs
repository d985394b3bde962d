namespace Swerve.Game.State;

/// <summary>Date arithmetic that stops at the ends of the calendar instead of throwing: a clock set
/// to 31 December 9999 or a "DebugTime" of two billion days gives the last (or first) moment a
/// date can hold, as the counters stop at their limits.</summary>
public static class ClampedDates
{
    /// <summary><paramref name="t"/> + <paramref name="by"/>, kept within <see cref="DateTime.MinValue"/>
    /// and <see cref="DateTime.MaxValue"/> (the kind of <paramref name="t"/> is kept).</summary>
    public static DateTime Add(DateTime t, TimeSpan by)
    {
        long ticks = t.Ticks, add = by.Ticks, max = DateTime.MaxValue.Ticks;
        long sum = add >= 0 ? (add > max - ticks ? max : ticks + add) : Math.Max(0, ticks + add);
        return new DateTime(sum, t.Kind);
    }

    // More days than any date is from any other: a count beyond it ends at the calendar's end the same.
    const int CalendarDays = 3_700_000;

    /// <summary><paramref name="t"/> moved by <paramref name="days"/> whole days, within the calendar.</summary>
    public static DateTime AddDays(DateTime t, int days) =>
        Add(t, new TimeSpan(Math.Clamp(days, -CalendarDays, CalendarDays) * TimeSpan.TicksPerDay));

    /// <summary><paramref name="d"/> moved by <paramref name="days"/> days, within the calendar.</summary>
    public static DateOnly AddDays(DateOnly d, int days) =>
        DateOnly.FromDayNumber((int)Math.Clamp((long)d.DayNumber + days, DateOnly.MinValue.DayNumber, DateOnly.MaxValue.DayNumber));
}
