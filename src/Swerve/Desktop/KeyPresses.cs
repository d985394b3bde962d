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

    public void Collect()
    {
        _pressed.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)k);
    }

    /// <summary>The key went down since the last frame (it may be up again already).</summary>
    public bool Pressed(KeyboardKey k) => _pressed.Contains(k);

    /// <summary>Down now, or pressed since the last frame: a tap shorter than a frame still lasts one.</summary>
    public bool DownOrTapped(KeyboardKey k) => Raylib.IsKeyDown(k) || _pressed.Contains(k);

    /// <summary>The first key pressed since the last frame (for binding), or Null.</summary>
    public KeyboardKey First()
    {
        foreach (var k in _pressed) return k;
        return KeyboardKey.Null;
    }
}
