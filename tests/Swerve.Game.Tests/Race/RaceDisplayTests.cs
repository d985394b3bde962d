using System.Globalization;
using Xunit;

namespace Swerve.Game.Tests.Race;

/// <summary>The race's displays are drawn again only when what they show changes: they must still
/// follow every change, whoever makes it.</summary>
public class RaceDisplayTests
{
    static RaceRun Racing()
    {
        var run = RaceRun.Map("Map-01");
        run.Race.StartRace();
        run.Host.Step();
        return run;
    }

    [Fact]
    public void The_rank_display_follows_the_points_up_across_a_level_and_down_again_and_restores_a_moved_bar()
    {
        var run = Racing();
        var race = run.Race;
        var levels = race.rankLevel;
        var bar = race.RankSlider!;
        // (points written before the frame, points after it, current level, next level, the bar, level-up shown)
        var steps = new (int Write, int Rank, string Current, string Next, int Bar, bool LevelUp)[]
        {
            (levels[2] - 1, levels[2] - 1, "2", "3", levels[2] - 1, false),
            (levels[2] - 1, levels[2] - 1, "2", "3", levels[2] - 1, false),   // unchanged: nothing to redo
            (levels[2], levels[2] + 1, "3", "4", levels[2], true),            // reaching a level pays one point (the bar shows it next frame)
            (levels[2] + 1, levels[2] + 1, "3", "4", levels[2] + 1, false),
            (levels[1] + 5, levels[1] + 5, "2", "3", levels[1] + 5, false),   // the points went down (another component wrote them)
            (levels[3] - 1, levels[3] - 1, "3", "4", levels[3] - 1, false),
        };
        foreach (var (write, rank, current, next, barValue, levelUp) in steps)
        {
            run.At("Canvas/LevelUp").SetActive(false);
            run.Store.SetInt("Rank", write);
            run.Host.Step();
            Assert.Equal(rank, run.Store.GetInt("Rank"));
            Assert.Equal(current, race.CurrentRankLevel!.Text);
            Assert.Equal(next, race.NextRankLevel!.Text);
            Assert.Equal(barValue, bar.Value);
            Assert.Equal(levelUp, run.Shown("LevelUp"));
        }
        // The bar moved by someone else, the points unchanged: the next frame draws it again.
        bar.Value = 0;
        bar.MinValue = -7;
        run.Host.Step();
        Assert.Equal(levels[3] - 1, bar.Value);
        Assert.Equal(levels[2], bar.MinValue);
    }

    [Fact]
    public void A_rolling_counter_follows_every_text_its_source_is_given()
    {
        var run = Racing();
        run.World.Time.TimeScale = 0f;   // the race holds still (no coin is taken); the counter rolls on real time
        var source = run.At("Canvas/TopBar/Coins/Count").GetComponent<Swerve.Engine.UI.TextLabel>()!;
        var counter = run.At("Canvas/TopBar/Coins/Shown");
        var rolling = counter.GetComponent<Swerve.Game.Feedback.RollingNumber>()!;
        var drawn = counter.GetComponent<Swerve.Engine.UI.TextLabel>()!;
        // (the source's new text, the number drawn once it has rolled, whether it rolls there)
        var steps = new (string Text, int Shown, bool Rolls)[]
        {
            ("400", 400, true),
            (new string("400".AsSpan()), 400, false),   // the same number in a text of its own: nothing to roll
            ("no number", 400, false),                  // a text that is no number leaves the count as it was
            ("-5", -5, true),
            ("12", 12, true),
        };
        foreach (var (text, shown, rolls) in steps)
        {
            source.Text = text;
            run.Host.Step();
            Assert.Equal(rolls, run.At("Canvas/TopBar/Coins").Transform.LocalScale.X != 1f);
            run.Seconds(1f);
            Assert.Equal(shown, rolling.Shown);
            Assert.Equal(shown.ToString(CultureInfo.InvariantCulture), drawn.Text);
        }
    }

    [Fact]
    public void The_counts_follow_every_write_of_their_keys_whoever_makes_it()
    {
        var run = Racing();
        run.World.Time.TimeScale = 0f;   // the race holds still: only these writes change the keys
        var race = run.Race;
        // (the key written before the frame, its new value or null to delete it)
        var steps = new (string Key, int? Value)[]
        {
            ("Coin", 1234), ("Shield", 7), ("SlowMo", 0), ("Coin", 1234), ("Coin", 5),
            ("Shield", null), ("Rank", 3), ("SlowMo", 3), ("Coin", null),
        };
        foreach (var (key, value) in steps)
        {
            if (value is int v) run.Store.SetInt(key, v);
            else run.Store.DeleteKey(key);
            run.Host.Step();
            Assert.Equal(N(run.Store.GetInt("Coin")), race.CoinCounter!.Text);
            Assert.Equal(N(run.Store.GetInt("Shield")), race.shieldNumber!.Text);
            Assert.Equal(N(run.Store.GetInt("SlowMo")), race.slowMoNumber!.Text);
        }

        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    public void The_distance_is_written_in_the_current_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var run = Racing();
            foreach (float percent in new[] { 10f, 10.2f, 55f })
            {
                run.MoveTo(percent);
                run.Host.Step();
                int metres = (int)MathF.Round(run.World.Find("Player")!.Transform.Position.Z);
                Assert.Equal(metres.ToString("0", CultureInfo.CurrentCulture), run.Race.distanceCounter!.Text);
            }
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
