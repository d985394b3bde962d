using System.Numerics;

namespace Swerve.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the play area this frame. Positions are reference pixels of the
/// 720 × 1280 play area, x to the right, y down; <see cref="DeltaPosition"/> is the movement since
/// the last frame.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);

/// <summary>The keys the game binds. The arrow keys are reported as A and D as well.</summary>
public enum Key { A, D, Space, Left, Right, Up, Down, Escape, Backspace, Enter, F1, F11, F12, Count }

/// <summary>
/// Input of the current frame, filled at step 1 of the frame by the host's input source:
/// touches (the mouse button is finger 0), keys that went down or up this frame, keys held, and
/// whether the back key (Escape, Backspace, a gamepad's B) was released.
/// </summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[(int)Key.Count];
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

    /// <summary>Clears what happened last frame; the input source then reports this frame.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _touches.Clear();
        BackReleased = false;
    }

    /// <summary>Reports a key as held or not; went-down and went-up follow from the change.</summary>
    public void SetKey(Key key, bool held)
    {
        int k = (int)key;
        if (_held[k] == held) return;
        _held[k] = held;
        if (held) _down[k] = true; else _up[k] = true;
    }

    public void ReleaseBack() => BackReleased = true;

    /// <summary>
    /// Reports one finger's state this frame; the phase follows from its state last frame.
    /// Call once per finger that is down now or was down last frame; call
    /// <see cref="EndPointers"/> after the last one.
    /// </summary>
    public void SetFinger(int fingerId, bool down, Vector2 position, bool cancelled = false)
    {
        bool was = _fingers.TryGetValue(fingerId, out var last);
        if (fingerId == 0 || _touches.Count == 0) PointerPosition = position;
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

    /// <summary>Moves the pointer without a press (the mouse hovering).</summary>
    public void SetPointerPosition(Vector2 position) => PointerPosition = position;
}

/// <summary>Fills the input of each frame: the desktop window, a script, or nothing.</summary>
public interface IInputSource
{
    void Sample(InputState input, long frame);
}
