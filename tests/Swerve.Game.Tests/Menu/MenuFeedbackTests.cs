using Swerve.Engine.UI;
using Swerve.Game.Feedback;
using Xunit;

namespace Swerve.Game.Tests.Menu;

/// <summary>What the menu shows the player: shops that cannot be paid, the car cards' pictures and
/// captions, and a gift panel without gaps.</summary>
public class MenuFeedbackTests
{
    const string Cards = "Canvas/CarPanel/Cards/";

    /// <summary>
    /// The rows stand on both sides of each price, 100 for a shield and 80 for a slow motion, so a
    /// comparison that is off by one fails.
    /// </summary>
    [Theory]
    [InlineData("Shield", 99, true)]
    [InlineData("Shield", 100, false)]
    [InlineData("SlowMo", 79, true)]
    [InlineData("SlowMo", 80, false)]
    public void A_shop_one_coin_short_looks_unavailable_and_says_why_when_pressed(string item, int coins, bool isShort)
    {
        var m = new MenuRun(prepare: s => s.SetInt("Coin", coins));
        m.Click("Canvas/TopBar/" + (item == "Shield" ? "ShieldPill" : "SlowMoPill") + "/Plus");
        // The button's colour is read only after a frame with the shop open, which gives it the
        // chance to follow the coins.
        m.Host.Step();
        var buy = (item == "Shield" ? "Canvas/ShopShield" : "Canvas/ShopSlowMo") + "/Card/Buy";
        var face = m.Get<Image>(buy).Color;
        Assert.Equal(isShort, face.G < 0.5f);                          // grey, not green
        m.Click(buy);
        m.Host.Step();
        // The grey button still accepts the press; that is how the message comes up. A disabled
        // button would leave the player without a reason.
        Assert.Equal(isShort, m.Shown("Canvas/NotEnoughCoins"));
        Assert.Equal(isShort ? coins : 0, m.Store.GetInt("Coin"));      // bought exactly when the coins sufficed
    }

    [Theory]
    [InlineData(1499, true)]
    [InlineData(1500, false)]
    public void A_car_for_coins_says_when_the_coins_are_short(int coins, bool isShort)
    {
        var m = new MenuRun(prepare: s => { s.SetInt("Coin", coins); s.SetInt("Rank", 200); });   // rank 2: the taxi's price is shown
        m.Click("Canvas/BottomBar/CarsButton");
        m.Click("Canvas/CarPanel/Next");
        m.Host.Step();
        string buy = Cards + "Car1/CoinBtn";
        Assert.Equal("1500", m.Text(buy + "/Price"));
        Assert.Equal(isShort, m.Get<Image>(buy).Color.G < 0.5f);
        m.Click(buy);
        m.Host.Step();
        Assert.Equal(isShort, m.Shown("Canvas/NotEnoughCoins"));
        Assert.Equal(!isShort, m.Shown("Canvas/BuyConfirm"));          // 1500 coins: asked first
        if (!isShort) m.Click("Canvas/BuyConfirm/Card/Buy");
        Assert.Equal(isShort ? 0 : 1, m.Store.GetInt("CarTaxi"));
    }

    // The taxi's coin button (1500 coins from rank level 2, at 150 points): greyed while the rank
    // hides its price, whatever the coins, and while the coins are short; gold when it can be bought.
    [Theory]
    [InlineData(149, 5000, "locked")]
    [InlineData(200, 1499, "short")]
    [InlineData(200, 1500, "open")]
    public void A_car_locked_by_rank_looks_locked_as_an_unaffordable_one_looks_unavailable(int rank, int coins, string look)
    {
        var m = new MenuRun(prepare: s => { s.SetInt("Coin", coins); s.SetInt("Rank", rank); });
        m.Click("Canvas/BottomBar/CarsButton");
        m.Click("Canvas/CarPanel/Next");
        m.Host.Step();
        string buy = Cards + "Car1/CoinBtn";
        Assert.Equal(look != "open", m.Get<Image>(buy).Color.G < 0.5f);
        var price = m.Get<TextLabel>(buy + "/Price").Color;
        Assert.Equal(look == "locked", price.R < 0.8f && price.R > 0.5f && MathF.Abs(price.R - price.G) < 0.05f);   // grey
        Assert.Equal(look == "short", price.R > 0.9f && price.G < 0.7f);                                            // red
        // The words on a greyed face stay light enough to read.
        Assert.Equal(look != "open", m.Get<TextLabel>(buy + "/Caption").Color.R > 0.7f);
    }

    [Fact]
    public void Every_car_card_draws_its_own_car()
    {
        var m = new MenuRun();
        // Reduces each picture to a string of its children's offsets and sizes, rounded to whole
        // units. Colours are left out, so two cars that differ only in paint would count as the
        // same.
        var shapes = Enumerable.Range(0, 8).Select(i =>
        {
            var picture = m.Obj(Cards + $"Car{i}/Picture");
            return string.Join(";", picture.Transform.Children.Select(c => c.Object.GetComponent<UIRect>()!)
                .Select(r => $"{r.Offset.X:0},{r.Offset.Y:0},{r.Size.X:0},{r.Size.Y:0}"));
        }).ToList();
        Assert.Equal(8, shapes.Distinct().Count());
        // the wheels stand on the same ground line in every picture
        foreach (int i in Enumerable.Range(0, 8))
        {
            // The wheels are found by "Wheel" in the object's name, so a part named otherwise is
            // not checked, and a card with fewer than two matches fails.
            var wheels = m.Obj(Cards + $"Car{i}/Picture").Transform.Children.Select(c => c.Object)
                .Where(o => o.Name.Contains("Wheel")).Select(o => o.GetComponent<UIRect>()!).ToList();
            Assert.True(wheels.Count >= 2, $"card {i} draws its wheels");
            // Offset plus height is the wheel's lower edge, so wheels of different sizes can share
            // the ground line: 140 + 45 and 150 + 35 both end at 185.
            Assert.All(wheels, w => Assert.InRange(w.Offset.Y + w.Size.Y, 180f, 190f));
        }
    }

    [Fact]
    public void A_card_caption_follows_the_car_from_locked_to_owned_to_selected()
    {
        var m = new MenuRun();
        m.Click("Canvas/BottomBar/CarsButton");
        string card = Cards + "Car3";                                  // the video car
        // Swaps the cards by hand, which activates card 3 without going through the carousel.
        m.Obj(Cards + "Car0").SetActive(false);
        m.Obj(card).SetActive(true);
        m.Host.Step();
        string locked = m.Text(card + "/Hint");
        Assert.Contains("video", locked);

        // Calls the unlocking step directly and skips the video; the caption must then go straight
        // to its selected text.
        m.Get<Swerve.Game.Menu.UIcarPrefabManager>(card).SelectUnlocked();
        m.Host.Step();
        Assert.Equal(m.Get<CarCardCaption>(card).SelectedText, m.Text(card + "/Hint"));

        m.Store.SetString("SelectedCar", "CarRed");                    // owned, another car selected
        // The store was changed behind the card's back, so it is switched off and on to refresh
        // before the caption is read.
        m.Obj(card).SetActive(false);
        m.Obj(card).SetActive(true);
        m.Host.Step();
        Assert.Equal(m.Get<CarCardCaption>(card).OwnedText, m.Text(card + "/Hint"));
    }

    [Theory]
    [InlineData(false)]           // the gift button: all three rows
    [InlineData(true)]            // the rate offer that opens by itself: its one row, and no gap above it
    public void The_gift_panel_lays_out_its_shown_rows_without_a_gap(bool interstitial)
    {
        // In session 2 a MenuVisit of 1 makes the rate offer open by itself, while with 0 the
        // panel waits for the gift button.
        var m = new MenuRun(prepare: s => { s.SetInt("Session", 2); s.SetInt("MenuVisit", interstitial ? 1 : 0); });
        // Gives the offer time to open by itself before anything is pressed.
        m.Host.RunSeconds(0.3f);
        if (!interstitial) m.Click("Canvas/BottomBar/GiftButton");
        m.Host.Step();
        Assert.True(m.Shown("Canvas/GiftPanel"));
        // Keeps only the visible rows, in their order from top to bottom, so the checks below fit
        // one row as well as three.
        var rows = new[] { "MoreGames", "PicturePage", "RateGame" }.Where(r => m.Shown("Canvas/GiftPanel/Card/" + r))
            .Select(r => m.Get<UIRect>("Canvas/GiftPanel/Card/" + r)).ToList();
        Assert.Equal(interstitial ? 1 : 3, rows.Count);
        // The first visible row takes the top place whichever it is; RateGame alone must move up
        // to 160. Three rows stand at 160, 300 and 440.
        Assert.Equal(160f, rows[0].Offset.Y);
        for (int i = 1; i < rows.Count; i++) Assert.Equal(rows[i - 1].Offset.Y + 140f, rows[i].Offset.Y);
        var close = m.Get<UIRect>("Canvas/GiftPanel/Card/Close");
        // The close button hangs 40 below the last visible row and the card ends 30 below the
        // button, so both must move with the number of rows.
        Assert.Equal(rows[^1].Offset.Y + rows[^1].Size.Y + 40f, close.Offset.Y);
        Assert.Equal(close.Offset.Y + close.Size.Y + 30f, m.Get<UIRect>("Canvas/GiftPanel/Card").Size.Y);
    }
}
