/*
 * Drives one InputState by hand through several samples and checks what it reports. Each sample
 * opens with BeginFrame, takes finger, key and pad states through the Set methods and closes with
 * EndSample, after which the asserts read it. The state is carried from sample to sample, because
 * both the focus ring flag and the key edges depend on what came before.
 */
using System.Numerics;
using Swerve.Engine.Input;
using Xunit;

namespace Swerve.Engine.Tests;

/// <summary>When the focus ring shows: after a key, a pad button or the stick, until the mouse moves or a finger goes down.</summary>
public class FocusInputTests
{
    public enum Then { MouseStill, MouseMoves, FingerDown, PadButton, StickLeans }

    [Theory]
    [InlineData(Then.MouseStill, true)]
    [InlineData(Then.MouseMoves, false)]
    [InlineData(Then.FingerDown, false)]
    public void A_key_shows_the_ring_and_the_mouse_hides_it(Then then, bool shown)
    {
        var input = new InputState();
        var mouse = new Vector2(100, 100);
        input.BeginFrame(); input.SetFinger(0, false, mouse); input.SetKey(Key.Down, true); input.EndSample();
        Assert.True(input.KeysInUse);
        input.BeginFrame();
        // The mouse is reported again even when it rests: the same (100, 100) leaves the ring
        // showing, while (130, 100) counts as movement and hides it. The key goes up in this
        // sample too, which must not hide the ring by itself.
        input.SetFinger(0, then == Then.FingerDown, then == Then.MouseMoves ? mouse + new Vector2(30, 0) : mouse);
        input.SetKey(Key.Down, false);
        input.EndSample();
        Assert.Equal(shown, input.KeysInUse);
    }

    [Theory]
    [InlineData(Then.PadButton)]
    [InlineData(Then.StickLeans)]
    public void The_gamepad_shows_the_ring_after_the_mouse(Then then)
    {
        var input = new InputState();
        input.BeginFrame(); input.SetFinger(0, false, new Vector2(5, 5)); input.SetFinger(0, false, new Vector2(50, 5)); input.EndSample();
        Assert.False(input.KeysInUse);
        input.BeginFrame();
        if (then == Then.PadButton) input.SetPadButton(PadButton.DpadDown, true); else input.SetPadAxis(PadAxis.LeftY, 0.9f);
        input.EndSample();
        Assert.True(input.KeysInUse);
    }

    [Fact]
    public void The_pads_steering_back_and_start_become_the_games_keys()
    {
        var input = new InputState();
        input.BeginFrame(); input.SetPadButton(PadButton.DpadLeft, true); input.SetPadButton(PadButton.B, true); input.EndSample();
        Assert.True(input.GetKeyDown(Key.A));
        Assert.False(input.BackReleased);
        // Left on the D-pad ends as the stick leans right, so one sample holds the up edge of A
        // and the down edge of D. Back waits for B to be let go, whereas Start asks for the pause
        // as it is pressed.
        input.BeginFrame(); input.SetPadButton(PadButton.DpadLeft, false); input.SetPadButton(PadButton.B, false); input.SetPadAxis(PadAxis.LeftX, 0.8f); input.SetPadButton(PadButton.Start, true); input.EndSample();
        Assert.True(input.GetKeyUp(Key.A));
        Assert.True(input.GetKeyDown(Key.D));
        Assert.True(input.BackReleased);
        Assert.True(input.PauseAsked);
        // A key held on the keyboard stays held while the pad lets go of the same key.
        input.BeginFrame(); input.SetKey(Key.D, true); input.SetPadAxis(PadAxis.LeftX, 0f); input.EndSample();
        Assert.True(input.GetKey(Key.D));
        Assert.False(input.GetKeyUp(Key.D));
    }
}
