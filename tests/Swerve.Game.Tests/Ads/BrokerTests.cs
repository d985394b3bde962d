/*
 * Runs the rewarded-video managers on a loaded race map and checks what is paid and what the
 * managers hold afterwards. Some tests set a tag and call the approval callback directly; others
 * ask through the race's own methods and let the simulated video service load, show and report a
 * video while the host steps. The payments are told apart by their trace: "CV" raises
 * videoCounter, "3XR" raises Coin from 500 to 800 on Map-01, and "TM" sets VideoTestMap.
 */
using Swerve.Engine.Core;
using Swerve.Game.Ads;
using Swerve.Game.Menu;
using Swerve.Game.Rewards;
using Swerve.Game.Tests.Race;
using Xunit;

namespace Swerve.Game.Tests.Ads;

/// <summary>The rewarded-video broker on a real map: each tag reaches its owner through either
/// manager, requests and approvals pair up, and a video loaded in advance waits for a request.</summary>
public class BrokerTests
{
    /// <summary>A map's race object with both managers. The menu's owners ("CR", "SO", "TM" launches,
    /// "VC") are tested on the menu scene, where they live.</summary>
    sealed class Fixture
    {
        public readonly RaceRun Run = RaceRun.Map("Map-01");
        public readonly SceneObject Canvas;
        public readonly VideoAdManager Primary;
        public readonly SecondaryAdManager Secondary;

        public Fixture()
        {
            Canvas = Run.World.Find("Canvas")!;
            Primary = Canvas.GetComponent<VideoAdManager>()!;
            Secondary = Canvas.GetComponent<SecondaryAdManager>()!;
            // The map is set and one frame run before a test touches the managers. A test that
            // goes on to Map-02 has to call SetLocalMap again for the race there.
            Run.Race.SetLocalMap();
            Run.Host.Step();
        }

        /// <summary>What the race has been paid: video continues, coins, and the video-map key.</summary>
        public (int, int, int) Paid() => (Run.Race.videoCounter, Run.Store.GetInt("Coin"), Run.Store.GetInt("VideoTestMap"));
    }

    /// <summary>
    /// The player starts with 500 coins, so 500 in the coin column means nothing was paid, and 800
    /// is the 300 of the triple reward on top.
    /// </summary>
    public static TheoryData<bool, string, int, int, int> Routes() => new()
    {
        // primary?, tag, then: continues, coins, "VideoTestMap"
        { true, "CV", 1, 500, 0 },
        { true, "3XR", 0, 800, 0 },
        { true, "TM", 0, 500, 1 },     // the video map is marked; its button (on the menu) launches it
        { true, "SO", 0, 500, 0 },     // owners that are not on this object are not paid here
        { true, "CR", 0, 500, 0 },
        { true, "VC", 0, 500, 0 },     // the video car is the second slot's only
        { true, "", 0, 500, 0 },
        { false, "CV", 1, 500, 0 },
        { false, "3XR", 0, 800, 0 },
        { false, "TM", 0, 500, 1 },
        { false, "SO", 0, 500, 0 },
        { false, "CR", 0, 500, 0 },
        { false, "VC", 0, 500, 0 },
        { false, "", 0, 500, 0 },
    };

    [Theory, MemberData(nameof(Routes))]
    public void An_approval_pays_the_owner_of_its_tag_and_no_one_else(bool primary, string tag, int cv, int coin, int tm)
    {
        var f = new Fixture();
        if (primary)
        {
            f.Primary.AdUnitTag = tag;
            f.Primary.onAdEventReceived("…;REWARDAPPROVEDINFO;…");   // contained in a longer text is enough
        }
        else
        {
            f.Secondary.AdUnitTag = tag;
            // The second slot pays only if the video is marked as completed before the reward
            // callback comes; the primary manager goes by the text it receives.
            f.Secondary.AdCompleted = true;
            f.Secondary.OnRewardReady("");
            // The request is cleared for every tag, also for those without an owner on this
            // object, so a later approval can't find a stale tag.
            Assert.Equal(("", "", false), (f.Secondary.AdUnitTag, f.Secondary.UNIT_CODE, f.Secondary.AdCompleted));
            Assert.Null(f.Secondary.UiPrefabCar);
        }
        Assert.Equal((cv, coin, tm), f.Paid());
    }

    /// <summary>
    /// "SO", "CR" and "VC" are asked for through the second slot only.
    /// </summary>
    public static TheoryData<bool, string> Requests() => new()
    {
        { true, "CV" }, { true, "3XR" }, { true, "TM" },
        { false, "CV" }, { false, "3XR" }, { false, "SO" }, { false, "CR" }, { false, "TM" }, { false, "VC" },
    };

    /// <summary>A request hands its own tag and the unit code of that tag to the managers, and a
    /// request without a map button or car card leaves the ones the managers hold.</summary>
    [Theory, MemberData(nameof(Requests))]
    public void A_request_hands_its_tag_and_that_tags_unit_code_to_the_managers(bool primary, string tag)
    {
        var f = new Fixture();
        // Any scene object would do as a marker here, because only its identity is compared at the
        // end.
        var button = f.Run.At("Canvas/LoadingAd");
        f.Primary.LoadSceneBtn = button;
        f.Secondary.LoadSceneBtn = button;
        f.Secondary.UiPrefabCar = button;
        if (primary) VideoRewards.Ask(f.Canvas, tag);
        else VideoRewards.AskSecondSlot(f.Canvas, tag);

        string code = f.Run.World.GetService<Swerve.Game.Settings.GameSettings>()!.UnitCode(tag);
        // Without this check, a tag unknown to the settings could give an empty code, and the
        // comparison below would pass with nothing handed over.
        Assert.Matches("^[0-9A-F]{30}$", code);
        Assert.Equal((tag, code), (f.Secondary.AdUnitTag, f.Secondary.UNIT_CODE));
        // Both ways of asking fill the second manager, but only Ask also sets the primary one's
        // tag. After AskSecondSlot that must still be empty.
        if (primary) Assert.Equal(tag, f.Primary.AdUnitTag);
        else Assert.Equal("", f.Primary.AdUnitTag);
        Assert.Same(button, f.Primary.LoadSceneBtn);
        Assert.Same(button, f.Secondary.LoadSceneBtn);
        Assert.Same(button, f.Secondary.UiPrefabCar);
    }

    [Fact]
    public void The_second_slot_pays_nothing_without_a_completed_video_but_still_clears_its_request()
    {
        var f = new Fixture();
        // AdCompleted is not set, unlike in the approval test: the callback must then skip the
        // payment but still do its clearing.
        f.Secondary.AdUnitTag = "SO";
        f.Secondary.UNIT_CODE = "A07C3E19B4D2F58607A1B2C3D4E5F6";
        // The panel is opened by hand, or finding it hidden at the end would prove nothing.
        f.Run.At("Canvas/LoadingAd").SetActive(true);
        f.Secondary.OnRewardReady("");
        Assert.Equal((0, 500, 0), f.Paid());
        Assert.Equal(("", ""), (f.Secondary.AdUnitTag, f.Secondary.UNIT_CODE));
        Assert.False(f.Run.Shown("LoadingAd"));
    }

    [Fact]
    public void Two_requests_in_a_row_pay_the_later_tag_once()
    {
        var f = new Fixture();
        f.Run.Race.ContinueByVideo();
        // The second request replaces the tag of the first before any video has played, so the
        // single approval pays 500 + 300 coins and no continue.
        f.Run.Race.Final3Xreward();
        f.Run.WatchVideo();
        Assert.Equal((0, 800, 0), f.Paid());
        Assert.Single(f.Run.Video.Reported, e => e == SimulatedVideoService.Approved);
    }

    [Fact]
    public void The_video_counts_down_its_whole_seconds_left_and_shows_a_tick_once_earned()
    {
        var f = new Fixture();
        var video = f.Run.Video;
        f.Run.Race.Final3Xreward();
        Assert.True(f.Run.Host.RunUntil(() => video.IsShowing, 200));
        var label = f.Run.World.FindByPath("VideoService/VideoOverlay/Screen/Countdown")!.GetComponent<Swerve.Engine.UI.TextLabel>()!;
        var seen = new List<string>();
        while (video.IsShowing && !video.RewardEarned && seen.Count < 2000)
        {
            // Rounding up means that 2.3 seconds left reads "3", and "0" can't appear while any
            // time remains.
            Assert.Equal(Math.Ceiling(video.SecondsLeft).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
            // Only changes are recorded, so neighbouring entries differ. Being equal to its own
            // descending sort then means that the count never went up.
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
            f.Run.Host.Step();
        }
        Assert.True(seen.Count >= 2, "the count went down");
        Assert.Equal(seen.OrderByDescending(int.Parse), seen);
        // The loop ends as soon as the reward is earned; the label gets one more frame to turn
        // into the tick.
        f.Run.Host.Step();
        Assert.Equal("✓", label.Text);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_next_one_is_loaded_in_advance()
    {
        var f = new Fixture();
        f.Run.Race.Final3Xreward();
        Assert.True(f.Run.Shown("LoadingAd"));
        f.Run.WatchVideo(toTheEnd: false);
        Assert.Equal((0, 500, 0), f.Paid());
        Assert.False(f.Run.Shown("LoadingAd"));
        // No new request is made here, so readiness can only come from loading ahead.
        Assert.True(f.Run.Host.RunUntil(() => f.Run.Video.IsRewardedVideoReady(), 120));
    }

    [Fact]
    public void A_video_loaded_in_advance_in_one_scene_is_not_shown_when_the_next_scene_starts()
    {
        var f = new Fixture();
        var run = f.Run;
        run.Race.Final3Xreward();
        run.WatchVideo();
        Assert.True(run.Host.RunUntil(() => run.Video.IsRewardedVideoReady(), 120));   // the next one, in advance
        run.Race.NextScene();
        // Two seconds cover the scene change and leave time for the loaded video to show itself
        // wrongly.
        run.Seconds(2f);
        Assert.Equal("Map-02", run.World.Scenes.ActiveSceneName);
        Assert.False(run.Video.IsShowing);
        Assert.Single(run.Video.Reported, e => e == SimulatedVideoService.Approved);

        // It is shown at once for the first request there, and pays that request.
        var race = run.Race;
        race.SetLocalMap();
        // Read after the first reward was paid, so only the second one is measured.
        int coins = run.Store.GetInt("Coin");
        race.Final3Xreward();
        // One step is enough because the video is already loaded; a request without one has to
        // wait for the load.
        run.Host.Step();
        Assert.True(run.Video.IsShowing);
        run.WatchVideo();
        // The triple reward on Map-02 is 360 coins, against 300 on Map-01.
        Assert.Equal(coins + 360, run.Store.GetInt("Coin"));
    }

    [Fact]
    public void The_back_key_hides_the_waiting_panel_and_a_video_that_becomes_ready_later_still_plays_and_pays()
    {
        var f = new Fixture();
        f.Run.Race.Final3Xreward();
        // Back hides the panel but doesn't withdraw the request: the tag stays, so the later video
        // still pays 500 + 300.
        f.Run.PressBack();
        Assert.False(f.Run.Shown("LoadingAd"));
        f.Run.WatchVideo();
        Assert.Equal(800, f.Run.Store.GetInt("Coin"));
    }

    [Fact]
    public void A_continue_through_the_second_slot_is_watched_and_paid()
    {
        // The fixture is not used because a continue needs a race that has been started and lost.
        var run = RaceRun.Map("Map-01");
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(0.6f);
        run.LoseAt(50);
        run.Race.SecondaryContinueByVideo();
        var second = run.World.Find("Canvas")!.GetComponent<SecondaryAdManager>()!;
        Assert.Equal("5B2D8F41C6E3A79012B3C4D5E6F708", second.UNIT_CODE);   // the continue placement's code
        Assert.True(run.Shown("LoadingAd"));
        run.WatchVideo();
        Assert.Equal(1, run.Race.videoCounter);
        Assert.False(run.Car.Lose);
        Assert.False(run.Shown("LoadingAd"));
        Assert.Equal("", second.AdUnitTag);

        // The counter is already 1 from the paid continue, so an unpaid one shows as a counter
        // still at 1 and a car that stays lost.
        run.LoseAt(55);                                          // closed early: nothing
        run.Race.SecondaryContinueByVideo();
        run.WatchVideo(toTheEnd: false);
        Assert.True(run.Car.Lose);
        Assert.Equal(1, run.Race.videoCounter);
    }

    [Fact]
    public void A_failed_load_hides_the_waiting_panel_and_shows_nothing()
    {
        var f = new Fixture();
        // Set before the request, so that the load it starts is the one that fails.
        f.Run.Video.LoadsFail = true;
        f.Run.Race.ContinueByVideo();
        // Seeing the panel open first makes sure that the failed load is what closes it.
        Assert.True(f.Run.Shown("LoadingAd"));
        f.Run.Seconds(1.5f);
        Assert.False(f.Run.Shown("LoadingAd"));
        Assert.False(f.Run.Video.IsShowing);
        Assert.Contains(SimulatedVideoService.LoadFailed, f.Run.Video.Reported);
    }

    [Fact]
    public void The_no_internet_button_closes_the_waiting_panel()
    {
        var f = new Fixture();
        f.Run.Race.ContinueByVideo();
        // The request has to come first, since it opens the panel that this button belongs to.
        f.Run.Press("LoadingAd/Card/Close");
        Assert.False(f.Run.Shown("LoadingAd"));
    }
}
