/*
 * Compares the pitch and volume of the audio source on the Player object across a race that
 * starts, slows down and pauses, and looks through the world's sound cues after a loss. Each test
 * builds its own headless run and moves it on through RaceRun's presses and waits.
 */
using Swerve.Engine.Audio;
using Xunit;

namespace Swerve.Game.Tests.Race;

/// <summary>What the race sounds like: the hum follows the car and slow motion, a loss has its
/// sting.</summary>
public class RaceSoundTests
{
    static AudioSource Hum(RaceRun run) => run.World.Find("Player")!.GetComponent<AudioSource>()!;

    [Fact]
    public void The_engine_hum_rises_with_speed_bends_down_in_slow_motion_and_idles_when_paused()
    {
        var run = RaceRun.Map("Map-01");
        run.Race.DontLoseOn();
        // The source is live, so each reading goes into a local before the next step changes it;
        // this one is taken before Race is pressed.
        float frozen = Hum(run).Pitch;
        run.Press("ItemsMenu/Card/SlowMo/Use");
        run.Press("ItemsMenu/Card/Race");
        run.Seconds(2f);
        float racing = Hum(run).Pitch, loud = Hum(run).Volume;
        Assert.True(racing > frozen * 1.5f, $"racing {racing} against {frozen} frozen");
        Assert.Equal("EngineHum", Hum(run).Clip!.Name);
        Assert.True(Hum(run).IsPlaying);

        run.Press("SlowMoButton");
        run.Seconds(0.5f);                                               // 0.25 s of race time
        float slow = Hum(run).Pitch;
        // The band is relative: a racing pitch of 2 would have to drop to between 1.2 and 1.7.
        Assert.InRange(slow, racing * 0.6f, racing * 0.85f);

        run.PressBack();
        run.Seconds(1f);
        Assert.True(Hum(run).Pitch < slow && Hum(run).Volume < loud, $"paused: {Hum(run).Pitch}, {Hum(run).Volume}");
        Assert.True(Hum(run).Pitch > 0f);                                 // a low idle, not a stop
    }

    [Fact]
    public void A_loss_asks_for_its_sting_and_not_the_win_s()
    {
        var lost = RaceRun.Map("Map-01");
        lost.Press("ItemsMenu/Card/Race");
        var cues = lost.World.System<SoundCues>();
        lost.LoseAt(30);
        // LoseAt runs a single frame, so the cue must be listed by then, at any index.
        Assert.Contains("Lose", Enumerable.Range(0, cues.Count).Select(i => cues[i].Clip));
        Assert.DoesNotContain("Win", Enumerable.Range(0, cues.Count).Select(i => cues[i].Clip));
    }
}
