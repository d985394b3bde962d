using Swerve.Engine.Input;
using Xunit;

namespace Swerve.Game.Tests.Race;

/// <summary>
/// A pause the player did not ask for — the desktop settings opening (F1, the pad's Select), the window losing the
/// focus, the gamepad going away — opens a race's pause menu and the race waits for the player,
/// also once the cause is gone; before the race has started it stays frozen; in the menu nothing
/// stops.
/// </summary>
public class PauseRuleTests
{
    public enum Where { Racing, FrozenStart, Menu }
    public enum Cause { Settings, PadSettings, FocusLost, PadGone }

    static (string Start, string End) Script(Cause cause) => cause switch
    {
        Cause.Settings => ("key F1 down\nwait 1\nkey F1 up", "key F1 down\nwait 1\nkey F1 up"),
        Cause.PadSettings => ("pad Select down\nwait 1\npad Select up", "pad Select down\nwait 1\npad Select up"),
        Cause.FocusLost => ("focus lost", "focus back"),
        _ => ("pad disconnect", "pad connect"),
    };

    public static TheoryData<Where, Cause> Cases()
    {
        var d = new TheoryData<Where, Cause>();
        foreach (var w in Enum.GetValues<Where>()) foreach (var c in Enum.GetValues<Cause>()) d.Add(w, c);
        return d;
    }

    // The pad is there before it goes away; then the cause, five seconds, the cause gone, one more second.
    static InputScript Sequence(Cause cause)
    {
        var (start, end) = Script(cause);
        return InputScript.Parse($"pad connect\nwait 10\n{start}\nwait 300\n{end}\nwait 60");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pause_from_outside_waits_for_the_player(Where where, Cause cause)
    {
        if (where == Where.Menu)
        {
            var m = new MenuRun();
            m.World.InputSource = Sequence(cause);
            m.Host.RunFrames(390);
            Assert.Equal("MainMenu", m.World.Scenes.ActiveSceneName);
            Assert.Equal(1f, m.World.Time.TimeScale);
            return;
        }
        var run = RaceRun.Map("Map-01");
        var w = run.World;
        if (where == Where.Racing) { run.Race.StartRace(); run.Seconds(1f); }
        w.InputSource = Sequence(cause);
        run.Host.RunFrames(11);
        float z = run.Car.Transform.Position.Z;
        run.Host.RunFrames(380);

        Assert.Equal(z, run.Car.Transform.Position.Z);
        Assert.Equal(0f, w.Time.TimeScale);
        Assert.Equal(where == Where.Racing, run.Shown("PauseMenu"));
        Assert.Equal(where == Where.FrozenStart, run.Shown("ItemsMenu"));

        // The player goes on: the race moves again.
        w.InputSource = null;
        if (where == Where.Racing) run.Press("PauseMenu/Card/Resume"); else run.Race.StartRace();
        run.Seconds(where == Where.Racing ? 3.1f : 1f);                // Resume counts 3-2-1 first
        Assert.True(run.Car.Transform.Position.Z > z + 5f);
    }

    [Fact]
    public void The_pads_Start_pauses_a_race_and_the_back_key_resumes_it()
    {
        var run = RaceRun.Map("Map-01");
        run.Race.StartRace();
        run.Seconds(0.5f);
        run.World.InputSource = InputScript.Parse("pad Start down\nwait 1\npad Start up\nwait 30\npad B down\nwait 1\npad B up");
        run.Host.RunFrames(2);
        Assert.True(run.Shown("PauseMenu"));
        float z = run.Car.Transform.Position.Z;
        run.Host.RunFrames(31);
        Assert.False(run.Shown("PauseMenu"));
        Assert.Equal(1f, run.World.Time.TimeScale);
        run.Seconds(0.5f);
        Assert.True(run.Car.Transform.Position.Z > z);
    }
}

/// <summary>The slow-motion key runs the slow motion taken before the race, only while the race runs:
/// not before it starts, and not under the lose menu, where the slow-motion button cannot be
/// pressed either (the key would spend it on a crashed car).</summary>
public class SlowMotionKeyTests
{
    public enum Moment { BeforeStart, Racing, Lost }

    [Theory]
    [InlineData(Moment.BeforeStart, 0f, true)]
    [InlineData(Moment.Racing, 0.5f, false)]
    [InlineData(Moment.Lost, 1f, true)]
    public void The_key_S_presses_the_slow_motion_button_only_while_the_race_runs(Moment moment, float timeScale, bool buttonLeft)
    {
        var run = RaceRun.Map("Map-01");
        run.Press("ItemsMenu/Card/SlowMo/Use");
        if (moment != Moment.BeforeStart) run.Race.StartRace();
        if (moment == Moment.Lost)
        {
            run.Seconds(0.5f);
            run.Crash();
            run.Seconds(1f);
            Assert.True(run.Shown("LoseMenu"));
        }
        Assert.True(run.Shown("SlowMoButton"));
        run.World.InputSource = InputScript.Parse("key S down\nwait 1\nkey S up");
        run.Host.RunFrames(3);
        Assert.Equal(timeScale, run.World.Time.TimeScale);
        Assert.Equal(buttonLeft, run.Shown("SlowMoButton"));
    }
}
