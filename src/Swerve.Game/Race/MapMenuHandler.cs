using System.Globalization;
using Swerve.Engine.Audio;
using Swerve.Engine.Core;
using Swerve.Engine.Physics;
using Swerve.Engine.UI;
using Swerve.Game.Ads;
using Swerve.Game.State;
using Swerve.Game.Track;

namespace Swerve.Game.Race;

/// <summary>
/// The race controller of a map scene. It holds the game frozen until the race starts, owns the
/// race's panels (start, items, control choice, pause, lose, final, loading), watches the car
/// every frame (distance, counts, back key, loss and its continue offer, the finish and its
/// rewards, the rank bar and the star display), uses and sells the power-ups, continues a lost
/// race by video or coins, and leaves the scene. It sits on one object with both ad managers.
/// </summary>
public sealed class MapMenuHandler : Component
{
    public SceneObject? startMenu;
    public SceneObject? testVideoStartMenu;
    public SceneObject? testVideoLoseMenu;
    public SceneObject? itemsMenu;
    public SceneObject? loseMenu;
    public SceneObject? finalMenu;
    public SceneObject? pauseMenu;
    public SceneObject? loadingAd;
    public SceneObject? loadingPanel;
    public SceneObject? ControllerSelectionPanel;
    public SceneObject? CarControllerBtns;
    public SceneObject? CarControllerTouchTut;
    public SceneObject? useShieldBtn;
    public SceneObject? buyShieldBtn;
    public SceneObject? haveShieldBtn;
    public TextLabel? shieldNumber;
    public SceneObject? useSlowMoBtn;
    public SceneObject? buySlowMoBtn;
    public SceneObject? haveSlowMoBtn;
    public TextLabel? slowMoNumber;
    public TextLabel? CoinCounter;
    public SceneObject? _runSlowMoBtn;
    public float _slowMoTime = 3f;
    public TextLabel? distanceCounter;
    public SceneObject? videoBtn;
    public SceneObject? coinBtn;
    public TextLabel? continueCoin;
    public int[] rankLevel = Array.Empty<int>();
    public Slider? RankSlider;
    public TextLabel? CurrentRankLevel;
    public TextLabel? NextRankLevel;
    public SceneObject? RankManager;
    public SceneObject? LevelUpEffect;
    public TextLabel? LevelUpNumber;
    public int _finalRankReward;
    public int _iFinalRankCounter;
    public SceneObject? distanceSlider;
    public float playerCurrentDistance;
    public float maxValue;
    public SceneObject? VideoRewradbtn;
    public TextLabel? normalRewradNumber;
    public TextLabel? videoRewradNumber;
    public SceneObject[] StarUi = Array.Empty<SceneObject>();
    public SceneObject[] StarUiAnimation = Array.Empty<SceneObject>();
    public Color OffColor = new(0.3f, 0.3f, 0.35f, 1f);
    public Color OnColor = new(1f, 0.85f, 0.2f, 1f);
    public int videoCounter;
    public int coinCounter;
    public float _videoOfferDistancePercent;
    public float _coinOfferDistancePercent;
    public int _maxContinueVideo;
    public int _maxContinueCoin;
    public int _winRewardCoin;
    public int _winRewardVideoMultiplier;
    public SceneObject? player;
    public SceneObject? LocalMapSet;
    public bool mapFinished;
    public SceneObject? pickUps;

    // The numbers the per-frame labels show now, so a label's text is only made again when its number changes.
    int _coinShown = int.MinValue, _shieldShown = int.MinValue, _slowMoShown = int.MinValue, _distanceShown = int.MinValue,
        _currentLevelShown = int.MinValue, _nextLevelShown = int.MinValue;

    CarEngine? _car;
    Rigidbody? _carBody;
    LocalMapSettings? _settings;
    AudioSource? _music;

    // ---- Start ----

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
            foreach (var key in new[] { StoreKeys.FirstVideoMap, StoreKeys.SecondVideoMap, StoreKeys.ThirdVideoMap })
                if (store.GetInt(key) + 2 == index) { store.SetInt(key, 0); break; }
        }

        RankManager?.SetActive(true);
        LevelUpEffect?.SetActive(false);
        RankSlider?.Object.SetActive(true);
        _iFinalRankCounter = 0;

        pickUps = FindWithTag("PickUpGroup");
        if (store.GetInt(World.Scenes.ActiveSceneName) == 1 && pickUps != null) Destroy(pickUps);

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
            _runSlowMoBtn?.SetActive(true);
            store.SetInt(StoreKeys.Tutorial, 1);
            ControllerSelectionPanel?.SetActive(true);
        }
        Invoke(nameof(SetLocalMap), 0.5f);
    }

    void SetTouch(bool touch)
    {
        if (_car != null) _car.SliderTouchCtrl = touch;
    }

    void SetPitch(float pitch)
    {
        if (_music != null) _music.Pitch = pitch;
    }

    static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    public void TurnOnShield()
    {
        if (_car == null) return;
        _car._shield = true;
        _car.ShieldObject?.SetActive(true);
    }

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
        SetText(videoRewradNumber, _winRewardCoin * _winRewardVideoMultiplier);
    }

    static void Show(TextLabel? label, int value, ref int shown)
    {
        if (label == null || value == shown) return;
        shown = value;
        label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    static void SetText(TextLabel? label, int value)
    {
        if (label != null) label.Text = value.ToString(CultureInfo.InvariantCulture);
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
        if (Shown(haveShieldBtn)) { useShieldBtn?.SetActive(false); buyShieldBtn?.SetActive(false); }
        if (Shown(haveSlowMoBtn)) { useSlowMoBtn?.SetActive(false); buySlowMoBtn?.SetActive(false); }
    }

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

    // ---- Power-ups ----

    public void UseOrBuyShieldBtn()
    {
        var store = World.Store;
        if (Shown(useShieldBtn))
        {
            store.SetInt(StoreKeys.Shield, store.GetInt(StoreKeys.Shield) - 1);
            TakeShield();
        }
        if (Shown(buyShieldBtn) && store.GetInt(StoreKeys.Coin) >= store.GetInt(StoreKeys.ShieldPrice))
        {
            store.SetInt(StoreKeys.Coin, store.GetInt(StoreKeys.Coin) - store.GetInt(StoreKeys.ShieldPrice));
            TakeShield();
        }
    }

    void TakeShield()
    {
        if (_car != null) _car._shield = true;
        useShieldBtn?.SetActive(false);
        buyShieldBtn?.SetActive(false);
        haveShieldBtn?.SetActive(true);
        _car?.ShieldObject?.SetActive(true);
    }

    public void UseOrBuySlowMoBtn()
    {
        var store = World.Store;
        if (Shown(useSlowMoBtn)) store.SetInt(StoreKeys.SlowMo, store.GetInt(StoreKeys.SlowMo) - 1);
        else if (Shown(buySlowMoBtn))
        {
            int price = store.GetInt(StoreKeys.SlowMoPrice);
            if (store.GetInt(StoreKeys.Coin) < price) return;
            store.SetInt(StoreKeys.Coin, store.GetInt(StoreKeys.Coin) - price);
        }
        else return;
        _runSlowMoBtn?.SetActive(true);
        useSlowMoBtn?.SetActive(false);
        buySlowMoBtn?.SetActive(false);
        haveSlowMoBtn?.SetActive(true);
    }

    public void RunSlowMotion()
    {
        _runSlowMoBtn?.SetActive(false);
        World.Time.TimeScale = 0.5f;
        SetPitch(0.5f);
        _car?.SlowMoEffect?.SetActive(true);
        if (_car != null) { _car.TurnSpeed *= 2f; _car.CarSelfTurnSpeed *= 2f; }
        Invoke(nameof(DoneSlowMo), _slowMoTime);
    }

    public void DoneSlowMo()
    {
        if (_car != null) { _car.TurnSpeed *= 0.5f; _car.CarSelfTurnSpeed *= 0.5f; }
        SetPitch(1f);
        World.Time.TimeScale = 1f;
    }

    public void DontLoseOn()
    {
        if (_car != null) _car.DontLose = true;
    }

    // ---- Every frame ----

    protected override void Update()
    {
        var store = World.Store;
        float z = player?.Transform.Position.Z ?? 0f;

        // 1. Distance.
        playerCurrentDistance = z;
        if (distanceSlider?.GetComponent<Slider>() is { } ds) ds.Value = z;
        int metres = (int)MathF.Round(z);
        if (distanceCounter != null && metres != _distanceShown)
        {
            _distanceShown = metres;
            distanceCounter.Text = metres.ToString("0", CultureInfo.CurrentCulture);
        }

        // 2. Counts.
        Show(CoinCounter, store.GetInt(StoreKeys.Coin), ref _coinShown);
        Show(shieldNumber, store.GetInt(StoreKeys.Shield), ref _shieldShown);
        Show(slowMoNumber, store.GetInt(StoreKeys.SlowMo), ref _slowMoShown);

        // 3. Back key. The video-map start and lose panels are menus like the others: the pause
        // menu never opens over them (it would start a race that was never started).
        if (World.Input.BackReleased)
        {
            if (!Shown(startMenu) && !Shown(loseMenu) && !Shown(itemsMenu) && !Shown(finalMenu)
                && !Shown(ControllerSelectionPanel) && !Shown(loadingAd)
                && !Shown(testVideoStartMenu) && !Shown(testVideoLoseMenu))
            {
                SetPitch(0f);
                PauseMenuController();
            }
            else if (Shown(itemsMenu)) ItemsMenuController();
        }

        // 4. Loss.
        if (_car != null && _car.Lose)
        {
            float p = maxValue > 0 ? playerCurrentDistance / maxValue * 100f : 0f;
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
            SetPitch(0f);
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

        // 5. End of the track.
        if (z > maxValue + 2f && !mapFinished)
        {
            if (store.GetInt(StoreKeys.VideoTestMap) == 0) SettleWin();
            else
            {
                mapFinished = true;
                Onfly();
            }
        }

        // 6. Rank bar.
        UpdateRank();

        // 7. Star display.
        int stars = _car?.Stars ?? 0;
        for (int i = 0; i < StarUi.Length; i++)
        {
            var image = StarUi[i]?.GetComponent<Image>();
            if (i < stars)
            {
                if (image != null) image.Color = OnColor;
                if (stars - 1 < StarUiAnimation.Length) StarUiAnimation[stars - 1]?.SetActive(true);
            }
            else if (image != null) image.Color = OffColor;
        }
    }

    void SettleWin()
    {
        var store = World.Store;
        FinalRankRewardLoop();
        finalMenu?.SetActive(true);
        if (_car != null) _car.Enabled = false;
        if (_carBody != null) _carBody.Drag = 3.5f;
        mapFinished = true;
        VideoRewradbtn?.SetActive(false);
        if (normalRewradNumber != null) normalRewradNumber.Text = "0";
        string map = World.Scenes.ActiveSceneName;
        if (store.GetInt(map) == 0)
        {
            store.SetInt(StoreKeys.CurrentMap, store.GetInt(StoreKeys.CurrentMap) + 1);
            store.SetInt(map, 1);
            store.SetInt(StoreKeys.Coin, store.GetInt(StoreKeys.Coin) + _winRewardCoin);
            VideoRewradbtn?.SetActive(true);
            if (_settings != null) SetText(normalRewradNumber, _settings.finalRewardNormal);
        }
        int stars = _car?.Stars ?? 0;
        if (store.GetInt(StoreKeys.Stars(map)) < stars) store.SetInt(StoreKeys.Stars(map), stars);
    }

    void UpdateRank()
    {
        var store = World.Store;
        if (rankLevel.Length == 0) return;
        if (store.GetInt(StoreKeys.Rank) < rankLevel[^1])
        {
            for (int i = 0; i < rankLevel.Length; i++)
            {
                int rank = store.GetInt(StoreKeys.Rank);
                if (rankLevel[i] <= rank && i + 1 < rankLevel.Length && rank < rankLevel[i + 1])
                {
                    Show(CurrentRankLevel, i + 1, ref _currentLevelShown);
                    Show(NextRankLevel, i + 2, ref _nextLevelShown);
                    if (RankSlider != null)
                    {
                        RankSlider.MinValue = rankLevel[i];
                        RankSlider.MaxValue = rankLevel[i + 1];
                        RankSlider.Value = rank;
                    }
                }
                if (i != 0 && store.GetInt(StoreKeys.Rank) == rankLevel[i])
                {
                    SetText(LevelUpNumber, i + 1);
                    LevelUpEffect?.SetActive(false);
                    LevelUpEffect?.SetActive(true);
                    store.SetInt(StoreKeys.Rank, store.GetInt(StoreKeys.Rank) + 1);
                }
            }
        }
        else RankManager?.SetActive(false);
    }

    public void PauseMenuController()
    {
        if (Shown(pauseMenu))
        {
            pauseMenu!.SetActive(false);
            World.Time.TimeScale = 1f;
            SetPitch(1f);
        }
        else
        {
            pauseMenu?.SetActive(true);
            World.Time.TimeScale = 0f;
            SetPitch(0f);
        }
    }

    public void FinalRankRewardLoop()
    {
        if (_iFinalRankCounter < _finalRankReward) Invoke(nameof(FinalRankRewardCounter), 0.02f);
    }

    public void FinalRankRewardCounter()
    {
        RankSlider?.Object.SetActive(false);
        RankSlider?.Object.SetActive(true);
        World.Store.SetInt(StoreKeys.Rank, World.Store.GetInt(StoreKeys.Rank) + 1);
        _iFinalRankCounter++;
        FinalRankRewardLoop();
    }

    // ---- Losing, continuing, rewards ----


    public void ContinueByVideo() => VideoRewards.Ask(Object, "CV");

    public void SecondaryContinueByVideo() => VideoRewards.AskSecondSlot(Object, "CV");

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

    public void Final3Xreward() => VideoRewards.Ask(Object, "3XR");

    public void SecondaryFinal3Xreward() => VideoRewards.AskSecondSlot(Object, "3XR");

    public void Final3XrewardResult()
    {
        World.Store.SetInt(StoreKeys.Coin, World.Store.GetInt(StoreKeys.Coin) + _winRewardCoin * _winRewardVideoMultiplier);
        VideoRewradbtn?.SetActive(false);
    }

    // ---- Leaving the scene ----

    public void RestartScene()
    {
        World.Time.TimeScale = 1f;
        World.Scenes.LoadScene(World.Scenes.ActiveSceneName);
    }

    public void NextScene()
    {
        if (_settings != null && _settings.lastMap) World.Scenes.LoadScene(SceneNames.MainMenu);
        else World.Scenes.LoadScene(World.Scenes.ActiveSceneBuildIndex + 1);
    }

    public void MainMenuScene()
    {
        World.Time.TimeScale = 1f;
        loadingPanel?.SetActive(true);
        Onfly();
    }

    public void Onfly() => Invoke(nameof(LoadMainMenu), 0.1f);

    public void LoadMainMenu()
    {
        var bar = loadingPanel?.GetComponentInChildren<Slider>(includeInactive: true);
        World.Scenes.LoadSceneInBackground(SceneNames.MainMenu).ActivateAbove(0.89f, p => { if (bar != null) bar.Value = p; });
    }
}
