using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Swerve.Engine.Text;
using RColor = Raylib_cs.Color;

namespace Swerve.Desktop;

/// <summary>
/// A windowed start that fails before the first scene (the store, the data, the folders) shows
/// why in a small window: the same one line the terminal gets, and a Quit button that the mouse,
/// Enter, Space, Escape and the pad's A, B or Start press. The player who started the game from
/// the menu sees no terminal, so without it the game would seem not to start at all. A run with
/// --frames closes it after those frames (writing its --capture pictures), as it ends a game.
/// </summary>
public static class StartFailureWindow
{
    const int Width = 600, Height = 240, Margin = 24;
    const float TitleSize = 24, TextSize = 18, ButtonSize = 20;
    static readonly RColor Background = new(28, 32, 48, 255), Text = new(236, 238, 244, 255),
        Button = new(46, 125, 230, 255), ButtonHover = new(70, 145, 245, 255), Focus = new(255, 255, 255, 255);

    /// <summary>The window's texts in the player's language (the system's, or --language), English
    /// when the string tables cannot be read.</summary>
    public static (string Title, string Quit) Texts(string? language)
    {
        string title = "Swerve could not start", quit = "Quit";
        try
        {
            var tables = StringTables.Load(Swerve.Game.GameSetup.FindAssetsDir(), []);
            var code = language is { } l && tables.Find(l) is { } found ? found : tables.FromSystem(CultureInfo.CurrentUICulture);
            if (tables.In(code, "startfailure.title") is { Length: > 0 } t) title = t;
            if (tables.In(code, "startfailure.quit") is { Length: > 0 } q) quit = q;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException) { }
        return (title, quit);
    }

    /// <summary>Shows <paramref name="line"/> until the player quits (or for <paramref name="frames"/> frames).</summary>
    public static void Show(string line, string? language, int? frames, IReadOnlyList<(int Frame, string Path)> captures)
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        using (var display = NativeChecks.TryDisplay())
        {
            if (display == null) return;   // nowhere to show it: the terminal has the line
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow | (frames == null ? ConfigFlags.VSyncHint : 0));
            Raylib.InitWindow(Width, Height, "Swerve");
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("swerve: the failure window could not be opened on this display");
            return;
        }
        WindowIcon.Apply();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        var (title, quit) = Texts(language);
        var regular = GameFont.Load(GameFont.Prepare(UIRenderer.RegularPath));
        var bold = GameFont.Load(GameFont.Prepare(UIRenderer.BoldPath));
        var lines = TextLines.Wrap(new Swerve.Engine.UI.TextLayout(), line, regular, TextSize, Width - 2 * Margin);
        bool asked = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; asked = true; });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; asked = true; });

        float textTop = Margin + bold.LineHeight(TitleSize) + 12;
        int height = Math.Max(Height, (int)MathF.Ceiling(textTop + lines.Count * regular.LineHeight(TextSize) + 16 + 48 + Margin));
        if (height != Height) Raylib.SetWindowSize(Width, height);
        float buttonWidth = Math.Max(120, TextLines.Width(bold, quit, ButtonSize) + 40);
        var button = new Rectangle(Width - Margin - buttonWidth, height - Margin - 48, buttonWidth, 48);
        // A tap whose press and release fall between two frames still presses the button.
        using var raw = RawClicks.TryOpen();
        int framesShown = 0;
        for (int frame = 1; !asked && !Raylib.WindowShouldClose(); frame++)
        {
            raw?.Poll();
            var mouse = Raylib.GetMousePosition();
            bool over = Raylib.CheckCollisionPointRec(mouse, button);
            bool tapped = raw?.TakeTap() == true;
            if ((over && (Raylib.IsMouseButtonReleased(MouseButton.Left) || tapped)) || Pressed()) break;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            bold.DrawRun(title, 0, title.Length, new Vector2(Margin, Margin), TitleSize, Text);
            float y = textTop;
            foreach (var l in lines)
            {
                regular.DrawRun(line, l.Start, l.Length, new Vector2(Margin, y), TextSize, Text);
                y += regular.LineHeight(TextSize);
            }
            Raylib.DrawRectangleRounded(button, 0.3f, 8, over ? ButtonHover : Button);
            Raylib.DrawRectangleRoundedLinesEx(button, 0.3f, 8, 2f, Focus);   // the one button has the focus
            float w = TextLines.Width(bold, quit, ButtonSize);
            bold.DrawRun(quit, 0, quit.Length, new Vector2(button.X + (button.Width - w) / 2, button.Y + (button.Height - bold.LineHeight(ButtonSize)) / 2), ButtonSize, Text);
            Raylib.EndDrawing();

            foreach (var (at, path) in captures)
                if (at == frame) Capture(path);
            framesShown = frame;
            if (frames is int n && frame >= n) break;
        }
        if (frames is int last && framesShown < last)
            Console.Error.WriteLine($"swerve: the failure window was closed after {framesShown} of its {last} frames");
        regular.Dispose();   // the fonts' textures go before the window that holds them
        bold.Dispose();
        Raylib.CloseWindow();
    }

    static bool Pressed()
    {
        // The queue of pressed keys, which keeps a press that was let go before the frame looked.
        bool quit = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            quit |= key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space or KeyboardKey.Escape or KeyboardKey.Q;
        if (quit) return true;
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var b in new[] { GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.MiddleRight })
                if (Raylib.IsGamepadButtonPressed(pad, b)) return true;
        }
        return false;
    }

    static void Capture(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        if (!Raylib.ExportImage(image, path)) Console.Error.WriteLine($"swerve: --capture {path}: the picture could not be written");
        Raylib.UnloadImage(image);
    }
}
