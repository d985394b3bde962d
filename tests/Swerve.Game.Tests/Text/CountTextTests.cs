/*
 * Tests the choice between a text key and its ".one" form, first by key and then as shown on
 * screen. The theory switches the language on a menu world's Localization service and asks
 * CountKey about the keys in CountKeys. The second test stores a single run with one coin and
 * reads the finished sentences from both panels.
 */
using Swerve.Engine.Text;
using Swerve.Game.Records;
using Swerve.Game.Stats;
using Xunit;

namespace Swerve.Game.Tests.Text;

/// <summary>A count of things reads in the singular where the language has it ("1 coin", "1 win";
/// French and Portuguese also for 0) and in the plural otherwise, in the records and statistics.</summary>
public class CountTextTests
{
    static readonly string[] CountKeys =
    {
        "records.coins", "records.coinsWas", "records.reachedWon", "records.rowWon", "records.rowLost",
        "records.rivalAdded", "records.rivalLine", "records.rivalTag", "stats.coinsNote", "stats.runs", "stats.wins",
    };

    /// <summary>
    /// The German 21 ends in 1 yet takes the plural: the form depends on the whole count, not on
    /// its last digit.
    /// </summary>
    [Theory]
    [InlineData("en", 1, true), InlineData("en", 0, false), InlineData("en", 2, false)]
    [InlineData("de", 1, true), InlineData("de", 0, false), InlineData("de", 21, false)]
    [InlineData("es", 1, true), InlineData("es", 0, false), InlineData("es", 2, false)]
    [InlineData("fr", 1, true), InlineData("fr", 0, true), InlineData("fr", 2, false)]
    [InlineData("pt-BR", 1, true), InlineData("pt-BR", 0, true), InlineData("pt-BR", 2, false)]
    public void Each_count_text_takes_the_form_its_language_has_for_the_count(string language, int count, bool one)
    {
        var m = new MenuRun();
        var l = m.World.GetService<Localization>()!;
        Assert.True(l.SetLanguage(language));
        foreach (var key in CountKeys)
        {
            // CountKey returns a key, not a text, so the expected value is the plain key or the
            // key with ".one" added.
            Assert.Equal(one ? key + ".one" : key, Localization.CountKey(m.World, key, count));
            // The two forms are told apart in every language: the singular is not the plural again.
            Assert.NotEqual(l.Get(key), l.Get(key + ".one"));
        }
    }

    [Fact]
    public void One_coin_and_one_win_read_in_the_singular_on_the_records_and_statistics_panels()
    {
        var m = new MenuRun(prepare: s =>
        {
            s.SetInt("CurrentMap", 2);
            // The run is stored twice because the panels have separate sources: the record book
            // gives the records row, the runs table the statistics notes. The different dates show
            // which one a text came from.
            new RecordBook(s).AddRun("Map-02", new TopRun(1, 100, true, true, 0, "CarRed", "2025-02-01"));
            new RunTable(s).Write("r00000001", new RunRow("2025-02-03", "Map-02", "CarRed", 1, 100, [], 0, true, 30));
        });
        m.Click("Canvas/RecordsButton");
        m.Host.RunFrames(2);
        Assert.Equal("1.  1 coin  ·  finished  ·  Red Rocket  ·  2025-02-01  ✓", m.Text("Canvas/RecordsPanel/Card/Row1/Text"));
        m.Click("Canvas/RecordsPanel/Card/Statistics");
        m.Host.RunFrames(2);
        Assert.Equal("1 run, 1 win  ·  most in a day 1", m.Text("Canvas/StatsPanel/Card/DaysNote"));
        Assert.Equal("last 1 run  ·  most coins 1", m.Text("Canvas/StatsPanel/Card/CoinsNote"));
    }
}
