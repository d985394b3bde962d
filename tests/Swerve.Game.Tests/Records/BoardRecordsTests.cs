using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using Swerve.Game.Records;
using Xunit;

namespace Swerve.Game.Tests.Records;

/// <summary>The records on the main menu: the board's finished maps and the car panel's totals.</summary>
public class BoardRecordsTests
{
    // Two maps won, the third tried: Map-01 won cleanly with the red car, Map-02 won by two cars
    // (the best coins of either count), Map-03 only lost so far.
    static void Progress(IPlayerStore store)
    {
        store.SetInt("CurrentMap", 2);
        store.SetInt("Map-01", 1);
        store.SetInt("Map-02", 1);
        store.SetString("SelectedCar", "CarRed");
        var book = new RecordBook(store);
        book.Set("Map-01", "CarRed", new MapRecord(12, 0, 1, 0, true));
        book.Set("Map-02", "CarRed", new MapRecord(9, 55, 2, 1, false));
        book.Set("Map-02", "CarTaxi", new MapRecord(14, 0, 1, 2, false));
        book.Set("Map-03", "CarRed", new MapRecord(7, 40, 0, null, false));
    }

    static TextLabel Find(Swerve.Engine.Core.SceneObject o, IEnumerable<string> names)
    {
        foreach (var n in names) o = o.Transform.Children.Select(c => c.Object).Single(c => c.Name == n);
        return o.GetComponent<TextLabel>()!;
    }

    [Theory]
    [InlineData("Map-01", 1, true, "best 12\n✓ clean")]
    [InlineData("Map-02", 2, true, "best 14")]      // the best over both cars, no clean win
    [InlineData("Map-03", 3, false, "")]            // the current map: tried, not finished
    [InlineData("Map-04", 4, false, "")]
    public void A_finished_map_shows_its_best_coins_and_a_clean_win(string map, int number, bool shown, string text)
    {
        var run = new MenuRun(prepare: Progress);
        Assert.Equal(shown, run.World.FindIncludingHidden("MapElements")!.Transform.Children.Select(c => c.Object)
            .Single(c => c.Name == map).Transform.Children.Select(c => c.Object).Single(c => c.Name == "Record").ActiveSelf);
        var label = Find(run.World.FindIncludingHidden("MapElements")!, new[] { "BoardOverlay", $"Record{number}" });
        Assert.Equal(text, label.Text);
    }

    // With the board at rest on the current map (Map-03), the finished Map-02 beside it reaches past
    // the screen's left edge: its record is left out rather than cut into other words, and shown
    // again once the board brings it wholly on the screen.
    [Fact]
    public void A_record_at_the_screens_edge_is_left_out_not_cut()
    {
        var run = new MenuRun(prepare: Progress);
        run.Host.RunSeconds(2f);
        var overlay = run.World.FindIncludingHidden("MapElements")!;
        var second = Find(overlay, new[] { "BoardOverlay", "Record2" }).Object;
        var rect = second.GetComponent<UIRect>()!;
        Assert.True(rect.Offset.X - rect.Size.X / 2 < 0 || !second.ActiveSelf, "Map-02's record reaches past the left edge");
        Assert.False(second.ActiveSelf);
        run.Get<Swerve.Game.Menu.MenuCameraMove>("Main Camera").ScrollLeftBtn();
        run.Host.RunSeconds(2f);
        Assert.True(second.ActiveSelf);
        Assert.InRange(rect.Offset.X - rect.Size.X / 2, 0f, 720f - rect.Size.X);
    }

    [Fact]
    public void The_car_panel_shows_the_selected_cars_totals_and_follows_the_selection()
    {
        var run = new MenuRun(prepare: Progress);
        var label = Find(run.World.FindIncludingHidden("Canvas")!, new[] { "CarPanel", "Records" });
        run.World.FindIncludingHidden("Canvas")!.Transform.Children.Select(c => c.Object).Single(c => c.Name == "CarPanel").SetActive(true);
        run.Host.Step();
        Assert.Equal("Selected car — wins 3, maps 2, clean 1, coins 28", label.Text);
        run.Store.SetString("SelectedCar", "CarTaxi");
        run.Host.Step();
        Assert.Equal("Selected car — wins 1, maps 1, clean 0, coins 14", label.Text);
        run.Store.SetString("SelectedCar", "CarVan");
        run.Host.Step();
        Assert.Equal("Selected car — no wins yet", label.Text);
    }
}
