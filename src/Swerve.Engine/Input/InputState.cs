using System.Numerics;

namespace Swerve.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the play area this frame. Positions are reference pixels of the
/// 720 × 1280 play area, x to the right, y down; <see cref="DeltaPosition"/> is the movement since
/// the last frame.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>
/// The keys the game reads, as the game sees them: A and D steer left and right, S runs the slow
/// motion, Enter and Space press the focused button, the arrows move the focus, Escape and
/// Backspace are the back key. On the desktop the player's bindings decide which keys of the
/// keyboard report A, D, S and Enter (by default the arrow keys steer too).
/// </summary>
public enum Key { A, D, Space, Left, Right, Up, Down, Escape, Backspace, Enter, F1, F11, F12, S, Count }

/// <summary>The buttons of a gamepad, by their place (A is the bottom face button, B the right one).</summary>
public enum PadButton { A, B, X, Y, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight, LeftShoulder, RightShoulder, Count }

/// <summary>The gamepad's left stick, each axis from −1 to 1 (x to the right, y down).</summary>
public enum PadAxis { LeftX, LeftY, Count }

/// <summary>
/// Which gamepad button does what (the desktop settings can change them): steering (the left stick
/// always steers too), the back key, the slow motion and pressing the focused button. Start always
/// asks for a pause.
/// </summary>
public sealed class PadBindings
{
    public PadButton SteerLeft = PadButton.DpadLeft;
    public PadButton SteerRight = PadButton.DpadRight;
    public PadButton Back = PadButton.B;
    public PadButton SlowMotion = PadButton.Y;
    public PadButton Confirm = PadButton.A;
}

/// <summary>
/// Input of the current frame, filled at step 1 of the frame by the host's input source:
/// touches (the mouse button is finger 0), keys that went down or up this frame, keys held, the
/// gamepad's buttons and stick, whether the back key (Escape, Backspace, a gamepad's B) was
/// released, and whether the game should pause by itself (<see cref="PauseAsked"/>). A gamepad's
/// steering, slow-motion and confirm buttons are reported as the keys A, D, S and Enter too, and
/// its back button as the back key (<see cref="EndSample"/>).
/// </summary>
public sealed class InputState
{
    /// <summary>How far the stick must lean to steer or move the focus.</summary>
    public const float StickThreshold = 0.5f;

    readonly bool[] _held = new bool[(int)Key.Count];
    readonly bool[] _keyboard = new bool[(int)Key.Count];   // as the source reported them
    readonly bool[] _fromPad = new bool[(int)Key.Count];    // what the gamepad holds of them
    readonly bool[] _padHeld = new bool[(int)PadButton.Count];
    readonly bool[] _padDown = new bool[(int)PadButton.Count];
    readonly bool[] _padUp = new bool[(int)PadButton.Count];
    readonly float[] _axes = new float[(int)PadAxis.Count];
    readonly bool[] _padConnected = new bool[8];
    bool _focused = true, _settingsOpen;
    bool _pauseAsked;
    readonly bool[] _down = new bool[(int)Key.Count];
    readonly bool[] _up = new bool[(int)Key.Count];
    readonly List<Touch> _touches = new(4);
    readonly Dictionary<int, Vector2> _fingers = new();   // fingers down at the end of the last frame

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The back key was released this frame.</summary>
    public bool BackReleased { get; private set; }

    /// <summary>Where the pointer (finger 0 or the mouse) is, in reference pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    public bool GetPadButton(PadButton b) => _padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => _padDown[(int)b];
    public bool GetPadButtonUp(PadButton b) => _padUp[(int)b];
    public float GetPadAxis(PadAxis a) => _axes[(int)a];

    /// <summary>What the gamepad's buttons do (the desktop settings set them).</summary>
    public PadBindings Pad { get; set; } = new();

    /// <summary>Whether the last key, button or stick use came after the last pointer use: the
    /// focus ring shows then, and hides once the mouse or a finger is used.</summary>
    public bool KeysInUse { get; private set; }

    /// <summary>
    /// The game should pause by itself this frame: the desktop settings opened, the window lost
    /// its focus (with <see cref="PauseOnFocusLoss"/>), a gamepad went away, or the gamepad's Start
    /// was pressed. A race opens its pause menu; elsewhere nothing happens.
    /// </summary>
    public bool PauseAsked => _pauseAsked;

    /// <summary>Losing the window's focus asks for a pause (the desktop setting).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Whether the window has the keyboard's focus.</summary>
    public bool Focused => _focused;

    /// <summary>The game runs (time scale above 0) and this frame takes no physics step: set by the
    /// frame before the input source reports, so that a source can hold a press for a frame the
    /// physics sees.</summary>
    public bool NoStepThisFrame { get; internal set; }

    /// <summary>Whether the desktop settings panel is open (headless: the key F1 or the pad's Select toggles it).</summary>
    public bool SettingsOpen => _settingsOpen;

    /// <summary>Clears what happened last frame; the input source then reports this frame.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        _touches.Clear();
        BackReleased = false;
        _pauseAsked = false;
        CloseAsked = false;
    }

    /// <summary>Reports a key as held or not; went-down and went-up follow from the change.</summary>
    public void SetKey(Key key, bool held)
    {
        _keyboard[(int)key] = held;
        if (held) KeysInUse = true;
        Apply(key);
    }

    void Apply(Key key)
    {
        int k = (int)key;
        bool held = _keyboard[k] || _fromPad[k];
        if (_held[k] == held) return;
        _held[k] = held;
        if (held) _down[k] = true; else _up[k] = true;
    }

    /// <summary>Reports a gamepad button as held or not (all gamepads together).</summary>
    public void SetPadButton(PadButton button, bool held)
    {
        int b = (int)button;
        if (_padHeld[b] == held) return;
        _padHeld[b] = held;
        if (held) { _padDown[b] = true; KeysInUse = true; } else _padUp[b] = true;
    }

    /// <summary>Reports where the gamepad's stick is.</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        if (MathF.Abs(value) >= StickThreshold && MathF.Abs(_axes[(int)axis]) < StickThreshold) KeysInUse = true;
        _axes[(int)axis] = value;
    }

    /// <summary>Reports whether gamepad <paramref name="pad"/> is there; one going away asks for a pause.</summary>
    public void SetPadConnected(int pad, bool connected)
    {
        if ((uint)pad >= _padConnected.Length) return;
        if (_padConnected[pad] && !connected) _pauseAsked = true;
        _padConnected[pad] = connected;
    }

    /// <summary>Reports whether the window has the focus; losing it asks for a pause if so set.</summary>
    public void SetFocused(bool focused)
    {
        if (_focused && !focused && PauseOnFocusLoss) _pauseAsked = true;
        _focused = focused;
    }

    /// <summary>Reports whether the desktop settings panel is open; opening it asks for a pause.</summary>
    public void SetSettingsOpen(bool open)
    {
        if (open && !_settingsOpen) _pauseAsked = true;
        _settingsOpen = open;
    }

    /// <summary>Asks the game to pause by itself this frame.</summary>
    public void AskPause() => _pauseAsked = true;

    /// <summary>The window's close was asked this frame (a script's <c>close</c>; the window's own
    /// close button the host reads itself).</summary>
    public bool CloseAsked { get; private set; }

    public void AskClose() => CloseAsked = true;

    /// <summary>
    /// Called by the frame after the source has reported: the gamepad's steering, slow-motion and
    /// confirm buttons (and the stick) hold the keys A, D, S and Enter, its back button's release
    /// is the back key, and its Start asks for a pause.
    /// </summary>
    public void EndSample()
    {
        var p = Pad;
        float x = _axes[(int)PadAxis.LeftX];
        _fromPad[(int)Key.A] = _padHeld[(int)p.SteerLeft] || x <= -StickThreshold;
        _fromPad[(int)Key.D] = _padHeld[(int)p.SteerRight] || x >= StickThreshold;
        _fromPad[(int)Key.S] = _padHeld[(int)p.SlowMotion];
        _fromPad[(int)Key.Enter] = _padHeld[(int)p.Confirm];
        Apply(Key.A); Apply(Key.D); Apply(Key.S); Apply(Key.Enter);
        if (_padUp[(int)p.Back]) BackReleased = true;
        if (_padDown[(int)PadButton.Start]) _pauseAsked = true;
    }

    public void ReleaseBack() => BackReleased = true;

    /// <summary>Something on top of the game (a video covering the screen) took this frame's back
    /// key: nothing after it in the frame sees it.</summary>
    public void TakeBack() => BackReleased = false;

    /// <summary>
    /// Reports one finger's state this frame; the phase follows from its state last frame.
    /// Call once per finger that is down now or was down last frame; call
    /// <see cref="EndPointers"/> after the last one.
    /// </summary>
    public void SetFinger(int fingerId, bool down, Vector2 position, bool cancelled = false)
    {
        bool was = _fingers.TryGetValue(fingerId, out var last);
        if (down && !was) KeysInUse = false;
        if (fingerId == 0 || _touches.Count == 0)
        {
            if (Vector2.DistanceSquared(position, PointerPosition) > 4f) KeysInUse = false;   // the mouse moved
            PointerPosition = position;
        }
        if (down)
        {
            var phase = !was ? TouchPhase.Began : position == last ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(fingerId, phase, position, was ? position - last : Vector2.Zero));
            _fingers[fingerId] = position;
        }
        else if (was)
        {
            _touches.Add(new Touch(fingerId, cancelled ? TouchPhase.Canceled : TouchPhase.Ended, position, position - last));
            _fingers.Remove(fingerId);
        }
    }

    /// <summary>Ends every finger that was down last frame and was not reported this frame.</summary>
    public void EndPointers()
    {
        if (_fingers.Count == _touches.Count) return;
        foreach (var (id, pos) in _fingers.ToArray())
        {
            bool seen = false;
            foreach (var t in _touches) if (t.FingerId == id) { seen = true; break; }
            if (!seen) SetFinger(id, false, pos);
        }
    }

    /// <summary>Fingers that are down now.</summary>
    public bool IsFingerDown(int fingerId) => _fingers.ContainsKey(fingerId);

    /// <summary>Moves the pointer without a press (the mouse hovering); a real move hides the focus ring.</summary>
    public void SetPointerPosition(Vector2 position)
    {
        if (Vector2.DistanceSquared(position, PointerPosition) > 4f) KeysInUse = false;
        PointerPosition = position;
    }
}

/// <summary>Fills the input of each frame: the desktop window, a script, or nothing.</summary>
public interface IInputSource
{
    void Sample(InputState input, long frame);
}
