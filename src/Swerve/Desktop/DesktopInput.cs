using System.Numerics;
using Raylib_cs;
using Swerve.Engine.Core;
using Swerve.Engine.Input;

namespace Swerve.Desktop;

/// <summary>
/// The window's input: the left mouse button is finger 0 and real touch points are fingers 1 and
/// up, all in reference pixels of the play area (converted through the letterbox); the keys the
/// game binds (the arrow keys count as A and D too); Escape and Backspace are the back key on
/// release; a gamepad steers with its left stick or d-pad (as A and D) and its B button is the back
/// key. Gamepads may come and go while the game runs. While the settings panel has the pointer, the
/// game gets no presses.
/// </summary>
public sealed class DesktopInput(GameLog log) : IInputSource
{
    readonly bool[] _padWasThere = new bool[4];
    bool _padBack;

    /// <summary>Where the play area is in window units (set by the host every frame).</summary>
    public PlayArea Area { get; set; } = PlayArea.Fit(PlayArea.ReferenceWidth, PlayArea.ReferenceHeight);
    /// <summary>The settings panel or its gear has the pointer: the game sees no presses.</summary>
    public bool PointerBlocked { get; set; }
    /// <summary>The settings panel is open: the keyboard's back key closes it instead.</summary>
    public bool KeysBlocked { get; set; }

    public void Sample(InputState input, long frame)
    {
        var mouse = Raylib.GetMousePosition();
        var refMouse = Area.ToReference(mouse);
        bool mouseDown = !PointerBlocked && Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetFinger(0, mouseDown, refMouse);
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches && !PointerBlocked; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            if (Vector2.DistanceSquared(p, mouse) < 1f) continue;   // the mouse's own stand-in touch
            input.SetFinger(1 + Math.Clamp(Raylib.GetTouchPointId(i), 0, 30), true, Area.ToReference(p));
        }
        input.EndPointers();
        if (!mouseDown) input.SetPointerPosition(refMouse);

        bool padLeft = false, padRight = false, padBack = false;
        for (int pad = 0; pad < _padWasThere.Length; pad++)
        {
            bool there = Raylib.IsGamepadAvailable(pad);
            if (there != _padWasThere[pad])
            {
                _padWasThere[pad] = there;
                log.Info(there ? $"gamepad {pad} connected: {Raylib.GetGamepadName_(pad)}" : $"gamepad {pad} disconnected");
            }
            if (!there) continue;
            float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            padLeft |= x < -0.5f || Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft);
            padRight |= x > 0.5f || Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight);
            padBack |= Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight);
        }
        bool keys = !KeysBlocked;
        bool left = keys && (Raylib.IsKeyDown(KeyboardKey.Left) || padLeft);
        bool right = keys && (Raylib.IsKeyDown(KeyboardKey.Right) || padRight);
        input.SetKey(Key.A, (keys && Raylib.IsKeyDown(KeyboardKey.A)) || left);
        input.SetKey(Key.D, (keys && Raylib.IsKeyDown(KeyboardKey.D)) || right);
        input.SetKey(Key.Left, left);
        input.SetKey(Key.Right, right);
        input.SetKey(Key.Up, keys && Raylib.IsKeyDown(KeyboardKey.Up));
        input.SetKey(Key.Down, keys && Raylib.IsKeyDown(KeyboardKey.Down));
        input.SetKey(Key.Space, keys && Raylib.IsKeyDown(KeyboardKey.Space));
        input.SetKey(Key.Escape, keys && Raylib.IsKeyDown(KeyboardKey.Escape));
        input.SetKey(Key.Backspace, keys && Raylib.IsKeyDown(KeyboardKey.Backspace));
        input.SetKey(Key.Enter, keys && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)));
        input.SetKey(Key.F1, Raylib.IsKeyDown(KeyboardKey.F1));
        input.SetKey(Key.F11, Raylib.IsKeyDown(KeyboardKey.F11));
        input.SetKey(Key.F12, Raylib.IsKeyDown(KeyboardKey.F12));
        if (keys && (Raylib.IsKeyReleased(KeyboardKey.Escape) || Raylib.IsKeyReleased(KeyboardKey.Backspace))) input.ReleaseBack();
        if (_padBack && !padBack) input.ReleaseBack();
        _padBack = padBack;
    }
}
