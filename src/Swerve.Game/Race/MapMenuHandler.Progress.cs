using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Engine.Storage;
using Swerve.Engine.UI;
using Swerve.Game.Ads;
using Swerve.Game.Sounds;
using Swerve.Game.State;

namespace Swerve.Game.Race;

// Following the race and settling its finish: the distance and count labels, the back key and the
// pause menu, the end of the track and the win's rewards, the rank bar and the star display.
public sealed partial class MapMenuHandler
{
    // The header's figure stays where the race was lost while the car coasts on under the lose menu,
    // so it reads as the lose menu's "You drove" and its record line do.
    bool _distanceHeld;

    void ShowDistance(float z)
    {
        playerCurrentDistance = z;
        if (DistanceBar() is { } ds) ds.Value = z;
        bool lost = _car?.Lose ?? false;
        if (!lost) _distanceHeld = false;
        else if (_distanceHeld) return;
        else _distanceHeld = true;
        int metres = (int)MathF.Round(z, MidpointRounding.AwayFromZero);   // as the lose menu's "{0:0}" rounds
        if (distanceCounter != null && metres != _distanceShown)
        {
            _distanceShown = metres;
            distanceCounter.Text = NumberText.OfCurrentCulture(metres);
        }
    }

    // The slider of distanceSlider, looked up again only when the object or its slider changes.
    SceneObject? _distanceBarObject;
    Slider? _distanceBar;

    Slider? DistanceBar()
    {
        if (distanceSlider != _distanceBarObject || _distanceBar is { IsDestroyed: true } || (_distanceBar == null && distanceSlider != null))
        {
            _distanceBarObject = distanceSlider;
            _distanceBar = distanceSlider?.GetComponent<Slider>();
        }
        return _distanceBar;
    }

    // The store's keys the race shows every frame, read again only after the store changed.
    readonly StoreInt _coins = new(), _shields = new(), _slowMos = new(), _rankPoints = new();

    void ShowCounts()
    {
        var store = World.Store;
        Show(CoinCounter, _coins.Read(store, StoreKeys.Coin), ref _coinShown);
        Show(shieldNumber, _shields.Read(store, StoreKeys.Shield), ref _shieldShown);
        Show(slowMoNumber, _slowMos.Read(store, StoreKeys.SlowMo), ref _slowMoShown);
    }

    // The video-map start and lose panels are menus like the others: the pause menu never opens
    // over them (it would start a race that was never started).
    // A pause the player did not ask for by the back key (the desktop settings opening, the window
    // losing the focus, a gamepad going away, its Start button) takes the back key's path but only
    // ever opens the pause menu: the race goes on when the player resumes.
    void HandleBackKey()
    {
        var input = World.Input;
        // The slow-motion key presses the race's slow-motion button while it is shown and the race
        // runs (before the start it would set the race going; under the lose menu, which keeps the
        // button from the pointer, it would spend the slow motion on a crashed car).
        if (input.GetKeyDown(Key.S) && Shown(_runSlowMoBtn) && World.Time.TimeScale > 0f && !(_car?.Lose ?? false))
            _runSlowMoBtn!.GetComponent<Button>()?.Click();
        bool back = input.BackReleased;
        if (!back && !(input.PauseAsked && !Shown(pauseMenu))) return;
        if (!Shown(startMenu) && !Shown(loseMenu) && !Shown(itemsMenu) && !Shown(finalMenu)
            && !Shown(ControllerSelectionPanel) && !Shown(loadingAd)
            && !Shown(testVideoStartMenu) && !Shown(testVideoLoseMenu))
        {
            SetPitch(0f);
            PauseMenuController();
        }
        else if (back && Shown(itemsMenu)) ItemsMenuController();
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
            resumeCountdown?.SetActive(false);
            pauseMenu?.SetActive(true);
            World.Time.TimeScale = 0f;
            SetPitch(0f);
        }
    }

    /// <summary>The pause menu's Resume: the menu goes, a 3-2-1 counts on the frozen race, and then
    /// the race goes on (<see cref="ResumeAfterCountdown"/>). Without a countdown in the scene it
    /// resumes at once, as the back key does.</summary>
    public void ResumeRace()
    {
        if (resumeCountdown == null || !Shown(pauseMenu)) { PauseMenuController(); return; }
        pauseMenu!.SetActive(false);
        resumeCountdown.SetActive(true);
    }

    /// <summary>The countdown is over: the race goes on as the pause menu's closing sets it going.</summary>
    public void ResumeAfterCountdown()
    {
        if (Shown(pauseMenu)) return;
        World.Time.TimeScale = 1f;
        SetPitch(1f);
    }

    void FinishAtTrackEnd(float z)
    {
        if (z <= maxValue + 2f || mapFinished) return;
        if (World.Store.GetInt(StoreKeys.VideoTestMap) == 0) SettleWin();
        else
        {
            mapFinished = true;
            Onfly();
        }
    }

    void SettleWin()
    {
        var store = World.Store;
        PayRankReward();
        FinalRankRewardLoop();
        finalMenu?.SetActive(true);
        Cue.Play(World, Cue.Win);
        if (_car != null) _car.Enabled = false;
        if (_carBody != null) _carBody.Drag = 3.5f;
        mapFinished = true;
        VideoRewradbtn?.SetActive(false);
        if (normalRewradNumber != null) normalRewradNumber.Text = "0";
        string map = World.Scenes.ActiveSceneName;
        // A daily challenge is no map of the board: its win unlocks nothing and pays no first-win reward.
        if (store.GetInt(map) == 0 && !Daily.DailyChallenge.Running(World))
        {
            store.AddSaturating(StoreKeys.CurrentMap, 1);
            store.SetInt(map, 1);
            store.AddSaturating(StoreKeys.Coin, _winRewardCoin);
            VideoRewradbtn?.SetActive(true);
            if (_settings != null) SetText(normalRewradNumber, _settings.finalRewardNormal);
        }
        int stars = _car?.Stars ?? 0;
        string starsKey = StarsKey(map);
        if (store.GetInt(starsKey) < stars) store.SetInt(starsKey, stars);
    }

    // The map's stars key, made when the race is set up rather than in the frame of the win.
    string? _starsKeyMap, _starsKey;

    string StarsKey(string map)
    {
        if (map != _starsKeyMap) { _starsKeyMap = map; _starsKey = StoreKeys.Stars(map); }
        return _starsKey!;
    }

    // The rank reward of a win is stored whole in the frame of the win, with its settlement, so a
    // quit or a kill while the bar still counts loses no point; the bar then counts it up on
    // screen a point every 0.02 s, showing each level-up on the way. _rankAhead is how many of the
    // stored points the bar has not shown yet.
    int _rankAhead;

    /// <summary>Stores the win's rank points at once: the reward plus the extra point of each
    /// level-up the count will show on the way (as a count a point at a time would pay them).</summary>
    void PayRankReward()
    {
        if (_finalRankReward <= 0) return;
        var store = World.Store;
        int shown = store.GetInt(StoreKeys.Rank) - _rankAhead;
        int points = RankAfterCounting(rankLevel, shown, _finalRankReward) - shown;
        store.AddSaturating(StoreKeys.Rank, points);
        _rankAhead += points;
    }

    /// <summary>The points after <paramref name="points"/> arrive one at a time from <paramref name="rank"/>,
    /// each level threshold met on the way (below the top one) adding its extra point.</summary>
    internal static int RankAfterCounting(int[] levels, int rank, int points)
    {
        for (int k = 0; k < points && rank < int.MaxValue; k++)
        {
            rank++;
            if (levels.Length == 0 || rank >= levels[^1]) continue;
            for (int i = 1; i < levels.Length; i++)
                if (rank == levels[i] && rank < int.MaxValue) rank++;
        }
        return rank;
    }

    public void FinalRankRewardLoop()
    {
        if (_iFinalRankCounter < _finalRankReward || _rankAhead > 0) Invoke(nameof(FinalRankRewardCounter), 0.02f);
    }

    public void FinalRankRewardCounter()
    {
        RankSlider?.Object.SetActive(false);
        RankSlider?.Object.SetActive(true);
        if (_rankAhead > 0) _rankAhead--;
        _iFinalRankCounter++;
        FinalRankRewardLoop();
    }

    public void Final3Xreward() => VideoRewards.Ask(Object, VideoTags.FinalReward);

    public void SecondaryFinal3Xreward() => VideoRewards.AskSecondSlot(Object, VideoTags.FinalReward);

    public void Final3XrewardResult()
    {
        World.Store.AddSaturating(StoreKeys.Coin, _winRewardCoin * _winRewardVideoMultiplier);
        VideoRewradbtn?.SetActive(false);
    }

    // The rank points, the levels and the bar as the rank display last left them: while all three
    // are unchanged, the display is already what the levels would draw again.
    int _rankDrawn = int.MinValue;
    int[]? _levelsDrawn;
    Slider? _rankBarDrawn;
    float _rankBarMin, _rankBarMax, _rankBarValue;

    void UpdateRank()
    {
        var store = World.Store;
        if (rankLevel.Length == 0) return;
        // One read: the points change only by the level-up below, which keeps the local count too.
        // The bar shows the points a win's count has reached, not those already stored ahead of it.
        int rank = _rankPoints.Read(store, StoreKeys.Rank) - _rankAhead;
        if (rank < rankLevel[^1])
        {
            if (rank == _rankDrawn && rankLevel == _levelsDrawn && RankBarAsDrawn()) return;
            int drawn = rank;
            for (int i = 0; i < rankLevel.Length; i++)
            {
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
                if (i != 0 && rank == rankLevel[i])
                {
                    SetText(LevelUpNumber, i + 1);
                    LevelUpEffect?.SetActive(false);
                    LevelUpEffect?.SetActive(true);
                    // A level-up the win's count meets was stored with the win: only shown here.
                    if (_rankAhead > 0) _rankAhead--;
                    else store.AddSaturating(StoreKeys.Rank, 1);
                    rank = _rankPoints.Read(store, StoreKeys.Rank) - _rankAhead;
                }
            }
            // Kept only when drawing again would change nothing: no level-up in this pass (the bar
            // shows the points before it) and no level after the first equal to the points now.
            bool settled = rank == drawn;
            for (int i = 1; i < rankLevel.Length; i++) if (rankLevel[i] == rank) settled = false;
            _rankDrawn = settled ? rank : int.MinValue;
            _levelsDrawn = rankLevel;
            _rankBarDrawn = RankSlider;
            if (RankSlider != null) { _rankBarMin = RankSlider.MinValue; _rankBarMax = RankSlider.MaxValue; _rankBarValue = RankSlider.Value; }
        }
        else
        {
            _rankDrawn = int.MinValue;
            RankManager?.SetActive(false);
        }
    }

    bool RankBarAsDrawn() => RankSlider == _rankBarDrawn
        && (RankSlider == null || (RankSlider.MinValue == _rankBarMin && RankSlider.MaxValue == _rankBarMax && RankSlider.Value == _rankBarValue));

    // The images of StarUi, looked up again only when the array or one of its objects changes.
    SceneObject?[] _starObjects = Array.Empty<SceneObject?>();
    Image?[] _starImages = Array.Empty<Image?>();

    Image? StarImage(int i)
    {
        if (_starImages.Length != StarUi.Length) { _starImages = new Image?[StarUi.Length]; _starObjects = new SceneObject?[StarUi.Length]; }
        var o = StarUi[i];
        var image = _starImages[i];
        if (o != _starObjects[i] || (image == null && o != null) || image is { IsDestroyed: true })
        {
            _starObjects[i] = o;
            _starImages[i] = image = o?.GetComponent<Image>();
        }
        return image;
    }

    void ShowStars()
    {
        int stars = _car?.Stars ?? 0;
        for (int i = 0; i < StarUi.Length; i++)
        {
            var image = StarImage(i);
            if (i < stars)
            {
                if (image != null) image.Color = OnColor;
                if (stars - 1 < StarUiAnimation.Length) StarUiAnimation[stars - 1]?.SetActive(true);
            }
            else if (image != null) image.Color = OffColor;
        }
    }
}
