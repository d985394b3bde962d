using Swerve.Engine.Core;
using Swerve.Game.Records;
using Swerve.Game.State;

namespace Swerve.Game.Daily;

/// <summary>
/// The daily challenge being played (a service of the world): its date, chosen by the main menu's
/// button (today, in UTC) or by --daily. The day's runs are kept as the records, top tables and
/// ghost of "Daily-YYYY-MM-DD", in the race's settlement like a map's, so the best run of each day
/// and the days played (the streak) are in the store. A daily race counts for no map: it unlocks
/// nothing and moves nothing on the board.
/// </summary>
public sealed class DailyChallenge(DateOnly date)
{
    /// <summary>The scene every daily challenge is raced in (its track is built when it starts).</summary>
    public const string Scene = "Daily";
    public const string KeyPrefix = "Daily-";

    public DateOnly Date { get; set; } = date;

    /// <summary>Today in UTC, moved by "DebugTime" days like the calendar.</summary>
    public static DateOnly Today(World world) => GameDays.Utc(world);

    /// <summary>The daily scene is the one running.</summary>
    public static bool Running(World world) => world?.Scenes.ActiveSceneName == Scene;

    /// <summary>The date of the challenge to build: the chosen one, else today.</summary>
    public static DateOnly DateOf(World world) => world.GetService<DailyChallenge>()?.Date ?? Today(world);

    /// <summary>The name a race keeps its records under: the day's key in the daily scene, else the scene's name.</summary>
    public static string RecordKey(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Running(world) ? KeyPrefix + DateOf(world).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) : world.Scenes.ActiveSceneName;
    }

    /// <summary>Opens today's challenge (the main menu's button).</summary>
    public static void OpenToday(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var today = Today(world);
        if (world.GetService<DailyChallenge>() is { } d) d.Date = today;
        else world.SetService(new DailyChallenge(today));
        world.Time.TimeScale = 1f;
        world.Scenes.LoadScene(Scene);
    }

    /// <summary>The days with a daily run, sorted.</summary>
    public static List<DateOnly> DaysPlayed(RecordBook book)
    {
        ArgumentNullException.ThrowIfNull(book);
        var days = new List<DateOnly>();
        foreach (var key in book.TopMaps())
            if (key.StartsWith(KeyPrefix, StringComparison.Ordinal) && DailyPlan.ParseDate(key[KeyPrefix.Length..]) is { } d) days.Add(d);
        days.Sort();
        return days;
    }

    /// <summary>
    /// Days played in a row up to <paramref name="today"/>: counted back from today, or from
    /// yesterday while today is not played yet (the streak still stands until the day is over).
    /// </summary>
    public static int Streak(RecordBook book, DateOnly today)
    {
        var days = new HashSet<DateOnly>(DaysPlayed(book));
        var day = days.Contains(today) ? today : ClampedDates.AddDays(today, -1);
        int streak = 0;
        while (days.Contains(day) && day != DateOnly.MinValue) { streak++; day = ClampedDates.AddDays(day, -1); }
        return streak;
    }
}
