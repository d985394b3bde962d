using System.Numerics;
using Swerve.Engine.Core;
using Swerve.Engine.Input;
using Swerve.Engine.UI;
using Xunit;

namespace Swerve.Game.Tests;

/// <summary>A keyboard or gamepad player who opens a panel and closes it again finds the focus
/// ring back on the button that opened it, not on the first button of the screen.</summary>
public class FocusReturnTests
{
    /// <summary>Taps one key in a frame and lets it go in the next.</summary>
    sealed class Taps : IInputSource
    {
        public Key? Next;
        Key? _held;

        public void Sample(InputState input, long frame)
        {
            input.SetFinger(0, false, new Vector2(20, 20));
            if (_held is { } h)
            {
                input.SetKey(h, false);
                if (h == Key.Escape) input.ReleaseBack();   // the back key counts as it comes up
                _held = null;
            }
            else if (Next is { } k) { input.SetKey(k, true); _held = k; Next = null; }
        }
    }

    static void Tap(MenuRun m, Taps taps, Key key)
    {
        taps.Next = key;
        m.Host.RunFrames(3);
    }

    [Theory]
    [InlineData(Key.Escape)]   // the back key closes the shop
    [InlineData(Key.Enter)]    // or its own close button, pressed with the ring
    public void Closing_a_shop_brings_the_ring_back_to_the_button_that_opened_it(Key close)
    {
        var m = new MenuRun();
        var taps = new Taps();
        m.World.InputSource = taps;
        var focus = m.World.System<FocusSystem>();
        Tap(m, taps, Key.Down);                          // shows the ring
        // The slow-motion pill's +, not the first button of the menu.
        var plus = m.World.FindByPath("Canvas/TopBar/SlowMoPill/Plus");
        for (int i = 0; i < 40 && focus.Focused != plus; i++) Tap(m, taps, i < 20 ? Key.Right : Key.Up);
        Assert.True(plus != null && focus.Focused == plus, $"the ring reached {focus.Focused?.Name}");
        Assert.NotSame(focus.Targets[0].Object, plus);
        Tap(m, taps, Key.Enter);                         // opens the shop
        Assert.NotSame(plus, focus.Focused);
        if (close == Key.Enter)
        {
            for (int i = 0; i < 20 && focus.Focused?.Name is not ("Close" or "Back"); i++) Tap(m, taps, Key.Down);
            Assert.True(focus.Focused?.Name is "Close" or "Back", $"the shop's ring reached {focus.Focused?.Name}");
        }
        Tap(m, taps, close);
        Assert.False(m.World.FindByPath("Canvas/ShopSlowMo")!.ActiveSelf, "the shop closed");
        Assert.Same(plus, focus.Focused);
        Assert.NotNull(focus.Ring);
    }

    [Fact]
    public void The_exit_question_opens_on_stay_so_the_back_key_and_enter_do_not_quit()
    {
        var m = new MenuRun();
        var taps = new Taps();
        m.World.InputSource = taps;
        var focus = m.World.System<FocusSystem>();
        Tap(m, taps, Key.Down);                          // shows the ring
        Tap(m, taps, Key.Escape);                        // the exit question
        Assert.True(m.Shown("Canvas/ExitMenu"));
        Assert.Equal("No", focus.Focused?.Name);
        Tap(m, taps, Key.Enter);
        Assert.False(m.World.QuitRequested);
        Assert.False(m.Shown("Canvas/ExitMenu"));
    }
}
