/*
 * Checks two ways the menu gives coins and items: a timed special offer paid for a video, and
 * gifts paid for opening links. Each test loads a menu through MenuRun, acts by clicks or by
 * calling a handler, then advances simulated frames and reads the store and the screen. Delays are
 * tested from both sides, with a check before the moment and one after it. The two fake link
 * openers at the end replace the menu's link service to test what happens when an address can't be
 * opened.
 */
using System.Globalization;
using Swerve.Engine.UI;
using Swerve.Game.Rewards;
using Xunit;

namespace Swerve.Game.Tests.Rewards;

/// <summary>The special offer's schedule and the gift panel.</summary>
public class OfferAndGiftTests
{
    /// <summary>
    /// Length of one simulated frame in seconds. It turns frame counts into time and sets the
    /// tolerances, since timers change in whole frames; run limits such as 60 * 40 are 40 seconds
    /// of frames.
    /// </summary>
    const float Dt = 1f / 60f;

    [Fact]
    public void Offers_open_on_schedule_fill_down_close_by_themselves_and_pay_the_drawn_bundle_for_a_video()
    {
        var m = new MenuRun(seed: 5);
        var offer = m.Get<SpecialOfferHandler>("Canvas");
        // The first wait is drawn between 0.8 and 1.3 times the setting, so 10 s would give 8 to
        // 13 s. The lower bound allows one frame that may already have been counted off.
        Assert.InRange(offer.MainTimer, 0.8f * offer.timeToFirstOffer - Dt, 1.3f * offer.timeToFirstOffer);
        Assert.False(m.Shown("Canvas/OfferButton"));

        Assert.True(m.Host.RunUntil(() => offer.Offered, 60 * 40));
        var fill = m.Get<Image>("Canvas/OfferButton/Timer").FillAmount;
        // The fill is the share of the open time that is left, and the frame that opens the offer
        // already takes its Dt off.
        Assert.Equal(1f - Dt / offer.timeToAccept, fill, 5);
        Assert.Equal(fill, m.Get<Image>("Canvas/SpecialOfferPanel/Card/Watch/Timer").FillAmount);
        var (coins, shields, slowMos) = offer.Offer;
        // Each part is checked against its own list, so the test holds whichever bundle the seed
        // draws.
        Assert.Contains(coins, offer.RandomCoinOffers);
        Assert.Contains(shields, offer.RandomShieldOffers);
        Assert.Contains(slowMos, offer.RandomSlowMoOffers);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), m.Text("Canvas/SpecialOfferPanel/Card/CoinsRow/Coins"));
        // Both later durations are measured from this frame, the one in which the offer opened.
        long opened = m.World.Time.FrameCount;

        m.Click("Canvas/OfferButton");
        Assert.True(m.Shown("Canvas/SpecialOfferPanel"));
        Assert.False(m.Shown("MapElements"));
        m.Click("Canvas/SpecialOfferPanel/Card/Watch");
        m.WatchVideo();
        Assert.Equal((coins, shields, slowMos), (m.Store.GetInt("Coin"), m.Store.GetInt("Shield"), m.Store.GetInt("SlowMo")));
        Assert.False(m.Shown("Canvas/SpecialOfferPanel"));
        Assert.True(offer.Offered);                                  // the open time still runs out

        Assert.True(m.Host.RunUntil(() => !offer.Offered, 60 * 40));
        Assert.InRange((m.World.Time.FrameCount - opened) * Dt, offer.timeToAccept - 2 * Dt, offer.timeToAccept + 2 * Dt);
        // The last step can carry the timer past its end, so the fill may be slightly below zero.
        Assert.True(m.Get<Image>("Canvas/OfferButton/Timer").FillAmount <= 0f);
        Assert.True(m.Shown("MapElements"));
        // Unlike the first wait, this one has no random factor, and it starts when the offer
        // closes. The next opening is therefore timeToAccept + timeToSecondOffer after the first.
        Assert.Equal(offer.timeToSecondOffer, offer.MainTimer);
        Assert.True(m.Host.RunUntil(() => offer.Offered, 60 * 200));
        Assert.InRange((m.World.Time.FrameCount - opened) * Dt, offer.timeToAccept + offer.timeToSecondOffer - 3 * Dt, offer.timeToAccept + offer.timeToSecondOffer + 3 * Dt);
    }

    [Fact]
    public void Each_gift_pays_1000_once_a_second_later_and_opens_its_link_every_time()
    {
        var m = new MenuRun();
        m.Click("Canvas/BottomBar/GiftButton");
        Assert.True(m.Shown("Canvas/GiftPanel"));
        const string card = "Canvas/GiftPanel/Card/";
        foreach (var (row, key, link) in new[] { ("MoreGames", "VelkBtn", "https://example.com/swerve/more-games"),
                                                 ("PicturePage", "InstaBtn", "https://example.com/swerve/pictures"),
                                                 ("RateGame", "RateBtn", "https://example.com/swerve/store#reviews") })
        {
            // Coins add up over the loop (0, 1000, 2000), so each gift is measured against its own
            // starting balance.
            int before = m.Store.GetInt("Coin");
            m.Click(card + row);
            Assert.Equal(link, m.Links.Opened[^1]);
            // The key is set by the click itself, ahead of the coins: none after 0.9 s, 1000 after
            // 1.1 s.
            Assert.Equal(1, m.Store.GetInt(key));
            m.Host.RunSeconds(0.9f);
            Assert.Equal(before, m.Store.GetInt("Coin"));
            m.Host.RunSeconds(0.2f);
            Assert.Equal(before + 1000, m.Store.GetInt("Coin"));
            Assert.True(m.Shown(card + row + "/Done"));
            Assert.False(m.Shown(card + row + "/NotDone"));
            m.Click(card + row);                                      // done already: the link again, no pay
            // Longer than the pay delay, so a second payment would have arrived by now.
            m.Host.RunSeconds(1.2f);
            Assert.Equal(before + 1000, m.Store.GetInt("Coin"));
            Assert.Equal(link, m.Links.Opened[^1]);
        }
    }

    [Fact]
    public void When_the_store_cannot_be_opened_rating_falls_back_to_the_promoted_game_link()
    {
        var m = new MenuRun();
        var fallbackOnly = new FakeLinksFailingFirst();
        // Replaces the opener before the handler is called. The first address is refused and the
        // second accepted, so the order in Asked shows which one is the fallback.
        m.World.SetService<Swerve.Engine.Services.ILinkOpener>(fallbackOnly);
        m.Get<GiftOfferHandler>("GiftOffer").RateBtn();
        Assert.Equal(new[] { "https://example.com/swerve/store#reviews", "https://example.com/swerve/more-games" }, fallbackOnly.Asked);
        m.Host.RunSeconds(1.1f);
        Assert.Equal(1000, m.Store.GetInt("Coin"));
    }

    [Fact]
    public void Without_a_browser_each_gift_asks_for_each_of_its_addresses_once_says_so_and_still_pays()
    {
        foreach (var (press, asked) in new (Action<GiftOfferHandler>, string[])[]
                 {
                     (g => g.VelkGameBtn(), new[] { "https://example.com/swerve/more-games" }),   // its store link and its web link are one address
                     (g => g.InstaBtn(), new[] { "https://example.com/swerve/pictures" }),
                     (g => g.RateBtn(), new[] { "https://example.com/swerve/store#reviews", "https://example.com/swerve/more-games" }),
                 })
        {
            // A fresh menu for each gift, so the balance starts at 0 and the notice can't be left
            // over from the gift before.
            var m = new MenuRun();
            var none = new NoBrowser();
            m.World.SetService<Swerve.Engine.Services.ILinkOpener>(none);
            press(m.Get<GiftOfferHandler>("GiftOffer"));
            Assert.Equal(asked, none.Asked);
            Assert.Equal("No web browser found", m.World.GetService<Swerve.Game.Feedback.NoticeBoard>()!.Title);
            m.Host.RunSeconds(1.1f);
            Assert.Equal(1000, m.Store.GetInt("Coin"));
        }
    }

    sealed class NoBrowser : Swerve.Engine.Services.ILinkOpener
    {
        public readonly List<string> Asked = new();
        public bool Open(Uri address) { Asked.Add(address.AbsoluteUri); return false; }
    }

    /// <summary>
    /// The address is added before the count is tested: the first call sees 1 and returns false,
    /// the second sees 2 and returns true.
    /// </summary>
    sealed class FakeLinksFailingFirst : Swerve.Engine.Services.ILinkOpener
    {
        public readonly List<string> Asked = new();
        public bool Open(Uri address) { Asked.Add(address.AbsoluteUri); return Asked.Count > 1; }
    }

    /// <summary>
    /// Launch and visit count as a pair: visit 2 opens the panel on launches 2 and 60 but not on 4
    /// or 13, while launch 13 opens it on visit 5. A stored "RateBtn" of 1 keeps it closed even on
    /// a scheduled pair.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0, true)]
    [InlineData(2, 8, 0, true)]
    [InlineData(60, 2, 0, true)]
    [InlineData(13, 5, 0, true)]
    [InlineData(1, 13, 0, true)]
    [InlineData(2, 3, 0, false)]
    [InlineData(13, 2, 0, false)]
    [InlineData(4, 2, 0, false)]
    [InlineData(61, 8, 0, false)]
    [InlineData(2, 2, 1, false)]
    public void The_rate_offer_opens_by_itself_on_the_scheduled_launches_and_visits(int session, int visit, int rated, bool opens)
    {
        // Loading the menu adds one to "MenuVisit", so the store gets visit - 1: for visit 8 it
        // holds 7 and the menu makes it 8.
        var m = new MenuRun(prepare: s => { s.SetInt("Session", session); s.SetInt("MenuVisit", visit - 1); s.SetInt("RateBtn", rated); });
        m.Host.RunSeconds(0.3f);
        Assert.Equal(visit, m.Store.GetInt("MenuVisit"));
        Assert.Equal(opens, m.Shown("Canvas/GiftPanel"));
        if (!opens) return;
        Assert.False(m.Shown("MapElements"));
        Assert.True(m.Shown("Canvas/GiftPanel/Card/RateGame"));
        // When it opens by itself the panel offers the rating alone, with the other two gift rows
        // hidden.
        Assert.False(m.Shown("Canvas/GiftPanel/Card/MoreGames") || m.Shown("Canvas/GiftPanel/Card/PicturePage"));
    }
}
