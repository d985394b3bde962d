/*
 * Drives the main menu through MenuRun with clicks and single steps, and reads the texts the
 * records panel shows. The first test fills the store before the menu starts, then goes through
 * filter, map buttons and back key in one continuous session, so each check depends on the clicks
 * before it. The second swaps in a memory clipboard and checks both the status line and the rival
 * table after each paste.
 */
using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Game.Platform;
using Swerve.Game.Records;
using Xunit;

namespace Swerve.Game.Tests.Records;

/// <summary>The records panel of the main menu: opened from the board, one map's table at a time, closed by the back key.</summary>
public class RecordsPanelTests
{
    /// <summary>
    /// Root of the panel's element paths; the tests append the child's name to it.
    /// </summary>
    const string Card = "Canvas/RecordsPanel/Card";

    /// <summary>
    /// Gives the menu one step with the back input, then removes the source so that later steps do
    /// not read it again.
    /// </summary>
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
            // This sets which map the panel opens on; the selected car below decides whose runs
            // the filter keeps.
            s.SetInt("CurrentMap", 2);
            s.SetString("SelectedCar", "CarTaxi");
            var book = new RecordBook(s);
            // The finished run has fewer coins than the lost one but must still take row 1, since
            // a win ranks above any lost run.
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

        // The filter numbers its rows afresh: the taxi's run moves from second place to first, and
        // row 2 is emptied.
        m.Click(Card + "/Filter");
        m.Host.Step();
        Assert.Equal("Only City Taxi", m.Text(Card + "/Filter/Label"));
        Assert.StartsWith("1.  30 coins", m.Text(Card + "/Row1/Text"));
        Assert.Equal("", m.Text(Card + "/Row2/Text"));

        m.Click(Card + "/Next");
        m.Host.Step();
        Assert.Equal("Map 3", m.Text(Card + "/MapName"));
        Assert.Equal("No runs here yet", m.Text(Card + "/Empty"));
        // Three steps back from map 3 go 2, 1, then round to 10.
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

    [Fact]
    public void The_panel_copies_its_maps_code_and_a_pasted_code_becomes_a_rival_or_is_refused_with_one_line()
    {
        var m = new MenuRun(prepare: s => new RecordBook(s).SetGhost("Map-01", GhostRunTests.Run(coins: 21, steps: 300)));
        var clipboard = new MemoryClipboard();
        // Must be in place before the copy and paste clicks, so that they use this clipboard and
        // the test can read and set its text.
        m.World.SetService<IClipboard>(clipboard);
        m.Click("Canvas/RecordsButton");
        m.Host.Step();
        Assert.Equal("No rival ghost: paste a friend's code", m.Text(Card + "/Rival"));
        m.Click(Card + "/Copy");
        m.Host.Step();
        string code = clipboard.Text!;
        Assert.StartsWith("SWG1.", code);
        // The panel shows only the first 28 characters and an ellipsis, while the clipboard gets
        // the whole code.
        Assert.StartsWith(code[..28] + "…", m.Text(Card + "/Code/Text"));
        Assert.Equal("Code copied to the clipboard", m.Text(Card + "/Status"));

        var rivals = m.Store.Table(RecordBook.RivalTable);
        // Each text fails for a different reason: nothing there, three characters cut from the
        // end, another version digit, and a sound code for a map past the last one, Map-10.
        foreach (var (text, says) in new (string?, string)[]
        {
            (null, "The clipboard holds no ghost code"),
            (code[..^3], "That ghost code is damaged"),
            ("SWG7" + code[4..], "That code is from another version of the game"),
            (GhostShare.Encode("Map-11", GhostRunTests.Run(steps: 5)), "That code is for a map this game does not have"),
        })
        {
            clipboard.Text = text;
            m.Click(Card + "/Paste");
            m.Host.Step();
            Assert.Equal(says, m.Text(Card + "/Status"));
            // Checked inside the loop, so a refused code that left a rival behind is caught at the
            // very paste that did it.
            Assert.Empty(rivals.Keys());
        }

        // Moves off Map 1 first; otherwise the map name checked below would prove nothing.
        m.Click(Card + "/Next");                          // a good code brings its own map back on show
        clipboard.Text = GhostShare.Encode("Map-01", GhostRunTests.Run(coins: 30, steps: 300, car: "CarJeep"));
        m.Click(Card + "/Paste");
        m.Host.Step();
        Assert.Equal("Map 1", m.Text(Card + "/MapName"));
        Assert.Equal("Rival ghost kept: 30 coins", m.Text(Card + "/Status"));
        Assert.Equal("Rival ghost: 30 coins  ·  100 %  ·  Jeep", m.Text(Card + "/Rival"));
        Assert.Equal(new[] { "Map-01" }, rivals.Keys());
    }
}
