using Swerve.Engine.Core;
using Swerve.Engine.Services;
using Swerve.Engine.Storage;

namespace Swerve.Game.State;

/// <summary>
/// The game's day: the clock's date moved by the store's "DebugTime" days (the development setting
/// that moves the calendar). The calendar, the records' and runs' dates, the statistics and the
/// daily challenge all count days from here, so moving the time moves them together.
/// </summary>
public static class GameDays
{
    /// <summary>Today in the player's time zone, moved by "DebugTime" (midnight, the clock's kind).</summary>
    public static DateTime Local(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Local(Now(world), world.Store);
    }

    /// <summary>The date of <paramref name="now"/> moved by the store's "DebugTime".</summary>
    public static DateTime Local(DateTime now, IPlayerStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return ClampedDates.AddDays(now.Date, store.GetInt(StoreKeys.DebugTime));
    }

    /// <summary>Today in UTC (the daily challenge's day, the same everywhere), moved by "DebugTime".</summary>
    public static DateOnly Utc(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return DateOnly.FromDateTime(ClampedDates.AddDays(Now(world).ToUniversalTime().Date, world.Store.GetInt(StoreKeys.DebugTime)));
    }

    static DateTime Now(World world) => (world.GetService<IClock>() ?? SystemClock.Instance).Now;
}
