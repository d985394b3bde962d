using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Engine.UI;
using Swerve.Game.Feedback;
using Xunit;

namespace Swerve.Game.Tests.Race;

/// <summary>What the race shows the player about each action: prices that cannot be paid, counters
/// that roll, the lose menu's words, what a won race really paid, and the moment of a crash.</summary>
public class FeedbackTests
{
    static RaceRun Racing(Swerve.Engine.Storage.MemoryStore? store = null)
    {
        var run = RaceRun.Map("Map-01", store);
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(0.6f);
        return run;
    }

    static Color FaceOf(RaceRun run, string path) => run.At("Canvas/" + path).GetComponent<Image>()!.Color;

    // The buy button of each power-up, one coin short and exactly at the price. A short press still
    // runs the handler (which buys nothing) and then says why.
    [Theory]
    [InlineData("Shield", "ShieldPrice", 100, 99)]
    [InlineData("Shield", "ShieldPrice", 100, 100)]
    [InlineData("SlowMo", "SlowMoPrice", 80, 79)]
    [InlineData("SlowMo", "SlowMoPrice", 80, 80)]
    public void A_buy_button_looks_unavailable_and_says_so_while_the_coins_are_short(string item, string priceKey, int price, int coins)
    {
        var store = RaceRun.Installed();
        store.SetInt("Shield", 0);
        store.SetInt("SlowMo", 0);
        store.SetInt(priceKey, price);
        store.SetInt("Coin", coins);
        var run = RaceRun.Map("Map-01", store);
        run.Host.Step();
        string buy = $"ItemsMenu/Card/{item}/Buy";
        bool isShort = coins < price;
        var face = FaceOf(run, buy);
        Assert.Equal(isShort, face.R < 0.5f && face.G < 0.5f);       // greyed, not orange

        run.Press(buy);
        Assert.Equal(isShort, run.Shown("NotEnoughCoins"));
        Assert.Equal(isShort ? coins : 0, store.GetInt("Coin"));
        Assert.Equal(!isShort, run.Shown($"ItemsMenu/Card/{item}/Have"));
        run.Seconds(2f);                                               // the message goes away by itself, frozen or not
        Assert.False(run.Shown("NotEnoughCoins"));
        Assert.Equal(0f, run.TimeScale);
    }

    [Theory]
    [InlineData(199, true)]
    [InlineData(200, false)]
    public void The_coin_continue_says_when_the_coins_are_short(int coins, bool isShort)
    {
        var run = Racing();
        run.LoseAt(80);
        run.Store.SetInt("Coin", coins);
        run.Host.Step();
        run.Press("LoseMenu/Card/Coins");
        Assert.Equal(isShort, run.Shown("NotEnoughCoins"));
        Assert.Equal(isShort, run.Car.Lose);
    }

    [Fact]
    public void The_coin_counter_rolls_to_a_new_count_while_its_label_holds_the_exact_one()
    {
        var store = RaceRun.Installed();
        store.SetInt("Shield", 0);
        var run = RaceRun.Map("Map-01", store);
        run.Host.Step();
        var shown = run.At("Canvas/TopBar/Coins/Shown").GetComponent<RollingNumber>()!;
        Assert.Equal(500, shown.Shown);                                // the first count is shown at once, not rolled up from 0

        run.Press("ItemsMenu/Card/Shield/Buy");
        Assert.Equal("400", run.Text("TopBar/Coins/Count"));           // the label the race writes is exact at once
        run.Host.RunFrames(6);
        Assert.InRange(shown.Shown, 401, 499);                         // the drawn number is on its way
        Assert.NotEqual(1f, run.At("Canvas/TopBar/Coins").Transform.LocalScale.X);
        run.Seconds(1f);
        Assert.Equal(400, shown.Shown);
        Assert.Equal("400", run.At("Canvas/TopBar/Coins/Shown").GetComponent<TextLabel>()!.Text);
        Assert.Equal(1f, run.At("Canvas/TopBar/Coins").Transform.LocalScale.X);
    }

    [Theory]
    [InlineData(10f, false)]      // nothing to offer: the run is over
    [InlineData(50f, true)]       // a video continue
    [InlineData(80f, true)]       // a coin continue
    public void The_lose_menu_asks_to_go_on_only_when_it_has_an_offer(float percent, bool offer)
    {
        var run = Racing();
        run.LoseAt(percent);
        run.Host.Step();
        Assert.Equal(offer, run.Shown("LoseMenu/Card/Hint"));
        Assert.Equal(!offer, run.Shown("LoseMenu/Card/Over"));
        // Without the question its line is not left empty: the record line takes its place and the card is shorter.
        UIRect Rect(string path) => run.At("Canvas/" + path).GetComponent<UIRect>()!;
        Assert.Equal(offer ? 60f : 0f, MathF.Abs(Rect("LoseMenu/Card/Record").Offset.Y - Rect("LoseMenu/Card/Hint").Offset.Y), 2);
        Assert.Equal(offer ? 800f : 740f, Rect("LoseMenu/Card").Size.Y, 2);
        if (!offer)
        {
            var words = run.Text("LoseMenu/Card/Over/Distance");
            Assert.Contains(" m", words);
            Assert.Contains($"{(int)percent} %", words);
        }
    }

    [Fact]
    public void A_run_that_is_over_says_how_far_it_went_as_its_record_line_does_while_the_car_coasts_on()
    {
        var run = Racing();
        run.MoveTo(9.9f);                                              // lost just short of 10 %, at full speed
        run.Crash();
        Assert.True(run.Car.Lose);
        run.Seconds(3f);                                               // the car rolls on under the menu
        Assert.True(run.Shown("LoseMenu/Card/Over"));
        Assert.Equal("Reached 9 %", run.Text("LoseMenu/Card/Record"));   // a first record: no "best" that only repeats it
        Assert.Contains(", 9 % of the track", run.Text("LoseMenu/Card/Over/Distance"));
    }

    [Theory]
    [InlineData(9.9f)]     // the run is over: "You drove N m" under the header's N
    [InlineData(50f)]      // a continue is offered: the header still holds where the car crashed
    public void The_header_holds_the_distance_of_the_crash_while_the_car_coasts_on(float percent)
    {
        var run = Racing();
        run.MoveTo(percent);
        run.Crash();
        Assert.True(run.Car.Lose);
        string atCrash = run.Text("TopBar/Distance/Count");
        run.Seconds(3f);                                               // the car rolls on under the menu
        Assert.True(run.Car.Transform.Position.Z > float.Parse(atCrash, System.Globalization.CultureInfo.InvariantCulture) + 2f, "the car coasted on");
        Assert.Equal(atCrash, run.Text("TopBar/Distance/Count"));
        if (percent < 20f) Assert.StartsWith($"You drove {atCrash} m,", run.Text("LoseMenu/Card/Over/Distance"));

        run.Car.ContinueMap();                                         // racing again: the header follows the car
        run.Seconds(0.5f);
        Assert.NotEqual(atCrash, run.Text("TopBar/Distance/Count"));
    }

    [Fact]
    public void The_lose_card_waits_until_the_crash_has_been_seen()
    {
        var run = Racing();
        run.Crash();
        var card = run.At("Canvas/LoseMenu/Card").Transform;
        var moment = run.At("Canvas/CrashFlash").GetComponent<CrashMoment>()!;
        run.Seconds(0.45f);                                            // the crash's burst and most of its jolt
        Assert.True(moment.Playing);
        Assert.Equal(0f, card.LocalScale.X);                          // no edge of the card over it yet
        run.Seconds(0.8f);
        Assert.False(moment.Playing);
        Assert.Equal(1f, card.LocalScale.X, 3);
    }

    [Fact]
    public void After_the_triple_reward_the_final_menu_shows_everything_that_was_paid()
    {
        var run = Racing();
        Assert.True(run.DriveToEnd());
        run.Seconds(1.5f);
        var total = run.At("Canvas/FinalMenu/Card/Won/Shown").GetComponent<RollingNumber>()!;
        Assert.Equal(100, total.Shown);
        Assert.Equal("coins won", run.Text("FinalMenu/Card/WonCaption"));
        Assert.False(run.Shown("FinalMenu/Card/TriplePaid"));

        run.Press("FinalMenu/Card/Triple");
        run.WatchVideo();
        run.Seconds(1.5f);
        Assert.Equal(400, total.Shown);
        Assert.NotEqual("coins won", run.Text("FinalMenu/Card/WonCaption"));
        Assert.True(run.Shown("FinalMenu/Card/TriplePaid"));            // in the offer's place, no gap
        Assert.Equal("100", run.Text("FinalMenu/Card/Won/Amount"));   // the race's own labels keep their numbers
        Assert.Equal("300", run.Text("FinalMenu/Card/Triple/Amount"));
    }

    [Fact]
    public void A_crash_plays_its_moment_as_the_lose_menu_comes_up_and_then_everything_settles()
    {
        var store = RaceRun.Installed();
        var run = Racing(store);
        var camera = run.World.Find("Main Camera")!.Transform;
        var model = run.At("PlayerSet/Player/CarBody/CarPosition").Transform;
        var cameraHome = camera.LocalPosition;
        var flash = run.At("Canvas/CrashFlash").GetComponent<Image>()!;
        var moment = run.At("Canvas/CrashFlash").GetComponent<CrashMoment>()!;

        run.Crash();
        Assert.True(run.Car.Lose);
        Assert.True(run.Shown("LoseMenu"));                            // the panel is up in the frame of the loss
        Assert.True(moment.Playing);
        run.Host.RunFrames(2);
        Assert.True(flash.Color.A > 0f);
        Assert.NotEqual(cameraHome, camera.LocalPosition);

        run.Seconds(1f);
        Assert.False(moment.Playing);
        Assert.Equal(0f, flash.Color.A);
        Assert.Equal(cameraHome, camera.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.Zero, model.LocalPosition);
        Assert.True(run.Shown("LoseMenu"));
    }
}

/// <summary>The first race's free stretch, the word at the end of a video-map run, and a link
/// that cannot be opened: what reaches the player across scenes.</summary>
public class TutorialAndNoticeTests
{
    static IEnumerable<float> RowsBefore(RaceRun run, float z) =>
        run.At("Obstacles").Transform.Children.Select(c => c.Object)
            .Where(o => !o.IsDestroyed).Select(o => o.GetComponent<Swerve.Game.Track.ObjectManager>()!.StartPoint).Where(p => p < z);

    [Theory]
    [InlineData(0, true)]         // the install's first race: a free stretch until the first steer
    [InlineData(1, false)]        // any later start of the map is the map as it is
    public void The_first_race_holds_its_first_obstacles_back_until_the_player_steers(int tutorial, bool stretch)
    {
        var run = RaceRun.Map("Map-01", RaceRun.Installed(tutorial));
        if (tutorial == 0) run.Press("ControlChoice/Card/Buttons");
        else run.Press("ItemsMenu/Card/Race");
        run.Seconds(1f);
        Assert.Equal(stretch, run.Shown("SteerHint"));
        Assert.Equal(stretch, !RowsBefore(run, 160).Any());
        if (!stretch) return;

        run.Car.TurnRightOn();
        run.Seconds(0.4f);
        run.Car.TurnRightOff();
        run.Host.Step();
        Assert.False(run.Shown("SteerHint"));
        float z = run.Car.Transform.Position.Z;
        var left = RowsBefore(run, 600).ToList();
        Assert.NotEmpty(left);
        Assert.All(left, p => Assert.True(p >= z + 150, $"a row at {p} comes right after the first steer at {z}"));
        run.Seconds(20f);
        Assert.Equal(left.Count, RowsBefore(run, 600).Count());       // the rest of the map stays as planned
    }

    /// <summary>A finger that goes down mid-screen, slides <c>Dx</c> reference pixels sideways over
    /// ten frames, stays there a while and comes up, as a player dragging the car over a lane.</summary>
    sealed class SideDrag(float dx) : IInputSource
    {
        int _frame;

        public void Sample(InputState input, long frame)
        {
            int f = _frame++;
            if (f < 40) input.SetFinger(0, true, new System.Numerics.Vector2(360f + dx * Math.Min(f, 10) / 10f, 900f));
            input.EndPointers();
        }
    }

    [Theory]
    [InlineData(100f)]            // a third of the screen's width to the right: the car moves over a lane
    [InlineData(-100f)]
    public void A_drag_that_moves_the_car_over_a_lane_is_a_first_steer(float dx)
    {
        var run = RaceRun.Map("Map-01", RaceRun.Installed(tutorial: 0));
        run.Press("ControlChoice/Card/Drag");
        run.Seconds(1f);
        Assert.True(run.Shown("SteerHint"));
        var body = run.Car.CarObject!.Transform;
        float x = body.Position.X;
        run.World.InputSource = new SideDrag(dx);
        run.Seconds(0.6f);                            // the finger still down
        Assert.True(MathF.Abs(body.Position.X - x) > 0.5f, $"the drag moved the car from {x} to {body.Position.X}");
        run.Seconds(1f);
        Assert.False(run.Shown("SteerHint"));
        Assert.False(run.World.FindComponents<TutorialStretch>().Single().Waiting);
    }

    /// <summary>Holds the key D for <c>Frames</c> frames, as a player tapping it.</summary>
    sealed class TapKey(int frames) : IInputSource
    {
        int _frame;

        public void Sample(InputState input, long frame)
        {
            input.EndPointers();
            input.SetKey(Key.D, _frame++ < frames);
        }
    }

    // "A short tap moves a lane": the car turns under the 4 degrees a held key reaches, and stays over.
    [Theory]
    [InlineData("Buttons", "the right button", 4)]
    [InlineData("Buttons", "the key D", 4)]
    [InlineData("Drag", "the key D", 4)]
    public void A_short_tap_that_moves_the_car_is_a_first_steer(string scheme, string what, int frames)
    {
        var run = RaceRun.Map("Map-01", RaceRun.Installed(tutorial: 0));
        run.Press("ControlChoice/Card/" + scheme);
        run.Seconds(1f);
        Assert.True(run.Shown("SteerHint"));
        var body = run.Car.CarObject!.Transform;
        float x = body.Position.X;
        if (what == "the right button")
        {
            run.Car.TurnRightOn();
            run.Host.RunFrames(frames);
            run.Car.TurnRightOff();
        }
        else
        {
            run.World.InputSource = new TapKey(frames);
            run.Host.RunFrames(frames);
        }
        run.Seconds(1f);
        Assert.True(body.Position.X - x > 0.5f, $"{what} moved the car from {x} to {body.Position.X}");
        Assert.False(run.Shown("SteerHint"), $"{what} in the {scheme} scheme: the hint is still up");
    }

    [Fact]
    public void The_first_race_is_not_won_without_steering_even_with_every_continue_taken()
    {
        var store = RaceRun.Installed(tutorial: 0);
        store.SetInt("Coin", 10_000);                                  // coins are no limit either
        var run = RaceRun.Map("Map-01", store);
        run.Press("ControlChoice/Card/Buttons");
        for (int frame = 0; frame < 6000 && !run.Race.mapFinished; frame++)
        {
            run.Host.Step();
            if (!run.Car.Lose) continue;
            run.Host.Step();
            if (run.Shown("LoseMenu/Card/Video")) { run.Press("LoseMenu/Card/Video"); run.WatchVideo(); }
            else if (run.Shown("LoseMenu/Card/Coins")) run.Press("LoseMenu/Card/Coins");
            else break;                                                // nothing more to offer: lost
        }
        Assert.True(run.Car.Lose, "the race ends lost");
        Assert.False(run.Race.mapFinished);
    }

    [Fact]
    public void A_video_map_run_ends_with_a_notice_that_stays_over_the_menu()
    {
        var store = RaceRun.Installed();
        store.SetInt("VideoTestMap", 1);
        var run = RaceRun.Map("Map-03", store);
        run.Press("VideoMapStart/Card/Race");
        run.Seconds(0.6f);
        run.MoveTo(40);
        run.Crash();
        run.Seconds(1.6f);
        run.Crash();
        run.Host.Step();
        run.Press("VideoMapLose/Card/Video");
        run.WatchVideo();
        run.Seconds(0.2f);
        run.Crash();
        Assert.True(run.Host.RunUntil(() => run.World.Scenes.ActiveSceneName == "MainMenu", 30));
        run.Host.Step();
        var board = run.World.GetService<NoticeBoard>()!;
        Assert.Equal("Video map: run over", board.Title);
        Assert.Contains("% of the track", board.Text);
        run.Seconds(4f);
        Assert.Equal("", board.Title);
    }

    sealed class NoBrowser : Swerve.Engine.Services.ILinkOpener
    {
        public bool Open(Uri address) => false;
    }

    [Fact]
    public void A_link_that_cannot_open_says_so_on_screen_at_once_or_when_the_opener_gives_up_later()
    {
        var run = RaceRun.Map("Map-01");
        var board = run.World.GetService<NoticeBoard>()!;
        run.World.SetService<Swerve.Engine.Services.ILinkOpener>(new NoBrowser());
        Assert.False(Swerve.Game.Platform.Links.Open(run.World, "promotedGame"));
        Assert.Equal("No web browser found", board.Title);

        board.Dismiss();
        var opener = new Thread(() => board.PostLater(Swerve.Game.Platform.Links.NoBrowserTitle, Swerve.Game.Platform.Links.NoBrowserText));
        opener.Start();
        opener.Join();
        Assert.Equal("", board.Title);                                 // posted off the game's thread: shown in its next frame
        run.Host.Step();
        Assert.Equal("No web browser found", board.Title);
    }
}
