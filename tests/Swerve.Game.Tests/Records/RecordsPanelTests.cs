using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Game.Records;
using Xunit;

namespace Swerve.Game.Tests.Records;

/// <summary>The records panel of the main menu: opened from the board, one map's table at a time, closed by the back key.</summary>
public class RecordsPanelTests
{
    const string Card = "Canvas/RecordsPanel/Card";

    static void Back(MenuRun m)
    {
        m.World.InputSource = InputScript.Parse("back");
        m.Host.Step();
        m.World.InputSource = null;
    }

    [Fact]
    public void The_panel_shows_the_last_won_maps_table_goes_through_the_maps_and_the_filter_and_back_closes_it()
    {
        var m = new MenuRun(prepare: s =>
        {
            s.SetInt("CurrentMap", 2);
            s.SetString("SelectedCar", "CarTaxi");
            var book = new RecordBook(s);
            book.AddRun("Map-02", new TopRun(12, 100, true, true, 0, "CarRed", "2025-02-01"));
            book.AddRun("Map-02", new TopRun(30, 64, false, false, 1, "CarTaxi", "2025-02-02"));
        });
        m.Click("Canvas/RecordsButton");
        m.Host.RunFrames(2);
        Assert.True(m.Shown("Canvas/RecordsPanel"));
        Assert.False(m.Shown("MapElements"));
        Assert.Equal("Map 2", m.Text(Card + "/MapName"));
        Assert.Equal("1.  12 coins  ·  finished  ·  Red Rocket  ·  2025-02-01  ✓", m.Text(Card + "/Row1/Text"));
        Assert.Equal("2.  30 coins  ·  64 %  ·  City Taxi  ·  2025-02-02", m.Text(Card + "/Row2/Text"));
        Assert.Equal("", m.Text(Card + "/Row3/Text"));
        Assert.Equal("", m.Text(Card + "/Empty"));

        m.Click(Card + "/Filter");
        m.Host.Step();
        Assert.Equal("Only City Taxi", m.Text(Card + "/Filter/Label"));
        Assert.StartsWith("1.  30 coins", m.Text(Card + "/Row1/Text"));
        Assert.Equal("", m.Text(Card + "/Row2/Text"));

        m.Click(Card + "/Next");
        m.Host.Step();
        Assert.Equal("Map 3", m.Text(Card + "/MapName"));
        Assert.Equal("No runs here yet", m.Text(Card + "/Empty"));
        m.Click(Card + "/Previous");
        m.Click(Card + "/Previous");
        m.Click(Card + "/Previous");
        m.Host.Step();
        Assert.Equal("Map 10", m.Text(Card + "/MapName"));   // round from the first map to the last

        Back(m);
        Assert.False(m.Shown("Canvas/RecordsPanel"));
        Assert.True(m.Shown("MapElements"));
        Assert.False(m.Shown("Canvas/ExitMenu"));             // the back key closed the panel, it did not ask to leave
    }
}
