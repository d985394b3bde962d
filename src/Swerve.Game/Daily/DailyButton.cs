using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Text;
using Swerve.Engine.UI;
using Swerve.Game.Records;

namespace Swerve.Game.Daily;

/// <summary>The main menu's button to today's daily challenge, with the streak of days played under its caption.</summary>
public sealed class DailyButton : Component
{
    public TextLabel? Streak;
    (int Version, int Language, DateOnly Day) _shown = (-1, -1, default);

    protected override void Update()
    {
        if (Streak == null || World.GetService<RecordBook>() is not { } book) return;
        var today = DailyChallenge.Today(World);
        var now = (book.Version, World.GetService<Localization>()?.Version ?? 0, today);
        if (now == _shown) return;
        _shown = now;
        int streak = DailyChallenge.Streak(book, today);
        Streak.Text = RaceRecords.Say(World, "daily.streak", "streak {0}", streak.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Opens today's challenge.</summary>
    public void Open() => DailyChallenge.OpenToday(World);
}
