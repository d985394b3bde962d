using System.Numerics;
using Swerve.Engine.Input;

namespace Swerve.Desktop;

/// <summary>
/// Times the mouse button's presses and releases for the game. The car reads the touches in its
/// physics steps, and only a touch's first frame tells it where a drag began, so a press in a
/// frame that takes no physics step would never steer: at 60 frames a second one frame in six
/// takes none, at 144 two in three. So a press or a release waits for a frame that takes a step
/// (at most <see cref="MaxWait"/> seconds, which is longer than the steps are apart in slow motion
/// and short enough to go unnoticed; while the game stands still nothing waits), and a press
/// that waited begins where it was made. A button that goes back before its change was seen has
/// the change reported at once, so no click is lost.
/// </summary>
public sealed class PressTiming
{
    /// <summary>The longest a press or a release waits for a physics step, in seconds.</summary>
    public const double MaxWait = 0.1;

    bool _waiting;
    double _since;
    Vector2 _pressedAt;

    /// <summary>Reports <paramref name="finger"/> to <paramref name="input"/> as the device holds it
    /// (<paramref name="down"/> at <paramref name="at"/>); <paramref name="noStep"/>: this frame takes
    /// no physics step (<see cref="InputState.NoStepThisFrame"/>); <paramref name="now"/>: the real
    /// time in seconds.</summary>
    public void Report(InputState input, int finger, bool down, Vector2 at, bool noStep, double now)
    {
        bool was = input.IsFingerDown(finger);
        if (_waiting && down == was)
        {
            down = !was;
            if (down) at = _pressedAt;
            _waiting = false;
        }
        else if (down != was && noStep && (!_waiting || now - _since < MaxWait))
        {
            if (!_waiting) { _waiting = true; _since = now; _pressedAt = at; }
            down = was;
        }
        else
        {
            if (down && !was && _waiting) at = _pressedAt;
            _waiting = false;
        }
        input.SetFinger(finger, down, at);
    }
}
