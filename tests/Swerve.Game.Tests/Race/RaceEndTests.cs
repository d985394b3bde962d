/*
 * Plays whole races through RaceRun and checks what their end does to the menus, the store, the
 * clock and the active scene. Most tests start with Racing, which presses the race button and
 * waits until the map's settings are in force; then they crash or drive to the end, press what the
 * menu offers and read the result. The store carries the state between these steps, so a test that
 * needs a won map, a rank or a video-map run writes its keys before the map is loaded. Every test
 * builds a run of its own.
 */
using Xunit;

namespace Swerve.Game.Tests.Race;

/// <summary>Losing and its continue offers, winning and its rewards, the back key, the video-map
/// course, and leaving for the next map.</summary>
public class RaceEndTests
{
    static RaceRun Racing(string map = "Map-01", Swerve.Engine.Storage.MemoryStore? store = null)
    {
        var run = RaceRun.Map(map, store);
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(0.6f);                    // the map's settings are read 0.5 s into the race
        return run;
    }

    [Theory]
    [InlineData(10f, false, false)]
    [InlineData(50f, true, false)]
    [InlineData(70f, true, false)]            // at the boundary the video continue comes first
    [InlineData(80f, false, true)]
    public void A_crash_offers_the_continue_of_its_place_on_the_track(float percent, bool video, bool coins)
    {
        // The wait inside Racing matters here: a crash before the settings are read offers no
        // continue anywhere on the track.
        var run = Racing();
        run.LoseAt(percent);
        Assert.True(run.Shown("LoseMenu"));
        Assert.Equal(video, run.Shown("LoseMenu/Card/Video"));
        Assert.Equal(coins, run.Shown("LoseMenu/Card/Coins"));
        // The price is read in all four cases, also where the coin offer is hidden, so the label
        // must be filled whatever the place of the crash.
        Assert.Equal("200", run.Text("LoseMenu/Card/Coins/Price"));
        // Pitch 0 holds the music still while the time scale stays 1, so the world keeps moving
        // under the menu.
        Assert.Equal(0f, run.Music.Pitch);
        Assert.Equal(1f, run.TimeScale);      // a loss does not freeze the game
    }

    /// <summary>
    /// Walks one race through its whole stock of continues: two by video, then one for coins.
    /// Places are chosen so that a missing offer can only mean a used one: 50 % lies where video is
    /// offered, 75 % and 85 % where coins are.
    /// </summary>
    [Fact]
    public void The_offers_follow_the_continues_used()
    {
        var run = Racing();
        for (int i = 0; i < 2; i++)
        {
            run.LoseAt(50);
            run.Press("LoseMenu/Card/Video");
            Assert.True(run.Shown("LoadingAd"));
            run.WatchVideo();
            Assert.False(run.Car.Lose);
            Assert.False(run.Shown("LoseMenu"));
            Assert.Equal(1f, run.Music.Pitch);
        }
        Assert.Equal(2, run.Race.videoCounter);
        run.LoseAt(50);
        Assert.False(run.Shown("LoseMenu/Card/Video") || run.Shown("LoseMenu/Card/Coins"));

        run.LoseAt(75);                                           // the coin continue is still there, once
        Assert.True(run.Shown("LoseMenu/Card/Coins"));
        // One coin under the price, then exactly the price, both against the same open menu: the
        // refused press must leave the loss and the offer as they were, and the paid one must
        // leave 0 coins.
        run.Store.SetInt("Coin", 199);
        run.Press("LoseMenu/Card/Coins");                          // too few coins: nothing happens
        Assert.True(run.Car.Lose && run.Shown("LoseMenu"));
        run.Store.SetInt("Coin", 200);
        run.Press("LoseMenu/Card/Coins");
        Assert.Equal(0, run.Store.GetInt("Coin"));
        Assert.False(run.Car.Lose);
        run.LoseAt(85);
        Assert.False(run.Shown("LoseMenu/Card/Video") || run.Shown("LoseMenu/Card/Coins"));
    }

    /// <summary>
    /// At 50 % a video continue would be due, but 0.3 s is before the settings are read at 0.5 s,
    /// so the menu comes up without an offer.
    /// </summary>
    [Fact]
    public void A_crash_in_the_first_half_second_offers_nothing()
    {
        var run = RaceRun.Map("Map-01");
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(0.3f);
        run.LoseAt(50);
        Assert.True(run.Shown("LoseMenu"));
        Assert.False(run.Shown("LoseMenu/Card/Video") || run.Shown("LoseMenu/Card/Coins"));
    }

    [Fact]
    public void A_real_crash_without_a_shield_loses_and_with_one_spends_it()
    {
        var run = Racing();
        run.Race.TurnOnShield();
        run.Crash();
        Assert.False(run.Car.Lose);
        Assert.False(run.Car._shield);
        // Waiting less than the 1.5 s would let the spent shield absorb the second crash too, and
        // the car would not lose.
        run.Seconds(1.6f);                                        // the shield's hit is absorbed for 1.5 s
        run.Crash();
        Assert.True(run.Car.Lose);
        run.Host.Step();
        Assert.True(run.Shown("LoseMenu"));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 5)]                 // the stars record only goes up
    public void The_first_win_unlocks_the_next_map_pays_the_coins_and_offers_the_triple_reward(int storedStars, int starsAfter)
    {
        var store = RaceRun.Installed();
        store.SetInt("Map-01Stars", storedStars);
        var run = Racing(store: store);
        Assert.True(run.DriveToEnd());
        // Worked back from the store after the win, because pickups on the way may have added
        // coins. With 620 stored after the win this is 520, and the triple reward must then bring
        // the store to 920: 100 for the win and 300 more.
        int coinsBefore = store.GetInt("Coin") - 100;
        Assert.Equal(1, store.GetInt("CurrentMap"));
        Assert.Equal(1, store.GetInt("Map-01"));
        Assert.Equal(starsAfter, store.GetInt("Map-01Stars"));
        Assert.True(run.Shown("FinalMenu"));
        Assert.False(run.Car.Enabled);
        Assert.Equal("100", run.Text("FinalMenu/Card/Won/Amount"));
        Assert.Equal("300", run.Text("FinalMenu/Card/Triple/Amount"));

        // The rank reward: 100 points, plus one for each level-up shown on the way (stored with the
        // win; the bar starts from the points before it and counts them up one at a time).
        int rank0 = (int)run.Race.RankSlider!.Value;
        // The level-up panel is sampled in each frame, so one that comes and goes within the 240
        // frames still counts.
        bool levelUpSeen = false;
        for (int i = 0; i < 240; i++) { run.Host.Step(); levelUpSeen |= run.Shown("LevelUp"); }
        int expected = rank0 + 100, counted = 0;
        // Each level reached pays a point, and that point may itself reach another level, so the
        // sum is repeated until the count of levels holds still. From 120 with a level at 150: the
        // first pass finds one level in 121 to 220 and expects 221, the second finds no more and
        // ends the loop.
        for (int changed = 1; changed > 0;)
        {
            // A level equal to the starting points was reached before and does not count; one
            // equal to the final points does.
            int ups = run.Race.rankLevel.Skip(1).SkipLast(1).Count(t => t > rank0 && t <= expected);
            changed = ups - counted;
            expected += changed;
            counted = ups;
        }
        Assert.Equal(expected, store.GetInt("Rank"));
        Assert.Equal(counted > 0, levelUpSeen);
        run.Seconds(1f);
        Assert.Equal(expected, store.GetInt("Rank"));             // exactly once

        run.Press("FinalMenu/Card/Triple");
        run.WatchVideo();
        Assert.Equal(coinsBefore + 400, store.GetInt("Coin"));
        Assert.False(run.Shown("FinalMenu/Card/Triple"));
        Assert.Equal(1, store.GetInt("CurrentMap"));              // the win is settled once
    }

    /// <summary>The rank reward is stored whole in the frame of the win (a quit or a kill while the
    /// bar counts loses nothing); only the bar counts it up, showing the level-up on the way.</summary>
    [Fact]
    public void A_win_stores_its_rank_reward_at_once_and_the_bar_counts_it_up()
    {
        var store = RaceRun.Installed();
        store.SetInt("Map-01", 1);              // a replay: no pickups, only the win pays rank points
        store.SetInt("CurrentMap", 1);
        store.SetInt("Rank", 120);              // 30 points below level 2 (150)
        var run = Racing(store: store);
        Assert.True(run.DriveToEnd());
        Assert.Equal(221, store.GetInt("Rank"));   // 100 and the level-up's point, in the win's frame
        var bar = run.Race.RankSlider!;
        // The bar has hardly left the old 120 while the store already holds 221: the two must not
        // be tied together during the count.
        Assert.InRange(bar.Value, 120, 122);
        Assert.False(run.Shown("LevelUp"));

        bool levelUpSeen = false;
        var shown = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            run.Host.Step();
            levelUpSeen |= run.Shown("LevelUp");
            shown.Add(bar.Value);
            // Checked in each frame, so a bar that wrote its running count back to the store would
            // fail here.
            Assert.Equal(221, store.GetInt("Rank"));
        }
        Assert.True(levelUpSeen);
        Assert.Equal("2", run.Race.CurrentRankLevel!.Text);
        Assert.Equal(221, bar.Value);
        // From 120 to 221 there are about a hundred values to show; more than 50 rules out a jump
        // but leaves room for frames that move several points.
        Assert.True(shown.Distinct().Count() > 50, "the bar counts up point by point");
        // Equal to its own sorted copy means that the bar never steps back.
        Assert.Equal(shown.Order(), shown);
    }

    [Fact]
    public void A_second_win_pays_rank_points_but_no_coins_and_the_replay_has_no_pickups()
    {
        var store = RaceRun.Installed();
        store.SetInt("Map-01", 1);
        store.SetInt("CurrentMap", 1);
        store.SetInt("Map-01Stars", 2);
        // No level lies between 1000 and 1100, so the reward is the bare 100 with no level-up
        // point on top.
        store.SetInt("Rank", 1000);
        var run = Racing(store: store);
        Assert.Null(run.World.FindWithTag("PickUpGroup"));
        Assert.True(run.DriveToEnd());
        Assert.Equal(500, store.GetInt("Coin"));
        Assert.Equal(1, store.GetInt("CurrentMap"));
        Assert.Equal(2, store.GetInt("Map-01Stars"));
        Assert.Equal("0", run.Text("FinalMenu/Card/Won/Amount"));
        Assert.False(run.Shown("FinalMenu/Card/Triple"));
        run.Seconds(4f);
        Assert.Equal(1100, store.GetInt("Rank"));
    }

    [Theory]
    [InlineData("StartMenu")]
    [InlineData("ItemsMenu")]
    [InlineData("LoseMenu")]
    [InlineData("FinalMenu")]
    [InlineData("ControlChoice")]
    [InlineData("LoadingAd")]
    [InlineData("VideoMapStart")]
    [InlineData("VideoMapLose")]
    public void The_back_key_does_not_pause_over_a_menu(string panel)
    {
        var run = Racing();
        // The panel is switched on directly over a running race, so its being shown is all that
        // can hold the pause back.
        run.At("Canvas/" + panel).SetActive(true);
        run.PressBack();
        Assert.False(run.Shown("PauseMenu"));
        Assert.Equal(1f, run.TimeScale);
        if (panel == "ItemsMenu") Assert.True(run.Shown("StartMenu") && !run.Shown("ItemsMenu"));   // it closes the power-ups instead
    }

    [Fact]
    public void The_back_key_pauses_and_resumes_a_race()
    {
        var run = Racing();
        run.PressBack();
        Assert.True(run.Shown("PauseMenu"));
        Assert.Equal((0f, 0f), (run.TimeScale, run.Music.Pitch));
        run.PressBack();
        Assert.False(run.Shown("PauseMenu"));
        Assert.Equal((1f, 1f), (run.TimeScale, run.Music.Pitch));
        run.Press("PauseButton");
        run.Press("PauseMenu/Card/Controls");                      // change the steering: still frozen until a choice
        Assert.True(run.Shown("ControlChoice"));
        Assert.Equal(0f, run.TimeScale);
        // The choice itself ends the pause, with no press of Resume, and the drag scheme is stored
        // under the name "Touch".
        run.Press("ControlChoice/Card/Drag");
        Assert.Equal((1f, "Touch"), (run.TimeScale, run.Store.GetString("Control")));
    }

    [Fact]
    public void A_video_map_race_has_one_video_continue_and_its_second_crash_returns_to_the_menu()
    {
        var store = RaceRun.Installed();
        store.SetInt("VideoTestMap", 1);
        store.SetInt("_xRVM", 2);                                  // board index 2: "Map-03", build index 4
        store.SetInt("_yRVM", 5);
        store.SetInt("_zRVM", 8);
        var run = RaceRun.Map("Map-03", store);
        // Loading the map clears the first of the three keys, 2 to 0, and leaves the other two
        // alone.
        Assert.Equal((0, 5, 8), (store.GetInt("_xRVM"), store.GetInt("_yRVM"), store.GetInt("_zRVM")));
        Assert.True(run.Shown("VideoMapStart"));
        Assert.False(run.Shown("ItemsMenu"));
        run.Press("VideoMapStart/Card/Race");
        run.Seconds(0.6f);
        Assert.True(run.Car._shield);                              // a free shield

        run.MoveTo(40);
        run.Crash();                                               // spends the shield
        run.Seconds(1.6f);
        run.Crash();
        run.Host.Step();
        Assert.True(run.Shown("VideoMapLose"));
        Assert.False(run.Shown("LoseMenu"));
        run.Press("VideoMapLose/Card/Video");
        run.WatchVideo();
        // The key counts the run's stages: 1 at the start, 2 once the video continue is used, 3
        // after the crash that ends it.
        Assert.Equal(2, store.GetInt("VideoTestMap"));
        Assert.False(run.Car.Lose || run.Shown("VideoMapLose"));

        run.Seconds(0.2f);
        run.Crash();
        run.Host.Step();
        Assert.Equal(3, store.GetInt("VideoTestMap"));
        Assert.True(run.Shown("LoadingPanel"));
        Assert.True(run.Host.RunUntil(() => run.World.Scenes.ActiveSceneName == "MainMenu", 30));
        // A video-map run leaves the player's own progress over the maps untouched.
        Assert.Equal(0, store.GetInt("CurrentMap"));
    }

    [Theory]
    [InlineData("Map-01", "Map-02")]
    [InlineData("Map-09", "Map-10")]
    [InlineData("Map-10", "MainMenu")]                             // after the last map
    public void The_next_map_button_loads_the_next_map_or_the_menu(string map, string next)
    {
        var run = RaceRun.Map(map);
        // Called directly, without a won race; the new scene is active one frame later, with no
        // loading bar to wait for.
        run.Race.NextScene();
        run.Host.Step();
        Assert.Equal(next, run.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_main_menu_button_from_the_pause_loads_the_menu_behind_the_loading_bar()
    {
        var run = Racing();
        run.PressBack();
        run.Press("PauseMenu/Card/Menu");
        // The pause had set the time scale to 0; leaving must set it back to 1 before the menu
        // loads.
        Assert.Equal(1f, run.TimeScale);
        Assert.True(run.Shown("LoadingPanel"));
        var bar = run.At("Canvas/LoadingPanel/Bar").GetComponent<Swerve.Engine.UI.Slider>()!;
        // The bar belongs to the race's canvas, so its movement is checked before the wait for the
        // scene change.
        Assert.True(run.Host.RunUntil(() => bar.Value > 0f, 20));
        Assert.True(run.Host.RunUntil(() => run.World.Scenes.ActiveSceneName == "MainMenu", 30));
    }
}
