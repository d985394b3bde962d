/*
 * Handles a lost race, from the lose panel to driving on. OfferContinueIfLost does nothing until
 * the car's Lose flag is set, then picks the continue button from the distance covered and the
 * continues already used. Both ways of paying raise their own counter and end in ContinueRace,
 * which clears the flag and hides the panels.
 */
using Swerve.Game.Ads;
using Swerve.Game.Sounds;
using Swerve.Game.State;

namespace Swerve.Game.Race;

// Losing and continuing: the lose panel and its continue offer (a video early on, coins near the
// end, each a few times a race), and paying for a continue.
public sealed partial class MapMenuHandler
{
    void OfferContinueIfLost()
    {
        if (_car == null || !_car.Lose) return;
        var store = World.Store;
        float p = maxValue > 0 ? playerCurrentDistance / maxValue * 100f : 0f;
        // With limits of 20 and 70, 45 percent offers a video and 85 offers coins; exactly 70
        // offers a video until those run out, then coins. Below 20 neither button shows.
        if (_videoOfferDistancePercent <= p && p <= _coinOfferDistancePercent && videoCounter < _maxContinueVideo)
        {
            videoBtn?.SetActive(true);
            coinBtn?.SetActive(false);
        }
        else if (p >= _coinOfferDistancePercent && coinCounter < _maxContinueCoin)
        {
            videoBtn?.SetActive(false);
            coinBtn?.SetActive(true);
        }
        else
        {
            videoBtn?.SetActive(false);
            coinBtn?.SetActive(false);
        }
        loseMenu?.SetActive(true);
        Cue.Play(World, Cue.Lose, 0.8f);
        SetPitch(0f);
        // At 1 the test panel replaces the lose panel; a video continue stores 2, and the next
        // loss stores 3 and leaves for the main menu.
        int videoMap = store.GetInt(StoreKeys.VideoTestMap);
        if (videoMap == 1)
        {
            loseMenu?.SetActive(false);
            testVideoLoseMenu?.SetActive(true);
        }
        if (videoMap == 2)
        {
            loseMenu?.SetActive(false);
            store.SetInt(StoreKeys.VideoTestMap, 3);
            loadingPanel?.SetActive(true);
            Onfly();
        }
    }

    public void ContinueByVideo() => VideoRewards.Ask(Object, VideoTags.ContinueRace);

    public void SecondaryContinueByVideo() => VideoRewards.AskSecondSlot(Object, VideoTags.ContinueRace);

    public void ContinueByVideoResult()
    {
        if (World.Store.GetInt(StoreKeys.VideoTestMap) == 1) World.Store.SetInt(StoreKeys.VideoTestMap, 2);
        videoCounter++;
        ContinueRace();
    }

    public void ContinueByCoin()
    {
        if (_settings == null) return;
        var store = World.Store;
        int price = _settings.coinForContinue;
        // Too few coins leaves the panel open and the counter unchanged.
        if (store.GetInt(StoreKeys.Coin) < price) return;
        store.SetInt(StoreKeys.Coin, store.GetInt(StoreKeys.Coin) - price);
        coinCounter++;
        ContinueRace();
    }

    public void ContinueRace()
    {
        if (_car != null)
        {
            _car.Lose = false;
            _car.ContinueMap();
        }
        loseMenu?.SetActive(false);
        testVideoLoseMenu?.SetActive(false);
        SetPitch(1f);
    }

    public void NoInternetBtn() => loadingAd?.SetActive(false);
}
