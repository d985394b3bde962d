/*
 * Checks the main menu around the map board: buying items with coins, what the back key closes,
 * when the gift button greys, and how rank points become a level. Each test boots its own MenuRun
 * on a prepared store, acts through button clicks, direct handler calls or a scripted back key,
 * then compares the stored values with what the screen shows.
 */
using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Engine.UI;
using Swerve.Game.Menu;
using Xunit;

namespace Swerve.Game.Tests.Menu;

/// <summary>The hub's counts, shops and back key, and the rank level.</summary>
public class HubTests
{
    [Theory]
    [InlineData("BuyShield", "Shield", 100, 0, 1)]
    [InlineData("BuyShield", "Shield", 99, 99, 0)]
    [InlineData("BuySlowMo", "SlowMo", 80, 0, 1)]
    [InlineData("BuySlowMo", "SlowMo", 79, 79, 0)]
    public void A_shop_sells_one_item_at_exactly_its_price_and_nothing_one_coin_short(string method, string item, int coins, int coinsAfter, int bought)
    {
        // The prepared store holds none of either item, so the stock after the click equals the
        // number bought.
        var m = new MenuRun(prepare: s => s.SetInt("Coin", coins));
        m.Click("Canvas/TopBar/" + (item == "Shield" ? "ShieldPill" : "SlowMoPill") + "/Plus");
        var shop = item == "Shield" ? "Canvas/ShopShield" : "Canvas/ShopSlowMo";
        Assert.True(m.Shown(shop));
        Assert.False(m.Shown("MapElements"));
        m.Click(shop + "/Card/Buy");
        // The step comes before the coin and item labels are read, so they are checked a frame
        // after the purchase.
        m.Host.Step();
        Assert.Equal(coinsAfter, m.Store.GetInt("Coin"));
        Assert.Equal(bought, m.Store.GetInt(item));
        Assert.Equal(coinsAfter.ToString(CultureInfo.InvariantCulture), m.Text("Canvas/TopBar/CoinPill/CoinCount"));
        Assert.Equal(bought.ToString(CultureInfo.InvariantCulture), m.Text("Canvas/TopBar/" + (item == "Shield" ? "ShieldPill/ShieldCount" : "SlowMoPill/SlowMoCount")));
        // Ties the button to the handler method by name, so renaming that method means changing
        // the test data as well.
        Assert.Equal(method, m.Get<Button>(shop + "/Card/Buy").OnClick[0].Method.Name);
    }

    static void Back(MenuRun m)
    {
        // The script lasts for one step and is then removed, so each call counts as a single
        // press.
        m.World.InputSource = InputScript.Parse("back");
        m.Host.Step();
        m.World.InputSource = null;
    }

    [Fact]
    public void The_back_key_closes_a_panel_or_the_waiting_panel_else_toggles_the_exit_question()
    {
        var m = new MenuRun();
        Back(m);
        Assert.True(m.Shown("Canvas/ExitMenu"));
        Assert.False(m.Shown("MapElements"));
        Back(m);
        Assert.False(m.Shown("Canvas/ExitMenu"));
        Assert.True(m.Shown("MapElements"));

        m.Click("Canvas/BottomBar/CarsButton");                // the car panel, then a shop over it closes it
        Assert.True(m.Shown("Canvas/CarPanel"));
        m.Get<MainMenuHandler>("MenuHub").OpenPanel(m.Obj("Canvas/ShopShield"));
        Assert.False(m.Shown("Canvas/CarPanel"));
        // Asking for the same shop again closes it and brings the board back, so OpenPanel works
        // as a toggle.
        m.Get<MainMenuHandler>("MenuHub").OpenPanel(m.Obj("Canvas/ShopShield"));
        Assert.True(m.Shown("MapElements"));

        m.Click("Canvas/BottomBar/DailyButton");
        Back(m);
        Assert.False(m.Shown("Canvas/DailyRewardCanvas"));
        Assert.True(m.Shown("MapElements"));

        // The waiting panel is switched on directly, with no video asked for. Back must close it
        // and leave the exit question hidden, so the panel takes the key first.
        m.Obj("Canvas/LoadingAdWaiting").SetActive(true);
        Back(m);
        Assert.False(m.Shown("Canvas/LoadingAdWaiting"));
        Assert.False(m.Shown("Canvas/ExitMenu"));
    }

    [Theory]
    [InlineData(1, 1, 1, true)]
    [InlineData(1, 1, 0, false)]
    [InlineData(1, 2, 1, false)]
    public void The_gift_button_greys_only_when_all_three_gifts_were_taken_once(int velk, int insta, int rate, bool grey)
    {
        // Each key must be exactly 1: a stored 2 leaves the button in colour just as a 0 does.
        var m = new MenuRun(prepare: s => { s.SetInt("VelkBtn", velk); s.SetInt("InstaBtn", insta); s.SetInt("RateBtn", rate); });
        var c = m.Get<Image>("Canvas/BottomBar/GiftButton").Color;
        Assert.Equal(grey, c == new Color(0.5f, 0.5f, 0.5f, 1f));
        Assert.Equal(grey, m.Get<Image>("Canvas/BottomBar/GiftButton/GiftPicture").Color == new Color(0.5f, 0.5f, 0.5f, 1f));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(149, 1)]
    [InlineData(150, 2)]
    [InlineData(399, 2)]
    [InlineData(10499, 10)]
    [InlineData(10500, 11)]
    [InlineData(99999, 11)]
    [InlineData(-5, 0)]
    public void The_rank_level_is_the_position_of_the_points_among_the_thresholds(int rank, int level)
    {
        // The level counts the thresholds at or below the points: 149 passes only the first and
        // gives 1, 150 reaches the second and gives 2. From 10500 on it stays at 11, and -5 lies
        // below the first and gives 0.
        var m = new MenuRun(prepare: s => s.SetInt("Rank", rank));
        var r = m.Get<RankMenuManager>("Canvas");
        Assert.Equal(level, r.currentLevelNumber);
        Assert.Equal(level == 0 ? "1" : level.ToString(CultureInfo.InvariantCulture), m.Text("Canvas/TopBar/RankPill/RankLevel"));   // below the first: the authored text stays
    }
}
