/*
 * Drives a headless main menu through MenuRun and checks how the eight cards of the car panel are
 * shown, bought, earned and selected. A test seeds the store before the menu boots, brings a card
 * up with Show or with the panel's own buttons, acts on it, and reads the result back from the
 * store and from which buttons are active. Ownership is an integer stored under the car's name and
 * the selection is the string SelectedCar, so the two are asserted separately. A card refreshes
 * when it is activated, which is why some tests switch one off and on after changing the store.
 */
using Swerve.Engine.Core;
using Swerve.Game.Menu;
using Xunit;

namespace Swerve.Game.Tests.Menu;

/// <summary>The car carousel and every way of unlocking a car.</summary>
public class CarTests
{
    const string Cards = "Canvas/CarPanel/Cards/";
    /// <summary>
    /// The index is the card number and the value is both the card's CarName and the store key of
    /// its ownership, so the order matters: card 2 is CarPolice and card 3 is CarBlueRacer.
    /// </summary>
    static readonly string[] Names = { "CarRed", "CarTaxi", "CarPolice", "CarBlueRacer", "CarJeep", "CarPickup", "CarVan", "CarFormula" };

    /// <summary>Opens the car panel on card <paramref name="i"/> (which refreshes it).</summary>
    static void Show(MenuRun m, int i)
    {
        // Shown reads ActiveInHierarchy, so a card under an inactive panel would count as hidden
        // however it is set itself.
        m.Obj("Canvas/CarPanel").SetActive(true);
        // Switching all the cards off first makes the next line a real activation even for a card
        // that was already up; without it that card would not refresh.
        for (int k = 0; k < 8; k++) m.Obj(Cards + "Car" + k).SetActive(false);
        m.Obj(Cards + "Car" + i).SetActive(true);
    }

    /// <summary>
    /// Collects the indexes of the active cards and insists on exactly one, so a carousel that
    /// leaves two cards up, or none, fails here.
    /// </summary>
    static int ShownCard(MenuRun m)
    {
        var shown = Enumerable.Range(0, 8).Where(i => m.Shown(Cards + "Car" + i)).ToList();
        Assert.Single(shown);
        return shown[0];
    }

    [Fact]
    public void A_first_visit_owns_and_selects_the_first_car_and_the_carousel_wraps_both_ways()
    {
        var store = MenuRun.NewStore();
        var m = new MenuRun(store);
        // The MenuRun constructor has already booted the menu and stepped one frame, so these
        // values must be there before any click.
        Assert.Equal("CarRed", store.GetString("SelectedCar"));
        Assert.Equal(1, store.GetInt("CarRed"));
        Assert.Equal(Names, Enumerable.Range(0, 8).Select(i => m.Get<UIcarPrefabManager>(Cards + "Car" + i).CarName));

        m.Click("Canvas/BottomBar/CarsButton");
        Assert.False(m.Shown("MapElements"));
        Assert.Equal(0, ShownCard(m));
        Assert.True(m.Shown(Cards + "Car0/Selected"));
        Assert.False(m.Shown(Cards + "Car0/SelectBtn"));
        // Two clicks cover both ends: Previous from card 0 wraps to 7, and Next from 7 wraps back
        // to 0.
        m.Click("Canvas/CarPanel/Previous");
        Assert.Equal(7, ShownCard(m));
        m.Click("Canvas/CarPanel/Next");
        Assert.Equal(0, ShownCard(m));
    }

    [Fact]
    public void A_coin_car_shows_its_price_from_its_rank_on_and_is_bought_at_exactly_its_price()
    {
        // the taxi: 1500 coins from rank level 2 (150 points)
        var low = new MenuRun(prepare: s => { s.SetInt("Rank", 149); s.SetInt("Coin", 1499); });
        var card = low.Get<UIcarPrefabManager>(Cards + "Car1");
        Show(low, 1);
        Assert.True(low.Shown(Cards + "Car1/CoinBtn"));
        // 149 points are one short of level 2, so the price is masked while the required level
        // stays readable.
        Assert.Equal("???", low.Text(Cards + "Car1/CoinBtn/Price"));
        Assert.Equal("2", low.Text(Cards + "Car1/CoinBtn/Rank"));
        // At 1499 coins the call is one coin short and must change neither the ownership nor the
        // coins.
        card.UnlockBtn();
        Assert.Equal(0, low.Store.GetInt("CarTaxi"));
        Assert.Equal(1499, low.Store.GetInt("Coin"));
        // The coins go straight into the store with no refresh of the card, so the purchase must
        // read the count at the moment of the call.
        low.Store.SetInt("Coin", 1500);
        card.UnlockBtn();                       // the rank only hides the price: enough coins buy it
        Assert.Equal(0, low.Store.GetInt("Coin"));
        Assert.Equal(1, low.Store.GetInt("CarTaxi"));
        Assert.Equal("CarTaxi", low.Store.GetString("SelectedCar"));
        Assert.True(low.Shown(Cards + "Car1/Selected"));
        Assert.False(low.Shown(Cards + "Car1/CoinBtn"));

        // A fresh menu at exactly 150 points shows that the threshold itself counts as reached.
        var level = new MenuRun(prepare: s => s.SetInt("Rank", 150));
        Show(level, 1);
        Assert.Equal("1500", level.Text(Cards + "Car1/CoinBtn/Price"));
    }

    [Fact]
    public void The_video_car_unlocks_after_a_video_watched_to_the_end_through_the_second_slot()
    {
        var m = new MenuRun();
        Show(m, 3);
        Assert.True(m.Shown(Cards + "Car3/VideoBtn"));
        m.Click(Cards + "Car3/VideoBtn");
        Assert.True(m.Shown("Canvas/LoadingAdWaiting"));
        // Closing early must take the waiting panel down and grant nothing, yet leave the offer
        // usable for the second try below.
        m.WatchVideo(toTheEnd: false);
        Assert.Equal(0, m.Store.GetInt("CarBlueRacer"));
        Assert.False(m.Shown("Canvas/LoadingAdWaiting"));
        m.Click(Cards + "Car3/VideoBtn");
        // Runs slightly past the video's WatchSeconds before closing, then three more frames, so
        // the reward has been handed over when the store is read.
        m.WatchVideo();
        Assert.Equal(1, m.Store.GetInt("CarBlueRacer"));
        Assert.Equal("CarBlueRacer", m.Store.GetString("SelectedCar"));
    }

    [Theory]
    [InlineData(4, "DailyCar01", "CarJeep", "4")]
    [InlineData(7, "DailyCar02", "CarFormula", "7")]
    public void A_daily_car_opens_the_calendar_and_is_owned_on_the_refresh_after_its_prize(int idx, string key, string car, string day)
    {
        var store = MenuRun.NewStore();
        var m = new MenuRun(store);
        var path = Cards + "Car" + idx;
        Show(m, idx);
        Assert.True(m.Shown(path + "/DailyBtn"));
        Assert.Equal(day, m.Text(path + "/DailyBtn/Day"));
        m.Click(path + "/DailyBtn");
        Assert.True(m.Shown("Canvas/DailyRewardCanvas"));

        // Writes the flag that stands for the calendar's prize instead of claiming it, which keeps
        // this test independent of the calendar's days.
        store.SetInt(key, 1);
        // Off and on again makes the card refresh and turn the flag into ownership: DailyCar01 at
        // 1 gives CarJeep at 1.
        m.Obj(path).SetActive(false);
        m.Obj(path).SetActive(true);
        Assert.Equal(1, store.GetInt(car));
        // The prize only makes the car owned; selecting it still takes a press.
        Assert.True(m.Shown(path + "/SelectBtn"));
        m.Click(path + "/SelectBtn");
        Assert.Equal(car, store.GetString("SelectedCar"));
    }

    [Fact]
    public void The_picture_page_car_opens_the_page_pays_1000_and_is_selected_and_a_gift_visit_makes_it_selectable()
    {
        // Starting from 10 coins shows that the reward is added to the balance, not written over
        // it: 10 + 1000 = 1010.
        var m = new MenuRun(prepare: s => s.SetInt("Coin", 10));
        Show(m, 5);
        m.Click(Cards + "Car5/InstagramBtn");
        Assert.Equal(new[] { "https://example.com/swerve/pictures" }, m.Links.Opened);
        Assert.Equal(1, m.Store.GetInt("InstaBtn"));
        Assert.Equal(1010, m.Store.GetInt("Coin"));
        Assert.Equal("CarPickup", m.Store.GetString("SelectedCar"));

        // Here the flag is set before the boot, as if the page had been visited from elsewhere, so
        // the card must offer selection and not the link.
        var gifted = new MenuRun(prepare: s => s.SetInt("InstaBtn", 1));
        Show(gifted, 5);
        Assert.True(gifted.Shown(Cards + "Car5/SelectBtn"));
        Assert.False(gifted.Shown(Cards + "Car5/InstagramBtn"));
    }

    [Fact]
    public void The_store_comment_car_pays_even_when_the_store_page_cannot_be_opened()
    {
        var m = new MenuRun();
        // The fake opener now returns false before recording anything, so the empty list proves
        // the failure while the flag, coins and car are still granted.
        m.Links.Fails = true;
        Show(m, 6);
        m.Click(Cards + "Car6/CommentBtn");
        Assert.Empty(m.Links.Opened);
        Assert.Equal(1, m.Store.GetInt("RateBtn"));
        Assert.Equal(1000, m.Store.GetInt("Coin"));
        Assert.Equal(1, m.Store.GetInt("CarVan"));

        var twice = new MenuRun(prepare: s => s.SetInt("RateBtn", 2));   // above 1: neither button
        Show(twice, 6);
        Assert.False(twice.Shown(Cards + "Car6/CommentBtn") || twice.Shown(Cards + "Car6/SelectBtn"));
    }

    [Fact]
    public void The_panel_opens_on_the_selected_car_and_browsing_leaves_the_selection()
    {
        // Both values are needed: the selection names the car, and the integer makes it owned.
        var m = new MenuRun(prepare: s => { s.SetString("SelectedCar", "CarPolice"); s.SetInt("CarPolice", 1); });
        m.Click("Canvas/BottomBar/CarsButton");
        Assert.Equal(2, ShownCard(m));
        m.Click("Canvas/CarPanel/Next");
        Assert.Equal(3, ShownCard(m));
        // Moving to card 3 shows a car that is not owned, and the stored selection must not follow
        // the browsing.
        Assert.Equal("CarPolice", m.Store.GetString("SelectedCar"));
        Assert.True(m.Shown(Cards + "Car3/VideoBtn"));
        m.Click("Canvas/CarPanel/Previous");
        Assert.True(m.Shown(Cards + "Car2/Selected"));
    }

    /// <summary>A video covers the screen, and the back key that closes it is the video's: the
    /// panel under it stays up (it used to close too, so the player was thrown out of the garage).</summary>
    [Theory]
    [InlineData("Canvas/BottomBar/CarsButton", Cards + "Car3/VideoBtn", "Canvas/CarPanel")]
    [InlineData("Canvas/OfferButton", "Canvas/SpecialOfferPanel/Card/Watch", "Canvas/SpecialOfferPanel")]
    public void The_back_key_that_closes_a_video_leaves_the_panel_under_it_up(string open, string watch, string panel)
    {
        var m = new MenuRun();
        // Makes sure the opening button is active before it is pressed, whatever the boot decided
        // about showing it.
        m.Obj(open).SetActive(true);
        m.Click(open);
        // Only the garage case needs this, since the video button sits on card 3 and the panel
        // opens on the selected car.
        if (open.EndsWith("CarsButton", StringComparison.Ordinal)) Show(m, 3);
        m.Click(watch);
        Assert.True(m.Host.RunUntil(() => m.Video.IsShowing, 600), "no video was shown");
        // The key is fed for a single frame and the source is then removed, so the three frames
        // after it would reveal a late reaction to that one press.
        m.World.InputSource = Swerve.Engine.Input.InputScript.Parse("back");
        m.Host.Step();
        m.World.InputSource = null;
        m.Host.RunFrames(3);
        Assert.False(m.Video.IsShowing);
        Assert.True(m.Shown(panel), $"{panel} closed with the video");
        // The press must not reach the hub's exit question either.
        Assert.False(m.Shown("Canvas/ExitMenu"));
    }
}
