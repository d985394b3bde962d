using System.Globalization;
using System.Numerics;

namespace Swerve.Engine.Input;

/// <summary>An input script could not be read: a bad line ("FILE:LINE: message"), or a file that
/// cannot be a script at all ("FILE: message", <see cref="Line"/> 0).</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string file, int line, string message) : base($"{file}:{line}: {message}") { File = file; Line = line; }
    public InputScriptException(string file, string message) : base($"{file}: {message}") { File = file; }
    /// <summary>The file could not be read as text (as <see cref="Data.FileProblem"/> tells it).</summary>
    public InputScriptException(Data.FileProblem problem) : base(problem.ToString()) { File = problem.File; Line = problem.Line; }

    public string File { get; }
    public int Line { get; }
}

/// <summary>
/// Timed input for automation, read from a small text script (docs/input-script.md), and played
/// back as the input source of a run, headless or in a window. One command a line:
/// <code>
/// # a comment          (blank lines too are skipped)
/// wait 30              let 30 frames pass
/// down 360 900 [id]    finger (default 0, the mouse) goes down at reference pixels x y
/// move 500 900 [id]    the finger moves there
/// up [id]              the finger comes up where it is
/// key D down           a key goes down (A, D, Space, Left, Right, Up, Down, Escape, Backspace, Enter, F1, F11, F12)
/// key D up             ... and up
/// back                 the back key is released
/// pad A down           a gamepad button goes down (A, B, X, Y, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight, LeftShoulder, RightShoulder)
/// pad A up             ... and up
/// pad connect          a gamepad is plugged in (pad disconnect: it goes away; a button or the stick plugs it in too)
/// stick -1 0           the gamepad's left stick leans to x y (each −1 to 1; 0 0 is the middle)
/// focus lost           the window loses the focus (focus back: it gets it again)
/// close                the window's close button is pressed (a headless run has no window and goes on)
/// </code>
/// The key F1 and the pad's Select open and close the desktop settings, as in the window.
/// Commands up to the next <c>wait</c> happen in the same frame, the first frame of the run
/// being frame 1. A finger that goes down and up needs a <c>wait</c> in between; a finger or key
/// stays as the script left it (held fingers are reported in place every frame).
/// </summary>
public sealed class InputScript : IInputSource
{
    public enum Op { Wait, Down, Move, Up, KeyDown, KeyUp, Back, PadDown, PadUp, PadConnect, PadDisconnect, Stick, FocusLost, FocusBack, Close }
    public readonly record struct Command(Op Op, int Line, int Frames = 0, int Finger = 0, Vector2 Position = default, Key Key = default, PadButton Button = default);

    readonly List<Command> _commands;
    readonly Dictionary<int, Vector2> _fingers = new();
    int _next;
    long _resumeFrame;

    public InputScript(IEnumerable<Command> commands) => _commands = commands.ToList();

    /// <summary>Adds lines at the end while the script plays (a recorder that writes a script as it plays it).</summary>
    public void Append(string text) => _commands.AddRange(Parse(text, "appended").Commands);

    public IReadOnlyList<Command> Commands => _commands;
    /// <summary>Every command has run.</summary>
    public bool Finished => _next >= _commands.Count;
    /// <summary>The frame on which the last command runs (the length of the script in frames).</summary>
    public long LastFrame
    {
        get
        {
            long f = 1;
            foreach (var c in _commands) if (c.Op == Op.Wait) f += c.Frames;
            return f;
        }
    }

    /// <summary>No script comes near this; a larger file (or a device that never ends) is refused
    /// before it is read whole.</summary>
    public const int MaxBytes = Data.GameFile.MaxBytes;

    /// <summary>Reads and checks the script file through <see cref="Data.GameFile"/>: a missing file,
    /// a folder, a device or a pipe, an unreadable file, one over <see cref="MaxBytes"/> or one that
    /// is not UTF-8 text is refused naming the file (a leading byte order mark is skipped).</summary>
    public static InputScript Load(string path)
    {
        var text = Data.GameFile.ReadText(path, path, "input script", out var problem, MaxBytes);
        if (text == null)
            throw problem!.Kind == Data.FileProblemKind.Missing ? new InputScriptException(path, "no such input script") : new InputScriptException(problem);
        return Parse(text, path);
    }

    // Key and button names as a script writes them (any case): one name of the game's own, never a
    // number or a comma list (which would make a key the game does not have).
    static readonly Dictionary<string, Key> KeyNames = Names<Key>(Key.Count);
    static readonly Dictionary<string, PadButton> ButtonNames = Names<PadButton>(PadButton.Count);

    static Dictionary<string, T> Names<T>(T count) where T : struct, Enum =>
        Enum.GetValues<T>().Where(k => !k.Equals(count)).ToDictionary(static k => k.ToString(), static k => k, StringComparer.OrdinalIgnoreCase);

    static string Known<T>(Dictionary<string, T> names) where T : struct, Enum => string.Join(", ", names.Values.Order().Select(static k => k.ToString()));

    public static InputScript Parse(string text, string file = "input")
    {
        var list = new List<Command>();
        var downNow = new HashSet<int>();   // fingers that went down since the last wait
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length > 0) list.Add(new ScriptLine(file, n + 1, words).Command(downNow));
        }
        return new InputScript(list);
    }

    /// <summary>One line of a script, read into its command; a line that is wrong is refused
    /// with its file and line.</summary>
    readonly struct ScriptLine(string file, int lineNo, string[] w)
    {
        InputScriptException Bad(string msg) => new(file, lineNo, msg);

        float Num(int i, string what)
        {
            if (!float.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad($"'{w[i]}' is not a number ({what})");
            return v;
        }

        int Finger(int i)
        {
            if (w.Length <= i) return 0;
            if (!int.TryParse(w[i], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id > 9)
                throw Bad($"'{w[i]}' is not a finger number 0 to 9");
            return id;
        }

        void Count(int min, int max, string usage)
        {
            if (w.Length < min || w.Length > max) throw Bad($"expected '{usage}'");
        }

        /// <summary>True for "down", false for "up" after <paramref name="what"/>.</summary>
        bool Down(int i, string what)
        {
            var dir = w[i].ToLowerInvariant();
            if (dir != "down" && dir != "up") throw Bad($"expected 'down' or 'up' after the {what}, found '{w[i]}'");
            return dir == "down";
        }

        public Command Command(HashSet<int> downNow)
        {
            switch (w[0].ToLowerInvariant())
            {
                case "wait":
                    Count(2, 2, "wait FRAMES");
                    if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        throw Bad($"'{w[1]}' is not a number of frames (1 or more)");
                    downNow.Clear();
                    return new Command(Op.Wait, lineNo, Frames: frames);
                case "down":
                case "move":
                    Count(3, 4, $"{w[0].ToLowerInvariant()} X Y [FINGER]");
                    var pos = new Vector2(Num(1, "x"), Num(2, "y"));
                    int f = Finger(3);
                    bool down = w[0].Equals("down", StringComparison.OrdinalIgnoreCase);
                    if (down) downNow.Add(f);
                    return new Command(down ? Op.Down : Op.Move, lineNo, Finger: f, Position: pos);
                case "up":
                    Count(1, 2, "up [FINGER]");
                    int uf = Finger(1);
                    if (downNow.Contains(uf)) throw Bad($"finger {uf} goes down and up in the same frame: put a 'wait' between them");
                    return new Command(Op.Up, lineNo, Finger: uf);
                case "key":
                    Count(3, 3, "key NAME down|up");
                    if (!KeyNames.TryGetValue(w[1], out var key))
                        throw Bad($"unknown key '{w[1]}' (known: {Known(KeyNames)})");
                    return new Command(Down(2, "key") ? Op.KeyDown : Op.KeyUp, lineNo, Key: key);
                case "back":
                    Count(1, 1, "back");
                    return new Command(Op.Back, lineNo);
                case "pad":
                    if (w.Length == 2 && w[1].Equals("connect", StringComparison.OrdinalIgnoreCase)) return new Command(Op.PadConnect, lineNo);
                    if (w.Length == 2 && w[1].Equals("disconnect", StringComparison.OrdinalIgnoreCase)) return new Command(Op.PadDisconnect, lineNo);
                    Count(3, 3, "pad BUTTON down|up");
                    if (!ButtonNames.TryGetValue(w[1], out var button))
                        throw Bad($"unknown gamepad button '{w[1]}' (known: {Known(ButtonNames)}, or connect, disconnect)");
                    return new Command(Down(2, "button") ? Op.PadDown : Op.PadUp, lineNo, Button: button);
                case "stick":
                    Count(3, 3, "stick X Y");
                    var lean = new Vector2(Num(1, "x"), Num(2, "y"));
                    if (MathF.Abs(lean.X) > 1f || MathF.Abs(lean.Y) > 1f) throw Bad("the stick leans from -1 to 1 on each axis");
                    return new Command(Op.Stick, lineNo, Position: lean);
                case "focus":
                    Count(2, 2, "focus lost|back");
                    var what = w[1].ToLowerInvariant();
                    if (what != "lost" && what != "back") throw Bad($"expected 'lost' or 'back' after focus, found '{w[1]}'");
                    return new Command(what == "lost" ? Op.FocusLost : Op.FocusBack, lineNo);
                case "close":
                    Count(1, 1, "close");
                    return new Command(Op.Close, lineNo);
                default:
                    throw Bad($"unknown command '{w[0]}' (known: wait, down, move, up, key, back, pad, stick, focus, close)");
            }
        }
    }

    public void Sample(InputState input, long frame)
    {
        if (frame >= _resumeFrame)
        {
            while (_next < _commands.Count)
            {
                var c = _commands[_next++];
                if (c.Op == Op.Wait) { _resumeFrame = frame + c.Frames; break; }
                switch (c.Op)
                {
                    case Op.Down: _fingers[c.Finger] = c.Position; break;
                    case Op.Move:
                        if (_fingers.ContainsKey(c.Finger)) _fingers[c.Finger] = c.Position;
                        else if (c.Finger == 0) _hover = c.Position;   // the mouse moving without a press
                        break;
                    case Op.Up: _fingers.Remove(c.Finger); break;
                    case Op.KeyDown:
                        input.SetKey(c.Key, true);
                        if (c.Key == Key.F1) input.SetSettingsOpen(!input.SettingsOpen);
                        break;
                    case Op.PadDown:
                        _padButtons.Add(c.Button);
                        _padThere = true;
                        if (c.Button == PadButton.Select) input.SetSettingsOpen(!input.SettingsOpen);
                        break;
                    case Op.PadUp: _padButtons.Remove(c.Button); break;
                    case Op.PadConnect: _padThere = true; break;
                    case Op.PadDisconnect: _padThere = false; _padButtons.Clear(); _stick = Vector2.Zero; break;
                    case Op.Stick: _stick = c.Position; _padThere = true; break;
                    case Op.FocusLost: input.SetFocused(false); break;
                    case Op.FocusBack: input.SetFocused(true); break;
                    case Op.KeyUp: input.SetKey(c.Key, false); break;
                    case Op.Back: input.ReleaseBack(); break;
                    case Op.Close: input.AskClose(); break;
                }
            }
        }
        input.SetPadConnected(0, _padThere);
        for (var b = (PadButton)0; b < PadButton.Count; b++) input.SetPadButton(b, _padButtons.Contains(b));
        input.SetPadAxis(PadAxis.LeftX, _stick.X);
        input.SetPadAxis(PadAxis.LeftY, _stick.Y);
        foreach (var (id, pos) in _fingers) input.SetFinger(id, true, pos);
        input.EndPointers();
        if (_fingers.TryGetValue(0, out var p0)) _hover = p0;
        else if (_hover is { } h) input.SetPointerPosition(h);
    }

    Vector2? _hover;
    readonly HashSet<PadButton> _padButtons = new();
    Vector2 _stick;
    bool _padThere;
}
