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

    // The ring taken to a button by arrow taps (at most 40).
    static void RingTo(MenuRun m, Taps taps, string path)
    {
        var focus = m.World.System<FocusSystem>();
        var target = m.World.FindByPath(path);
        Tap(m, taps, Key.Down);                          // shows the ring
        for (int i = 0; i < 40 && focus.Focused != target; i++) Tap(m, taps, i % 10 < 6 ? Key.Down : Key.Left);
        Assert.True(target != null && focus.Focused == target, $"the ring reached {focus.Focused?.Name}, not {path}");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(9, false)]      // every card and round again
    [InlineData(2, true)]       // opened with the mouse after the ring was somewhere else
    public void Closing_the_garage_brings_the_ring_back_to_cars(int browse, bool mouse)
    {
        var m = new MenuRun();
        var taps = new Taps();
        m.World.InputSource = taps;
        var focus = m.World.System<FocusSystem>();
        if (mouse)
        {
            RingTo(m, taps, "Canvas/TopBar/ShieldPill/Plus");
            m.World.InputSource = Swerve.Engine.Input.InputScript.Parse("move 96 1172\nwait 2\ndown 96 1172\nwait 3\nup\nwait 3");
            m.Host.RunFrames(10);
            m.World.InputSource = taps;
        }
        else
        {
            RingTo(m, taps, "Canvas/BottomBar/CarsButton");
            Tap(m, taps, Key.Enter);                     // the garage
        }
        Assert.True(m.Shown("Canvas/CarPanel"));
        for (int i = 0; i < browse; i++) Tap(m, taps, Key.Right);
        Tap(m, taps, Key.Escape);
        Assert.False(m.Shown("Canvas/CarPanel"));
        Assert.Equal("CarsButton", focus.Focused?.Name);
    }

    // Left and Right scroll the row the ring is in: the board glides a map, the garage shows the
    // next card, and the ring settles on what came into the middle.
    [Theory]
    [InlineData("board", new[] { Key.Left }, "Map-04", -1)]
    [InlineData("board", new[] { Key.Left, Key.Right }, "Map-05", 0)]
    [InlineData("garage", new[] { Key.Right }, "", 1)]
    [InlineData("garage", new[] { Key.Left }, "", -1)]
    public void Left_and_right_scroll_the_board_and_the_garage(string where, Key[] keys, string ringOn, int by)
    {
        var m = new MenuRun(prepare: s => s.SetInt("CurrentMap", 4));   // Map-05 is the current map
        var taps = new Taps();
        m.World.InputSource = taps;
        var focus = m.World.System<FocusSystem>();
        m.Host.RunSeconds(2f);                            // the camera has come to the current map
        if (where == "garage")
        {
            RingTo(m, taps, "Canvas/BottomBar/CarsButton");
            Tap(m, taps, Key.Enter);
            var cars = m.Get<Swerve.Game.Menu.MenuCarHandler>("MenuHub");
            int before = cars.selectedCar;
            foreach (var key in keys) Tap(m, taps, key);
            m.Host.RunFrames(10);
            Assert.Equal((before + by + cars.UiCar.Length) % cars.UiCar.Length, cars.selectedCar);
            Assert.True(focus.Focused?.Transform.Parent?.Parent?.Object.Name == "Cards" || focus.Focused?.Name is "Previous" or "Next",
                $"the ring is on {focus.Focused?.Path}");
            return;
        }
        var camera = m.World.Find("Main Camera")!.Transform;
        RingTo(m, taps, "MapElements/Map-05");
        float x = camera.Position.X;
        foreach (var key in keys) { Tap(m, taps, key); m.Host.RunSeconds(1f); }
        Assert.Equal(by, MathF.Round((camera.Position.X - x) / Swerve.Game.Menu.MenuCameraMove.ZoneWidth));
        Assert.Equal(ringOn, focus.Focused?.Name);
    }
}
