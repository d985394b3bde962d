using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Swerve.Engine.Core;
using Swerve.Engine.Input;

namespace Swerve.Desktop;

/// <summary>
/// The window's input: the left mouse button is finger 0 and real touch points are fingers 1 and
/// up, all in reference pixels of the play area (converted through the letterbox); the keys through
/// the player's bindings (steering, back, slow motion and confirm; the arrow keys always move the
/// focus as well); the gamepads' buttons and left stick, merged (the engine turns them into
/// steering, back and confirm by the bindings); whether the window has the focus, a gamepad went
/// away and the settings panel is open, each of which can pause a race. Gamepads may come and go
/// while the game runs. While the settings panel is open the game sees neither keys nor presses.
/// </summary>
public sealed class DesktopInput(GameLog log, KeyBindings bindings, KeyPresses presses) : IInputSource
{
    /// <summary>How many gamepads the window library tells apart.</summary>
    public const int Pads = 4;
    readonly bool[] _padWasThere = new bool[Pads];
    readonly bool[] _backHeld = new bool[2];
    // Keys and buttons still held when the settings panel closed (its Escape, the pad's B) stay
    // unseen until they come up, so closing the panel is not also a back key for the game.
    readonly HashSet<KeyboardKey> _ignoredKeys = new();
    readonly bool[] _ignoredPad = new bool[(int)PadButton.Count];
    bool _wasBlocked;

    /// <summary>Where the play area is in window units (set by the host every frame).</summary>
    public PlayArea Area { get; set; } = PlayArea.Fit(PlayArea.ReferenceWidth, PlayArea.ReferenceHeight);
    /// <summary>The settings panel or its gear has the pointer: the game sees no presses.</summary>
    public bool PointerBlocked { get; set; }
    /// <summary>The settings panel is open: it takes the keys and the gamepad.</summary>
    public bool KeysBlocked { get; set; }
    /// <summary>The mouse button's presses and releases between frames, where the platform has them.</summary>
    public RawClicks? Raw { get; set; }
    /// <summary>Whether the window's focus is reported (runs that ignore focus keep it).</summary>
    public bool ReportFocus { get; set; } = true;
    // The mouse button's presses and releases wait for a frame with a physics step (see PressTiming).
    readonly PressTiming _button = new();

    public static readonly (GamepadButton Raylib, PadButton Game)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    };

    // The pad buttons held this frame, kept so a frame allocates nothing.
    readonly bool[] _padHeld = new bool[(int)PadButton.Count];

    public void Sample(InputState input, long frame)
    {
        if (ReportFocus) input.SetFocused(Raylib.IsWindowFocused());
        input.SetSettingsOpen(KeysBlocked);
        input.Pad = bindings.ForEngine();
        SamplePointers(input);
        bool keys = !KeysBlocked;
        bool unblocked = _wasBlocked && keys;
        _wasBlocked = !keys;
        SamplePads(input, keys, unblocked);
        SampleKeys(input, keys, unblocked);
    }

    /// <summary>The mouse (finger 0) and the touch points (fingers 1 and up).</summary>
    void SamplePointers(InputState input)
    {
        var mouse = Raylib.GetMousePosition();
        var refMouse = Area.ToReference(mouse);
        // A press and its release that both fell between two frames: the frame's button state never
        // saw them, so the press and the release are reported together, which the interface takes
        // as a click.
        if (Raw != null)
        {
            bool tapped = Raw.TakeTap();
            if (tapped && !PointerBlocked && !input.IsFingerDown(0) && !Raylib.IsMouseButtonDown(MouseButton.Left)
                && !Raylib.IsMouseButtonPressed(MouseButton.Left) && Raylib.IsCursorOnScreen())
            {
                input.SetFinger(0, true, refMouse);
                input.SetFinger(0, false, refMouse);
            }
        }
        _button.Report(input, 0, !PointerBlocked && Raylib.IsMouseButtonDown(MouseButton.Left), refMouse, input.NoStepThisFrame, Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        bool mouseDown = input.IsFingerDown(0);
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches && !PointerBlocked; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            if (Vector2.DistanceSquared(p, mouse) < 1f) continue;   // the mouse's own stand-in touch
            input.SetFinger(1 + Math.Clamp(Raylib.GetTouchPointId(i), 0, 30), true, Area.ToReference(p));
        }
        input.EndPointers();
        if (!mouseDown) input.SetPointerPosition(refMouse);
    }

    /// <summary>Every connected pad's buttons together and its left stick's strongest lean. A
    /// button still held when the settings close is ignored until it comes up.</summary>
    void SamplePads(InputState input, bool keys, bool unblocked)
    {
        var held = _padHeld;
        Array.Clear(held);
        float x = 0, y = 0;
        for (int pad = 0; pad < Pads; pad++)
        {
            bool there = Raylib.IsGamepadAvailable(pad);
            if (there != _padWasThere[pad])
            {
                _padWasThere[pad] = there;
                log.Info(there ? $"gamepad {pad} connected: {Raylib.GetGamepadName_(pad)}" : $"gamepad {pad} disconnected");
            }
            input.SetPadConnected(pad, there);
            if (!there || !keys) continue;
            foreach (var (rb, gb) in PadButtons) held[(int)gb] |= Raylib.IsGamepadButtonDown(pad, rb);
            float px = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), py = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            if (MathF.Abs(px) > MathF.Abs(x)) x = px;
            if (MathF.Abs(py) > MathF.Abs(y)) y = py;
        }
        for (int b = 0; b < held.Length; b++)
        {
            if (unblocked && held[b]) _ignoredPad[b] = true;
            if (!held[b]) _ignoredPad[b] = false;
            input.SetPadButton((PadButton)b, held[b] && !_ignoredPad[b]);
        }
        input.SetPadAxis(PadAxis.LeftX, x);
        input.SetPadAxis(PadAxis.LeftY, y);
    }

    /// <summary>The keys, through the player's bindings. A bound key still held when the settings
    /// close is ignored until it comes up.</summary>
    void SampleKeys(InputState input, bool keys, bool unblocked)
    {
        if (unblocked)
            foreach (var a in KeyBindings.Actions)
                for (int s = 0; s < 2; s++)
                    if (presses.DownOrTapped(bindings.Key(a, s))) _ignoredKeys.Add(bindings.Key(a, s));
        _ignoredKeys.RemoveWhere(k => !presses.DownOrTapped(k));
        bool Down(KeyboardKey k) => presses.DownOrTapped(k) && !_ignoredKeys.Contains(k);

        bool Bound(GameAction a) => keys && (Down(bindings.Key(a, 0)) || Down(bindings.Key(a, 1)));
        input.SetKey(Key.A, Bound(GameAction.SteerLeft));
        input.SetKey(Key.D, Bound(GameAction.SteerRight));
        input.SetKey(Key.S, Bound(GameAction.SlowMotion));
        input.SetKey(Key.Enter, Bound(GameAction.Confirm) || (keys && presses.DownOrTapped(KeyboardKey.KpEnter)));
        input.SetKey(Key.Left, keys && presses.DownOrTapped(KeyboardKey.Left));
        input.SetKey(Key.Right, keys && presses.DownOrTapped(KeyboardKey.Right));
        input.SetKey(Key.Up, keys && presses.DownOrTapped(KeyboardKey.Up));
        input.SetKey(Key.Down, keys && presses.DownOrTapped(KeyboardKey.Down));
        input.SetKey(Key.Space, keys && presses.DownOrTapped(KeyboardKey.Space));
        input.SetKey(Key.Escape, keys && Down(KeyboardKey.Escape));
        input.SetKey(Key.Backspace, keys && Down(KeyboardKey.Backspace));
        input.SetKey(Key.F1, presses.DownOrTapped(KeyboardKey.F1));
        input.SetKey(Key.F11, presses.DownOrTapped(KeyboardKey.F11));
        input.SetKey(Key.F12, presses.DownOrTapped(KeyboardKey.F12));
        // The back key counts when one of its keys comes up (the game never sees the panel's Escape).
        for (int s = 0; s < 2; s++)
        {
            bool down = keys && Down(bindings.Key(GameAction.Back, s));
            if (_backHeld[s] && !down && keys) input.ReleaseBack();
            _backHeld[s] = down;
        }
    }
}
