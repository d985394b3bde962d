/*
 * Drives the way back from a stopped race on a headless run, reading the shown panels, the time
 * scale and the car's position. Three tests begin in Paused and press Resume: one lets the count
 * run out, one interrupts it with the back key, one taps keys through it. The last loses the race
 * instead and continues by watching a video.
 */
using Swerve.Engine.Input;
using Swerve.Engine.UI;
using Swerve.Game.Race;
using Xunit;

namespace Swerve.Game.Tests.Race;

/// <summary>The pause menu's Resume counts 3-2-1 on the frozen race before it goes on; a continue
/// after a lost race goes on at once.</summary>
public class ResumeCountdownTests
{
    static RaceRun Paused()
    {
        var run = RaceRun.Map("Map-01");
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(1f);
        run.Press("PauseButton");
        Assert.True(run.Shown("PauseMenu"));
        return run;
    }

    [Fact]
    public void Resume_counts_three_two_one_on_the_frozen_race_and_then_it_goes_on()
    {
        var run = Paused();
        // Read while the race is frozen, so the car must still be at exactly this position when
        // the count ends.
        float z = run.Car.Transform.Position.Z;
        run.Press("PauseMenu/Card/Resume");
        var count = run.At("Canvas/ResumeCountdown").GetComponent<ResumeCountdown>()!;
        Assert.False(run.Shown("PauseMenu"));
        Assert.True(run.Shown("ResumeCountdown"));
        var seen = new List<int>();
        while (run.Shown("ResumeCountdown"))
        {
            // A number is recorded only when it changes, so frames showing 3, 3, 2, 2, 1 give 3,
            // 2, 1.
            if (seen.Count == 0 || seen[^1] != count.Shown) seen.Add(count.Shown);
            Assert.Equal(0f, run.TimeScale);
            Assert.Equal(0f, run.Music.Pitch);
            run.Host.Step();
            // Bounds the loop: a count that never hides its panel fails here instead of hanging
            // the test.
            Assert.True(seen.Count < 5 && run.World.Time.FrameCount < 1000, "the count ends");
        }
        Assert.Equal(new[] { 3, 2, 1 }, seen);
        Assert.Equal(z, run.Car.Transform.Position.Z);
        Assert.Equal(1f, run.TimeScale);
        Assert.Equal(1f, run.Music.Pitch);
        run.Seconds(0.5f);
        Assert.True(run.Car.Transform.Position.Z > z + 5f);
    }

    [Fact]
    public void The_back_key_during_the_count_pauses_again_and_the_count_stops()
    {
        var run = Paused();
        run.Press("PauseMenu/Card/Resume");
        run.Seconds(0.5f);
        run.PressBack();
        Assert.True(run.Shown("PauseMenu"));
        Assert.False(run.Shown("ResumeCountdown"));
        // Together with the half second before the back key, this outlasts a whole count, so a
        // count still running unseen would have restarted the race by now.
        run.Seconds(3f);
        Assert.Equal(0f, run.TimeScale);                               // still paused: the stopped count set nothing going
        Assert.True(run.Shown("PauseMenu"));
    }

    /// <summary>Taps one key in a frame and lets it go in the next.</summary>
    sealed class Taps : IInputSource
    {
        public Key? Next;
        Key? _held;

        public void Sample(InputState input, long frame)
        {
            input.EndPointers();
            // The release comes before a waiting key is looked at, so press and release fall in
            // different frames and a new key waits its turn.
            if (_held is { } h) { input.SetKey(h, false); _held = null; }
            else if (Next is { } k) { input.SetKey(k, true); _held = k; Next = null; }
        }
    }

    [Fact]
    public void The_keys_during_the_count_press_nothing_and_the_race_goes_on_after_it()
    {
        var run = Paused();
        var taps = new Taps();
        // Replaces the run's BackKey source, so PressBack has no effect from here on; Press still
        // works because it clicks the button directly.
        run.World.InputSource = taps;
        // Three frames cover the press, the release and one more with no key down.
        void Tap(Key k) { taps.Next = k; run.Host.RunFrames(3); }
        Tap(Key.Down);                                                 // shows the ring on the pause menu
        Assert.NotNull(run.World.System<FocusSystem>().Ring);
        run.Press("PauseMenu/Card/Resume");
        foreach (var k in new[] { Key.Enter, Key.Left, Key.Up, Key.Enter, Key.Right, Key.Enter })
        {
            Tap(k);
            Assert.True(run.Shown("ResumeCountdown"), $"the count goes on after {k}");
            Assert.False(run.Shown("PauseMenu"));
            Assert.Null(run.World.System<FocusSystem>().Ring);
        }
        run.Seconds(2.5f);
        Assert.False(run.Shown("ResumeCountdown"));
        Assert.False(run.Shown("PauseMenu"));
        Assert.Equal(1f, run.TimeScale);
    }

    [Fact]
    public void A_continue_after_a_lost_race_goes_on_at_once()
    {
        var run = RaceRun.Map("Map-01");
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(0.6f);
        run.LoseAt(50f);
        run.Press("LoseMenu/Card/Video");
        // Watches until the reward is earned, closes the video and runs just two frames, leaving
        // no time for a count to have come and gone.
        run.WatchVideo();
        Assert.False(run.Car.Lose);
        Assert.False(run.Shown("ResumeCountdown"));
        Assert.Equal(1f, run.TimeScale);
    }
}
