using Raylib_cs;
using Swerve.Engine.Input;

namespace Swerve.Desktop;

/// <summary>What the player can rebind: each has two keys and a gamepad button.</summary>
public enum GameAction { SteerLeft, SteerRight, Back, SlowMotion, Confirm }

/// <summary>
/// The player's keys: two keyboard keys and one gamepad button for each <see cref="GameAction"/>.
/// Every slot always holds a binding and no key or button does two things: binding one that is in
/// use elsewhere swaps the two. F1 (settings) and F11 (full screen) stay fixed and cannot be bound,
/// nor can the pad's Start (pause) and Select (settings), nor can the arrow keys' other use (moving
/// the focus) be taken away. Saved in the desktop settings
/// file by name; a name that is not a key or button, or one bound twice, falls back to the default
/// with one warning line.
/// </summary>
public sealed class KeyBindings
{
    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    static readonly (KeyboardKey First, KeyboardKey Second, PadButton Pad)[] Defaults =
    {
        (KeyboardKey.A, KeyboardKey.Left, PadButton.DpadLeft),
        (KeyboardKey.D, KeyboardKey.Right, PadButton.DpadRight),
        (KeyboardKey.Escape, KeyboardKey.Backspace, PadButton.B),
        (KeyboardKey.S, KeyboardKey.LeftShift, PadButton.Y),
        (KeyboardKey.Enter, KeyboardKey.Space, PadButton.A),
    };

    readonly KeyboardKey[,] _keys = new KeyboardKey[Actions.Length, 2];
    readonly PadButton[] _pad = new PadButton[Actions.Length];

    public KeyBindings() => Reset();

    /// <summary>The name the settings panel gives <paramref name="a"/> (the settings file names it
    /// by the action's own name, <c>SteerLeft</c>, in every language).</summary>
    public static PanelText ActionName(GameAction a) => a switch
    {
        GameAction.SteerLeft => new("settings.steerLeft", "Steer left"),
        GameAction.SteerRight => new("settings.steerRight", "Steer right"),
        GameAction.Back => new("settings.backPause", "Back / pause"),
        GameAction.SlowMotion => new("common.slowMotion", "Slow motion"),
        _ => new("settings.confirm", "Confirm"),
    };

    public KeyboardKey Key(GameAction a, int slot) => _keys[(int)a, slot];
    public PadButton Pad(GameAction a) => _pad[(int)a];

    /// <summary>The keys F1 and F11 keep their own jobs; nothing else is refused.</summary>
    public static bool CanBind(KeyboardKey k) => k is not (KeyboardKey.Null or KeyboardKey.F1 or KeyboardKey.F11);

    /// <summary>The pad's Start (it pauses) and Select (it opens the settings) keep their own jobs.</summary>
    public static bool CanBind(PadButton b) => b is not (PadButton.Start or PadButton.Select or PadButton.Count);

    /// <summary>Whether <paramref name="k"/> is one of <paramref name="a"/>'s keys.</summary>
    public bool Has(GameAction a, KeyboardKey k) => _keys[(int)a, 0] == k || _keys[(int)a, 1] == k;

    /// <summary>Binds slot <paramref name="slot"/> of <paramref name="a"/> to <paramref name="k"/>; where
    /// <paramref name="k"/> was bound before gets this slot's old key. Returns false for a fixed key.</summary>
    public bool BindKey(GameAction a, int slot, KeyboardKey k)
    {
        if (!CanBind(k)) return false;
        var old = _keys[(int)a, slot];
        for (int i = 0; i < Actions.Length; i++)
            for (int s = 0; s < 2; s++)
                if (_keys[i, s] == k) _keys[i, s] = old;
        _keys[(int)a, slot] = k;
        return true;
    }

    /// <summary>Binds <paramref name="a"/>'s gamepad button; the action that had it gets the old one.</summary>
    public void BindPad(GameAction a, PadButton b)
    {
        if (!CanBind(b)) return;
        var old = _pad[(int)a];
        for (int i = 0; i < Actions.Length; i++)
            if (_pad[i] == b) _pad[i] = old;
        _pad[(int)a] = b;
    }

    public void Reset()
    {
        for (int i = 0; i < Actions.Length; i++)
        {
            _keys[i, 0] = Defaults[i].First;
            _keys[i, 1] = Defaults[i].Second;
            _pad[i] = Defaults[i].Pad;
        }
    }

    /// <summary>The gamepad part, as the engine reads it.</summary>
    public PadBindings ForEngine() => new()
    {
        SteerLeft = Pad(GameAction.SteerLeft),
        SteerRight = Pad(GameAction.SteerRight),
        Back = Pad(GameAction.Back),
        SlowMotion = Pad(GameAction.SlowMotion),
        Confirm = Pad(GameAction.Confirm),
    };

    // ---- The settings file ----

    /// <summary>How one action is written in the settings file.</summary>
    public sealed class Entry
    {
        public string[] Keys { get; set; } = Array.Empty<string>();
        public string Pad { get; set; } = "";
    }

    public static string KeyName(KeyboardKey k) => k.ToString();

    public Dictionary<string, Entry> ToFile()
    {
        var d = new Dictionary<string, Entry>();
        foreach (var a in Actions)
            d[a.ToString()] = new Entry { Keys = new[] { KeyName(Key(a, 0)), KeyName(Key(a, 1)) }, Pad = Pad(a).ToString() };
        return d;
    }

    /// <summary>Reads the bindings of the settings file. A name that is not an action, key or button
    /// keeps that binding's default; bindings that would make one key or button do two things give
    /// the defaults of all. Whatever was not understood is reported in one warning line.</summary>
    public static KeyBindings FromFile(Dictionary<string, Entry>? file, Action<string>? warn)
    {
        var result = new KeyBindings();
        if (file == null) return result;
        var bad = new List<string>();
        foreach (var (name, entry) in file)
        {
            if (!Enum.TryParse<GameAction>(name, false, out var a) || !Enum.IsDefined(a) || int.TryParse(name, out _)) { bad.Add($"action '{name}'"); continue; }
            var names = entry?.Keys ?? Array.Empty<string>();
            for (int s = 0; s < 2; s++)
            {
                if (s < names.Length && TryKey(names[s], out var k)) result._keys[(int)a, s] = k;
                else bad.Add(s < names.Length ? $"key '{names[s]}'" : $"{name}'s key {s + 1}");
            }
            var padName = entry?.Pad ?? "";
            if (Enum.TryParse<PadButton>(padName, false, out var p) && Enum.IsDefined(p) && CanBind(p) && !int.TryParse(padName, out _))
                result._pad[(int)a] = p;
            else bad.Add($"gamepad button '{padName}'");
        }
        if (!result.IsConsistent(out var clash))
        {
            bad.Add(clash);
            result.Reset();
        }
        if (bad.Count > 0) warn?.Invoke($"key bindings: {string.Join(", ", bad)} not understood; using the default instead");
        return result;
    }

    static bool TryKey(string? name, out KeyboardKey k)
    {
        k = KeyboardKey.Null;
        return name != null && !int.TryParse(name, out _) && Enum.TryParse(name, false, out k) && Enum.IsDefined(k) && CanBind(k);
    }

    /// <summary>No key and no button does two things.</summary>
    public bool IsConsistent(out string clash)
    {
        var keys = new HashSet<KeyboardKey>();
        var pads = new HashSet<PadButton>();
        clash = "";
        for (int i = 0; i < Actions.Length; i++)
        {
            for (int s = 0; s < 2; s++)
                if (!keys.Add(_keys[i, s])) { clash = $"'{_keys[i, s]}' bound twice"; return false; }
            if (!pads.Add(_pad[i])) { clash = $"'{_pad[i]}' bound twice"; return false; }
        }
        return true;
    }
}
