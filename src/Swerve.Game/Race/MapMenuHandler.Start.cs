/*
 * Start finds the scene's objects, freezes time and music, and opens either the items menu or, on
 * the first play, the control choice. SetLocalMap follows on a delay and copies the map's settings
 * into the fields that the continue offers and the win rewards read. The race stays frozen until
 * StartRace, which the two control buttons call themselves once they have stored the choice.
 */
using Swerve.Engine.Audio;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;
using Swerve.Engine.UI;
using Swerve.Game.State;
using Swerve.Game.Track;

namespace Swerve.Game.Race;

// Setting the race up and starting it: the scene's objects and the map's settings, the frozen
// start, the items menu and the choice of control.
public sealed partial class MapMenuHandler
{
    protected override void Start()
    {
        var store = World.Store;
        player = Find("Player");
        LocalMapSet = Find("LocalMapSet");
        _car = player?.GetComponent<CarEngine>();
        _carBody = player?.GetComponent<Rigidbody>();
        _settings = LocalMapSet?.GetComponent<LocalMapSettings>();
        _music = LocalMapSet?.GetComponent<AudioSource>();

        if (store.GetInt(StoreKeys.VideoTestMap) == 1)
        {
            int index = World.Scenes.ActiveSceneBuildIndex;
            // The stored numbers are two below the build index: a stored 3 matches the scene with
            // index 5. The first match is set to 0 and ends the search.
            foreach (var key in new[] { StoreKeys.FirstVideoMap, StoreKeys.SecondVideoMap, StoreKeys.ThirdVideoMap })
                if (store.GetInt(key) + 2 == index) { store.SetInt(key, 0); break; }
        }

        RankManager?.SetActive(true);
        LevelUpEffect?.SetActive(false);
        RankSlider?.Object.SetActive(true);
        _iFinalRankCounter = 0;

        pickUps = FindWithTag("PickUpGroup");
        // SettleWin stores 1 under the scene's name, so a map that has been won starts without its
        // pick-up group.
        if (store.GetInt(World.Scenes.ActiveSceneName) == 1 && pickUps != null) Destroy(pickUps);

        // Called only to fill the key's cache; the result is not needed here.
        StarsKey(World.Scenes.ActiveSceneName);
        // Without an "End" object the length is 0, which the continue offer reads as 0 percent of
        // the track.
        maxValue = Find("End")?.GetComponent<ObjectManager>()?.StartPoint ?? 0f;
        if (distanceSlider?.GetComponent<Slider>() is { } ds) ds.MaxValue = maxValue;

        World.Time.TimeScale = 0f;
        SetPitch(0f);

        videoCounter = 0;
        coinCounter = 0;
        mapFinished = false;
        _runSlowMoBtn?.SetActive(false);
        CarControllerBtns?.SetActive(false);
        loadingAd?.SetActive(false);

        if (store.GetInt(StoreKeys.Tutorial) == 1)
        {
            itemsMenu?.SetActive(true);
            // Must follow the opening of the menu: Shown looks at the whole hierarchy, so a button
            // under a closed menu would count as hidden.
            SetItemsBtn();
            startMenu?.SetActive(false);
            switch (store.GetString(StoreKeys.Control))
            {
                case "Touch":
                    SetTouch(true);
                    CarControllerBtns?.SetActive(false);
                    CarControllerTouchTut?.SetActive(true);
                    break;
                default:   // "LeftRight", or never chosen: the two buttons
                    SetTouch(false);
                    CarControllerTouchTut?.SetActive(false);
                    CarControllerBtns?.SetActive(true);
                    break;
            }
            if (store.GetInt(StoreKeys.VideoTestMap) == 1)
            {
                itemsMenu?.SetActive(false);
                testVideoStartMenu?.SetActive(true);
                Invoke(nameof(TurnOnShield), 0.2f);
            }
        }
        else
        {
            Invoke(nameof(TurnOnShield), 0.2f);
            // The first play gets a shield and a slow motion without touching stock or coins. This
            // has to come after the button is hidden above.
            _runSlowMoBtn?.SetActive(true);
            store.SetInt(StoreKeys.Tutorial, 1);
            ControllerSelectionPanel?.SetActive(true);
        }
        // LocalMapSettings fills in its defaults in its own Start, so the values are read later
        // rather than here, where they could still be 0.
        Invoke(nameof(SetLocalMap), 0.5f);
    }

    public void TurnOnShield()
    {
        if (_car == null) return;
        _car._shield = true;
        _car.ShieldObject?.SetActive(true);
    }

    /// <summary>
    /// Without settings the fields keep their values. Until this has run, the two continue maximums
    /// are normally 0, so a loss offers no continue.
    /// </summary>
    public void SetLocalMap()
    {
        if (_settings == null) return;
        _videoOfferDistancePercent = _settings.videoOfferDistancePercent;
        _coinOfferDistancePercent = _settings.coinOfferDistancePercent;
        _maxContinueVideo = _settings.maxContinueVideo;
        _maxContinueCoin = _settings.maxContinueCoin;
        _winRewardCoin = _settings.finalRewardNormal;
        _winRewardVideoMultiplier = _settings.finalRewardVideoMultiplier;
        _finalRankReward = _settings.finalRankReward;
        SetText(continueCoin, _settings.coinForContinue);
        SetText(normalRewradNumber, _settings.finalRewardNormal);
        // With the default reward of 100 and multiplier of 3 this shows 300, the same product that
        // Final3XrewardResult pays out.
        SetText(videoRewradNumber, _winRewardCoin * _winRewardVideoMultiplier);
    }

    // ---- Items menu and control choice ----

    public void SetItemsBtn()
    {
        var store = World.Store;
        haveShieldBtn?.SetActive(_car != null && _car._shield);
        bool shieldStock = store.GetInt(StoreKeys.Shield) >= 1;
        useShieldBtn?.SetActive(shieldStock);
        buyShieldBtn?.SetActive(!shieldStock);
        bool slowStock = store.GetInt(StoreKeys.SlowMo) >= 1;
        useSlowMoBtn?.SetActive(slowStock);
        buySlowMoBtn?.SetActive(!slowStock);
        // A power-up already held overrules the stock, so it can be neither used nor bought a
        // second time. Runs last because the lines above have just shown one button of each pair.
        if (Shown(haveShieldBtn)) { useShieldBtn?.SetActive(false); buyShieldBtn?.SetActive(false); }
        if (Shown(haveSlowMoBtn)) { useSlowMoBtn?.SetActive(false); buySlowMoBtn?.SetActive(false); }
    }

    /// <summary>
    /// Also reached from HandleBackKey, where the back key closes an open items menu and returns to
    /// the start menu.
    /// </summary>
    public void ItemsMenuController()
    {
        if (Shown(itemsMenu))
        {
            itemsMenu!.SetActive(false);
            startMenu?.SetActive(true);
        }
        else
        {
            itemsMenu?.SetActive(true);
            SetItemsBtn();
            startMenu?.SetActive(false);
        }
    }

    public void BtnSliderCtrlOn()
    {
        SetTouch(true);
        ControllerSelectionPanel?.SetActive(false);
        CarControllerBtns?.SetActive(false);
        CarControllerTouchTut?.SetActive(true);
        // Start reads this text on the next load; anything other than "Touch" gives the two
        // buttons.
        World.Store.SetString(StoreKeys.Control, "Touch");
        StartRace();
    }

    public void BtnleftRightCtrlOn()
    {
        SetTouch(false);
        ControllerSelectionPanel?.SetActive(false);
        CarControllerBtns?.SetActive(true);
        CarControllerTouchTut?.SetActive(false);
        World.Store.SetString(StoreKeys.Control, "LeftRight");
        StartRace();
    }

    /// <summary>
    /// Leaves the time scale alone: when opened from the pause menu the race stays frozen, and
    /// picking a control resumes it through StartRace.
    /// </summary>
    public void ControlSelectionPanelOn()
    {
        pauseMenu?.SetActive(false);
        ControllerSelectionPanel?.SetActive(true);
        CarControllerBtns?.SetActive(false);
        CarControllerTouchTut?.SetActive(false);
    }

    public void StartRace()
    {
        World.Time.TimeScale = 1f;
        startMenu?.SetActive(false);
        testVideoStartMenu?.SetActive(false);
        itemsMenu?.SetActive(false);
        SetPitch(1f);
    }
}
