/*
 * Drives the real game process through the main menu and judges it from outside, by pixels of the
 * captured last picture and by values left in the store. Each test seeds a store, runs a mouse
 * script for a fixed number of frames through Run, then reopens the store. Script and At
 * coordinates are in a layout 720 units wide, whatever the window's size in pixels.
 */
using System.Globalization;
using Swerve.Engine.Storage;
using Xunit;

namespace Swerve.Window.Tests;

/// <summary>
/// The real game in a window on the main menu, from a player who has won the first map: the board,
/// a shop purchase and a car choice, played with scripted mouse input.
/// </summary>
public sealed class MenuWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so each test has its own store, settings and captures.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("swerve-menu-window-").FullName;
    /// <summary>
    /// Window pixels per layout unit, 0.75: layout point (250, 560) is pixel (187, 420).
    /// </summary>
    const float K = 540 / 720f;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    string StorePath => Path.Combine(_dir, "store.db");

    /// <summary>A store after winning "Map-01", with today's calendar prize taken.</summary>
    void PrepareStore(Action<SqliteStore>? more = null)
    {
        // Disposed on return, so the store is closed before the game process opens the same path.
        using var s = SqliteStore.Open(StorePath, _ => { });
        foreach (var (k, v) in new[] { ("Tutorial", 1), ("CurrentMap", 1), ("Map-01", 1), ("Coin", 500), ("Shield", 2), ("SlowMo", 2),
                                       ("ShieldPrice", 100), ("SlowMoPrice", 80), ("Session", 3), ("LastReward", 1), ("CarRed", 1) })
            s.SetInt(k, v);
        s.SetString("SelectedCar", "CarRed");
        s.SetString("LastRewardTime", DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        // Runs after the defaults and before the commit, so a test can add to them or override
        // them.
        more?.Invoke(s);
        s.Commit();
    }

    Png Run(string name, string script, int frames)
    {
        var png = Path.Combine(_dir, name + ".png");
        var input = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(input, script);
        var r = GameProcess.Run("--scene", "MainMenu", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--capture", png, "--window", "540x960",
            "--settings", Path.Combine(_dir, "settings.json"), "--store", StorePath, "--input", input);
        // Checked before the picture is read, so a failed run reports the game's own output.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}:\n{r.Output}");
        return Png.Read(png);
    }

    static (byte R, byte G, byte B) At(Png png, int x, int y) => png[(int)(x * K), (int)(y * K)];

    [WindowFact]
    public void The_menu_opens_on_the_board_with_the_second_map_current()
    {
        PrepareStore();
        var png = Run("board", "wait 1\n", 90);
        var current = At(png, 250, 560);     // the centre button's face, beside its badge
        Assert.True(current.R > 150 && current.G > 110 && current.B < 90, $"the current map is gold, not {current}");
        var finished = At(png, 40, 700);     // the first map, at the left edge
        Assert.True(finished.G > finished.R + 40 && finished.G > finished.B + 30, $"the first map is finished (green), not {finished}");
        using var s = SqliteStore.Open(StorePath, _ => { });
        Assert.Equal(1, s.GetInt("CurrentMap"));
    }

    [WindowFact]
    public void A_shield_bought_in_the_shop_changes_the_counts()
    {
        PrepareStore();
        // The waits add up to 36 frames, so 40 leave time for the last tap to take effect. One
        // shield at 100 turns 500 coins into 400 and 2 shields into 3.
        Run("shop", "wait 20\ndown 278 152\nwait 3\nup\nwait 5\ndown 360 805\nwait 3\nup\nwait 5\n", 40);
        using var s = SqliteStore.Open(StorePath, _ => { });
        Assert.Equal(400, s.GetInt("Coin"));
        Assert.Equal(3, s.GetInt("Shield"));
    }

    [WindowFact]
    public void The_car_carousel_selects_another_owned_car()
    {
        // The second car has to be owned first; the store otherwise holds only CarRed, which
        // starts as the selected one.
        PrepareStore(s => s.SetInt("CarTaxi", 1));
        var png = Run("cars", "wait 20\ndown 96 1172\nwait 3\nup\nwait 5\ndown 690 620\nwait 3\nup\nwait 5\ndown 360 805\nwait 3\nup\nwait 5\n", 45);
        using var s = SqliteStore.Open(StorePath, _ => { });
        Assert.Equal("CarTaxi", s.GetString("SelectedCar"));
        var mark = At(png, 200, 805);        // the "Selected" mark replaced the green select button
        Assert.False(mark.G > mark.R + 60 && mark.G > 150, $"the select button is gone, not {mark}");
    }
}
