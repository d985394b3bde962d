using Raylib_cs;

namespace Swerve.Desktop;

/// <summary>
/// The keys pressed since the last frame, from the window library's queue of presses. Its
/// pressed-this-frame test only compares the key's state at two frames, so a press and release
/// that both fall between two frames (a quick tap, a key sent by a tool) would be lost; the queue
/// keeps them. Collected once a frame by the host, read by the settings panel and the game's input.
/// </summary>
public sealed class KeyPresses
{
    readonly HashSet<KeyboardKey> _pressed = new();
    readonly HashSet<KeyboardKey> _swallowed = new();

    bool _altBefore;

    public void Collect()
    {
        _pressed.Clear();
        _swallowed.RemoveWhere(k => !Raylib.IsKeyDown(k));
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)k);
        bool altNow = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        AltHeld = altNow || _altBefore || _pressed.Contains(KeyboardKey.LeftAlt) || _pressed.Contains(KeyboardKey.RightAlt);
        _altBefore = altNow;
    }

    /// <summary>An Alt key was down at some time since the last frame (held, or pressed and maybe
    /// let go already): a quick Alt+Enter may come and go between two frames.</summary>
    public bool AltHeld { get; private set; }

    /// <summary>The window took this press for itself (Enter of Alt+Enter): nobody else sees the key
    /// until it is released.</summary>
    public void Swallow(KeyboardKey k) => _swallowed.Add(k);

    /// <summary>The key went down since the last frame (it may be up again already).</summary>
    public bool Pressed(KeyboardKey k) => _pressed.Contains(k) && !_swallowed.Contains(k);

    /// <summary>Down now, or pressed since the last frame: a tap shorter than a frame still lasts one.</summary>
    public bool DownOrTapped(KeyboardKey k) => !_swallowed.Contains(k) && (Raylib.IsKeyDown(k) || _pressed.Contains(k));

    /// <summary>The first key pressed since the last frame (for binding), or Null.</summary>
    public KeyboardKey First()
    {
        foreach (var k in _pressed) if (!_swallowed.Contains(k)) return k;
        return KeyboardKey.Null;
    }
}
