using System.Numerics;
using Swerve.Engine.Input;
using Swerve.Engine.UI;
using Xunit;

namespace Swerve.Game.Tests;

/// <summary>
/// The desktop settings panel takes the keys while it is open: the game's own focus ring, drawn
/// over everything, must not show around a button behind the panel, whichever key showed it.
/// </summary>
public class FocusBehindSettingsTests
{
    /// <summary>Frame by frame: the keys held and whether the settings panel is open.</summary>
    sealed class Steps(params (Key[] Keys, bool Settings)[] steps) : IInputSource
    {
        int _i;
        public void Sample(InputState input, long frame)
        {
            var (keys, settings) = steps[Math.Min(_i++, steps.Length - 1)];
            input.SetFinger(0, false, new Vector2(20, 20));
            foreach (var k in new[] { Key.Down, Key.F1, Key.Enter }) input.SetKey(k, keys.Contains(k));
            input.SetSettingsOpen(settings);
        }
    }

    static readonly Key[] None = Array.Empty<Key>();

    public static TheoryData<string, (Key[], bool)[]> Openings => new()
    {
        // The mouse was in use; F1 is the first key and opens the panel.
        { "F1 after the mouse", new[] { (None, false), (new[] { Key.F1 }, true), (None, true), (None, true) } },
        // The ring was showing on the menu; then the panel opens and the player moves in it.
        { "ring already up", new[] { (new[] { Key.Down }, false), (None, false), (new[] { Key.F1 }, true), (new[] { Key.Down }, true), (None, true) } },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void No_game_ring_while_the_settings_are_open(string name, (Key[], bool)[] steps)
    {
        var m = new MenuRun();
        m.World.InputSource = new Steps(steps);
        m.Host.RunFrames(steps.Length);
        Assert.True(m.World.Input.SettingsOpen, name);
        Assert.Null(m.World.System<FocusSystem>().Ring);
    }

    [Fact]
    public void Enter_in_the_panel_presses_nothing_behind_it_and_the_ring_comes_back_after()
    {
        var m = new MenuRun();
        var before = m.World.Scenes.ActiveSceneName;
        m.World.InputSource = new Steps((new[] { Key.Down }, false), (None, false), (new[] { Key.F1 }, true),
            (new[] { Key.Enter }, true), (None, true), (new[] { Key.F1 }, false), (None, false), (new[] { Key.Down }, false), (None, false));
        m.Host.RunFrames(5);
        Assert.Null(m.World.System<FocusSystem>().Ring);
        Assert.Equal(before, m.World.Scenes.ActiveSceneName);
        m.Host.RunFrames(4);
        Assert.NotNull(m.World.System<FocusSystem>().Ring);
    }
}
