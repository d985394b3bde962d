using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Input;
using Swerve.Engine.Rendering;
using Swerve.Engine.Text;
using RColor = Raylib_cs.Color;

namespace Swerve.Desktop;

/// <summary>
/// Runs the game in a desktop window. <see cref="Run"/> opens the window, gives the world its
/// screen capture and input, boots the scene itself (<see cref="DesktopOptions.Scene"/>, else build
/// index 0: the world must not be booted yet), then runs frames until the window is closed, the
/// game quits or the frame limit is reached. Each frame: the window keys (F11 / Alt+Enter full
/// screen, F1 or the pad's Select settings), the world's frame (skipped while unfocused if so set), the sound, then the
/// drawing: the 3D scene and the canvases into a texture the size of the play area, which is put
/// letterboxed in the window, and the settings panel over all.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly World _world;
    readonly DesktopOptions _options;
    readonly DesktopSettings _settings;
    readonly DesktopCapture _capture;
    readonly DesktopInput _input;
    readonly KeyPresses _keys = new();
    RawClicks? _raw;
    SceneRenderer _scene = null!;
    UIRenderer _ui = null!;
    readonly GarageStand _stand = new();
    DesktopAudio? _audio;
    SettingsOverlay _overlay = null!;
    readonly QuitAsk _quitAsk = new();
    bool _scriptSettings;   // the settings as the script last opened or closed them (F1, the pad's Select)
    readonly MotionFilter _motion = new();
    RenderTexture2D _target;
    bool _hasTarget;
    bool _fullScreen;
    bool _wasFocused = true;

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }
    public SceneRenderer Scene => _scene;
    /// <summary>Time from <see cref="Run"/> to the end of the first drawn frame.</summary>
    public TimeSpan TimeToFirstFrame { get; private set; }
    /// <summary>Called after each frame is shown (benchmarks).</summary>
    public Action<DesktopHost>? AfterFrame { get; set; }

    readonly (Task<GameFont.Prepared?> Regular, Task<GameFont.Prepared?> Bold) _fonts = TakeFonts();

    /// <summary>Fonts whose rasterising was started before the window opened (<see cref="OpenWindow"/>), for the next host.</summary>
    static (Task<GameFont.Prepared?>, Task<GameFont.Prepared?>)? s_earlyFonts;

    static (Task<GameFont.Prepared?>, Task<GameFont.Prepared?>) PrepareFonts() =>
        (GameFont.Prepare(UIRenderer.RegularPath), GameFont.Prepare(UIRenderer.BoldPath));

    static (Task<GameFont.Prepared?>, Task<GameFont.Prepared?>) TakeFonts()
    {
        var early = s_earlyFonts;
        s_earlyFonts = null;
        return early ?? PrepareFonts();
    }

    DesktopHost(World world, DesktopOptions options)
    {
        _world = world;
        _options = options;
        _settings = DesktopSettings.Load(options.ResolvedSettingsPath, world.Log.Warn);
        _capture = new DesktopCapture(world.Log, options.ScreenshotFolder);
        _input = new DesktopInput(world.Log, _settings.Bindings, _keys) { ReportFocus = !options.Automated };
        ApplyLanguage(world, _settings, options.Automated);
    }

    /// <summary>Shows the player's language: the one saved in the settings, else (at the first start)
    /// the system's, which is then saved. Scripted runs without a saved choice stay in English, so
    /// they look the same on every machine; --language overrides both.</summary>
    static void ApplyLanguage(World world, DesktopSettings settings, bool automated)
    {
        if (world.GetService<Localization>() is not { Fixed: false } l10n) return;
        if (settings.Language.Length > 0 && l10n.Tables.Find(settings.Language) == null)
        {
            world.Log.Warn($"desktop settings: no language '{OneLine.Of(settings.Language)}'; the system's is used");
            settings.Language = "";
        }
        if (settings.Language.Length == 0)
        {
            if (automated) return;
            settings.Language = l10n.Tables.FromSystem(SystemCulture());
            settings.Save(world.Log.Warn);
        }
        l10n.SetLanguage(settings.Language, world);
    }

    /// <summary>
    /// The system's language: the runtime's, or where the runtime found none on a POSIX system the
    /// first of LC_ALL, LC_MESSAGES and LANG that is set and not empty. (The runtime takes an LC_ALL
    /// that is set but empty as "no language" and never looks at LANG, though an empty one does not
    /// count.)
    /// </summary>
    static System.Globalization.CultureInfo SystemCulture()
    {
        var culture = System.Globalization.CultureInfo.CurrentUICulture;
        if (culture.Name.Length > 0 || OperatingSystem.IsWindows()) return culture;
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value)) continue;
            var name = value.Split('.', '@')[0].Replace('_', '-');
            if (name is "C" or "POSIX") return culture;
            try { return System.Globalization.CultureInfo.GetCultureInfo(name); }
            catch (System.Globalization.CultureNotFoundException) { return culture; }
        }
        return culture;
    }

    /// <summary>Opens the window and plays until it closes; returns the process exit code.</summary>
    public static int Run(World world, DesktopOptions options, Action<DesktopHost>? afterFrame = null)
    {
        using var host = new DesktopHost(world, options) { AfterFrame = afterFrame };
        return host.Loop();
    }

    /// <summary>
    /// Opens the game's window at the remembered size (or the one asked for): the launcher calls
    /// this before the world exists, so the game data is read and checked on another thread while
    /// the window comes up, and <see cref="Run"/> then uses the open window. Returns 0, or the exit
    /// code when there is no display to open it on. <paramref name="displayFound"/> is called once
    /// the display is known to be there, just before the window is asked for (the launcher then
    /// opens the store beside it).
    /// </summary>
    public static int OpenWindow((int Width, int Height)? size, DesktopSettings settings, bool automated, Action? displayFound = null)
    {
        s_earlyFonts ??= PrepareFonts();   // rasterised on worker threads while the window opens
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!automated) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var (w, h) = size ?? (settings.WindowWidth, settings.WindowHeight);
        // Without a display the window library would end the process with a segmentation fault.
        using (var display = NativeChecks.TryDisplay())
        {
            if (display == null)
            {
                Console.Error.WriteLine("swerve: " + NativeChecks.NoDisplayMessage);
                return Launcher.ExitNoDisplay;
            }
            displayFound?.Invoke();
            Raylib.InitWindow(w, h, "Swerve");
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("swerve: the window could not be opened on this display");
            return Launcher.ExitNoDisplay;
        }
        return 0;
    }

    int Loop()
    {
        var clock = Stopwatch.StartNew();
        int opened = SetUp(clock);
        if (opened != 0) return opened;
        Trace(clock, "scene");
        while (!_world.QuitRequested)
        {
            if (Raylib.WindowShouldClose() && QuitNow()) break;
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            var area = ReadWindow(sw, sh);

            _world.Input.PauseOnFocusLoss = _settings.PauseWhenUnfocused;
            // While the window is not focused (if so set) the game stands still; the frame in which
            // the focus goes still runs, so that a race opens its pause menu and waits for the player.
            bool focused = Raylib.IsWindowFocused();
            bool paused = !_options.Automated && _settings.PauseWhenUnfocused && !focused && !_wasFocused;
            _wasFocused = _options.Automated || focused || !_settings.PauseWhenUnfocused;
            float dt = _options.Automated ? 1f / 60f : Raylib.GetFrameTime();
            if (!paused) _world.Frame(dt);
            _audio?.Update(_world, paused);
            if (_options.Script != null)
            {
                FollowScriptSettings();
                if (_world.Input.CloseAsked && QuitNow()) break;
            }
            if (_quitAsk.IsOpen && _quitAsk.Step(QuitAskPresses(area)) == QuitAsk.Answer.Quit) break;
            // Saving works again while the question is up: nothing is lost, so the close goes ahead.
            if (_quitAsk.IsOpen && _world.Store.Problem == null) break;

            bool last = _options.Frames is int limit && FramesDrawn + 1 >= limit;
            DrawAndCapture(area, sw, sh);
            FramesDrawn++;
            if (FramesDrawn == 1) AfterFirstFrame(clock);
            AfterFrame?.Invoke(this);
            if (last) break;
            if (paused) Raylib.WaitTime(0.03);
        }
        return CaptureFailures();
    }

    /// <summary>Opens the window (unless it is open already), places it, and sets up the
    /// renderers, the settings panel, the services and the first scene; the exit code of a window
    /// that could not open, else 0.</summary>
    int SetUp(Stopwatch clock)
    {
        if (!Raylib.IsWindowReady())
        {
            Trace(clock, "before window");
            int opened = OpenWindow(_options.WindowSize, _settings, _options.Automated);
            if (opened != 0) return opened;
        }
        Trace(clock, "window");
        Raylib.SetWindowMinSize(180, 320);
        if (_options.WindowSize == null && _settings.WindowX is int x && _settings.WindowY is int y && OnSomeMonitor(x, y))
            Raylib.SetWindowPosition(x, y);
        if (_options.WindowSize == null) FitToMonitor();
        if (!WindowIcon.Apply()) _world.Log.Info("icon: the game's icon picture was not found");
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape is the game's back key, never quit
        LoadGamepadMappings();
        _raw = RawClicks.TryOpen();
        _input.Raw = _raw;
        ApplyFrameCap();
        ApplyGhosts();

        _scene = new SceneRenderer();
        ApplyPalette();
        Trace(clock, "scene renderer");
        _ui = new UIRenderer(_fonts.Regular, _fonts.Bold) { Stand = _stand };
        Trace(clock, "renderers");
        _overlay = new SettingsOverlay(_settings, _ui.Regular, _keys, SettingsChanged, ToggleFullScreen)
        {
            Say = (key, english) => Localization.Text(_world, key, english),
        };
        _overlay.InsertBeforeKeys(AccessRows.For(_overlay, _settings, _world, SettingsChanged));
        if (!_ui.Regular.IsSystemFont) _world.Log.Info("font: DejaVu Sans not found; using Raylib's own font");
        if (_settings.FullScreen && !_options.Automated) ToggleFullScreen();

        _world.SetService<IScreenCapture>(_capture);
        _world.SetService<IScreen>(new DesktopScreen(this));
        _world.InputSource = _options.Script ?? (IInputSource)_input;
        _world.Scenes.OpenNow(_options.Scene ?? _world.Assets.BuildList[0]);
        return 0;
    }

    /// <summary>The window's own keys, the settings panel and what the game's input may see this
    /// frame; the play area's place in the window.</summary>
    PlayArea ReadWindow(int sw, int sh)
    {
        _keys.Collect();
        if (!_quitAsk.IsOpen) WindowKeys();
        _raw?.Poll();
        _overlay.Tapped = _raw is { Tapped: true } && !Raylib.IsMouseButtonDown(MouseButton.Left)
            && !Raylib.IsMouseButtonPressed(MouseButton.Left) && Raylib.IsCursorOnScreen();
        if (!_quitAsk.IsOpen) _overlay.Update(sw, sh);
        var area = PlayArea.Fit(sw, sh);
        _input.Area = area;
        // The question before quitting takes the pointer and the keys as the settings panel does
        // (and so pauses a race).
        _input.PointerBlocked = _overlay.HasPointer || _quitAsk.IsOpen;
        _input.KeysBlocked = _overlay.IsOpen || _quitAsk.IsOpen;
        return area;
    }

    /// <summary>Draws the frame, with the pictures (and their layout and colour checks) that the
    /// command line asked for at this frame.</summary>
    void DrawAndCapture(PlayArea area, int sw, int sh)
    {
        foreach (var (frame, path) in _options.Captures)
            if (frame == FramesDrawn + 1) _capture.Capture(path);
        bool report = LayoutChecks && _options.Captures.Any(c => c.Frame == FramesDrawn + 1);
        if (report) _ui.LayoutReport = new List<string>();
        Draw(area, sw, sh);
        if (report)
        {
            foreach (var (frame, path) in _options.Captures)
                if (frame == FramesDrawn + 1) File.WriteAllLines(path + ".layout.txt", _ui.LayoutReport!);
            _ui.LayoutReport = null;
        }
        if (ColourChecks)
            foreach (var (frame, path) in _options.Captures)
                if (frame == FramesDrawn + 1) WriteColourChecks(path);
    }

    /// <summary>Once the first picture is up: the sound device opens (it can take a while to find
    /// out that there is none; sources that play already are picked up then), and the sounds are
    /// made in the background from here (a headless run makes a clip when asked).</summary>
    void AfterFirstFrame(Stopwatch clock)
    {
        TimeToFirstFrame = clock.Elapsed;
        Trace(clock, "first frame");
        Swerve.Game.Sounds.SoundBank.Shared.RenderInBackground();
        _audio = new DesktopAudio(_world.Log, Swerve.Game.Sounds.SoundBank.Shared.Get);
        ApplyVolumes();
    }

    /// <summary>A picture the command line asked for and did not get fails the run, as any other output would.</summary>
    int CaptureFailures()
    {
        int code = 0;
        foreach (var (_, path) in _options.Captures)
            if (_capture.Failed.Contains(path))
            {
                Console.Error.WriteLine($"swerve: --capture {OneLine.Of(path)}: the picture could not be written");
                code = Launcher.ExitFailure;
            }
        return code;
    }

    /// <summary>
    /// The game's screen on the desktop. The play area is always drawn at its reference size and
    /// letterboxed; a resolution the game asks for sizes the window to it (scaled to fit the
    /// display) unless the player has sized the window already. Full screen stays the player's
    /// choice (F11, the settings panel): a desktop game does not take the whole display by itself.
    /// </summary>
    sealed class DesktopScreen(DesktopHost host) : IScreen
    {
        public int Width => Raylib.GetScreenWidth();
        public int Height => Raylib.GetScreenHeight();
        public bool FullScreen => Raylib.IsWindowFullscreen() || host._settings.FullScreen;

        public void SetResolution(int width, int height, bool fullScreen)
        {
            if (width <= 0 || height <= 0 || host._options.Automated || host._options.WindowSize != null || host._settings.WindowX != null) return;
            int monitor = Raylib.GetCurrentMonitor();
            float mw = Raylib.GetMonitorWidth(monitor) * 0.9f, mh = Raylib.GetMonitorHeight(monitor) * 0.9f;
            float scale = Math.Min(1f, Math.Min(mw / width, mh / height));
            if (scale <= 0) return;
            Raylib.SetWindowSize((int)(width * scale), (int)(height * scale));
        }
    }

    static readonly bool TraceStartup = Environment.GetEnvironmentVariable("SWERVE_TRACE_STARTUP") == "1";
    static void Trace(Stopwatch clock, string what)
    {
        if (TraceStartup) Console.Error.WriteLine($"startup: {what} at {clock.Elapsed.TotalMilliseconds:0} ms, {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms since process start, at unix {StartupTrace.UnixMicroseconds} us");
    }

    void EnsureTarget(int tw, int th)
    {
        if (_hasTarget && _target.Texture.Width == tw && _target.Texture.Height == th) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(tw, th);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    /// <summary>The play area is drawn straight into the window when it fills it (no bars), else
    /// into a texture drawn letterboxed: the straight way saves a copy of every pixel a frame.</summary>
    public bool DrawsStraight { get; private set; }

    void Draw(PlayArea area, int sw, int sh)
    {
        var dpi = Raylib.GetWindowScaleDPI();
        int tw = Math.Max(1, (int)MathF.Round(area.Width * dpi.X)), th = Math.Max(1, (int)MathF.Round(area.Height * dpi.Y));
        DrawsStraight = area.X == 0 && area.Y == 0 && tw == Raylib.GetRenderWidth() && th == Raylib.GetRenderHeight();
        _stand.Prepare(_world, _scene, tw / PlayArea.ReferenceWidth, _settings.ReducedMotion);
        if (DrawsStraight) Raylib.BeginDrawing();
        else
        {
            EnsureTarget(tw, th);
            Raylib.BeginTextureMode(_target);
        }
        Raylib.ClearBackground(_scene.SkyColor(_world));
        _motion.Hold(_world, _settings.ReducedMotion);
        _scene.ReducedMotion = _settings.ReducedMotion;
        try
        {
            // An opaque panel over all or one side of the play area keeps the 3D view to what shows.
            _ui.Hidden = _motion.Hidden;
            var clip = _ui.FindCover(_world, tw / PlayArea.ReferenceWidth, tw, th).SceneClip(tw, th);
            PanelCover.BeginClip(clip, th);
            _scene.Draw(_world, tw / (float)th, tw, th);
            PanelCover.EndClip(clip);
            _ui.Draw(_world, tw / PlayArea.ReferenceWidth);
        }
        finally { _motion.Release(); }
        SaveBanner.Draw(_world.Store, _ui.Bold, _ui.Regular, tw / PlayArea.ReferenceWidth, text => Localization.English(_world, text));
        _quitAsk.Draw(_ui.Bold, _ui.Regular, tw / PlayArea.ReferenceWidth, _options.Automated ? null : area.ToReference(Raylib.GetMousePosition()), Say);
        if (!DrawsStraight)
        {
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(12, 12, 16, 255));
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(area.X, area.Y, area.Width, area.Height), Vector2.Zero, 0f, RColor.White);
        }
        if (!_options.Automated || _overlay.IsOpen) _overlay.Draw(sw, sh);
        _capture.Flush();
        Raylib.EndDrawing();
    }

    /// <summary>With SWERVE_COLOUR_CHECK=1 each capture also writes the play area as drawn in every
    /// palette (PATH.normal.png, PATH.protanopia.png, ...) and a kind mask (PATH.mask.png) of the same
    /// frame, for the colour-blindness checks.</summary>
    static readonly bool ColourChecks = Environment.GetEnvironmentVariable("SWERVE_COLOUR_CHECK") == "1";

    /// <summary>With SWERVE_LAYOUT_CHECK=1 each capture also writes PATH.layout.txt: every label drawn
    /// in that frame, its box and how its text was laid out in it (see <see cref="UIRenderer.LayoutReport"/>).</summary>
    static readonly bool LayoutChecks = Environment.GetEnvironmentVariable("SWERVE_LAYOUT_CHECK") == "1";

    void WriteColourChecks(string path)
    {
        var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var dpi = Raylib.GetWindowScaleDPI();
        EnsureTarget(Math.Max(1, (int)MathF.Round(area.Width * dpi.X)), Math.Max(1, (int)MathF.Round(area.Height * dpi.Y)));
        float k = _target.Texture.Width / PlayArea.ReferenceWidth;
        void Picture(string suffix)
        {
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(_scene.KindMask ? ColourPalette.MaskSky : _scene.SkyColor(_world));
            _scene.Draw(_world, _target.Texture.Width / (float)_target.Texture.Height, _target.Texture.Width, _target.Texture.Height);
            _ui.Draw(_world, k);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(_target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ExportImage(image, path + "." + suffix + ".png");
            Raylib.UnloadImage(image);
        }
        foreach (var name in ColourPalette.Names) { _scene.Palette = ColourPalette.Of(name); Picture(name); }
        _scene.KindMask = true;
        try { Picture("mask"); }
        finally { _scene.KindMask = false; ApplyPalette(); }
    }

    void WindowKeys()
    {
        bool alt = _keys.AltHeld;
        // Alt+Enter is the window's: its Enter presses nothing in the game or the settings panel.
        bool altEnter = alt && _keys.Pressed(KeyboardKey.Enter);
        if (altEnter) _keys.Swallow(KeyboardKey.Enter);
        if (_keys.Pressed(KeyboardKey.F11) || altEnter) ToggleFullScreen();
        if (_overlay.Capturing) return;   // the next key is being bound
        // The pad's Select (Back, View) is its F1, so that a player on a gamepad alone reaches the panel too.
        if (_keys.Pressed(KeyboardKey.F1) || PadSelectPressed()) _overlay.Toggle(byKey: true);
        else if (_overlay.IsOpen && _keys.Pressed(KeyboardKey.Escape)) _overlay.Close();
    }

    /// <summary>The window is to close: at once, unless progress can't be saved, which asks first
    /// (see <see cref="QuitAsk"/>); a second close while it asks quits.</summary>
    bool QuitNow()
    {
        if (_world.Store.Problem == null || _quitAsk.IsOpen) return true;
        _overlay.Close();
        _quitAsk.Open();
        return false;
    }

    /// <summary>This frame's presses for the question: the script's (as the game saw them) in a
    /// scripted run, else the window's keys, gamepads and mouse.</summary>
    QuitAsk.Presses QuitAskPresses(PlayArea area)
    {
        if (_options.Script != null)
        {
            var i = _world.Input;
            Vector2? click = null;
            foreach (var t in i.Touches) if (t.FingerId == 0 && t.Phase == TouchPhase.Began) click = t.Position;
            return new(
                Previous: i.GetKeyDown(Key.Left) || i.GetKeyDown(Key.Up) || i.GetPadButtonDown(PadButton.DpadLeft) || i.GetPadButtonDown(PadButton.DpadUp),
                Next: i.GetKeyDown(Key.Right) || i.GetKeyDown(Key.Down) || i.GetPadButtonDown(PadButton.DpadRight) || i.GetPadButtonDown(PadButton.DpadDown),
                Confirm: i.GetKeyDown(Key.Enter) || i.GetKeyDown(Key.Space) || i.GetPadButtonDown(PadButton.A),
                Back: i.BackReleased || i.GetKeyDown(Key.Escape) || i.GetPadButtonDown(PadButton.B),
                Click: click);
        }
        static bool Pad(GamepadButton b)
        {
            for (int pad = 0; pad < DesktopInput.Pads; pad++)
                if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonPressed(pad, b)) return true;
            return false;
        }
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool tab = _keys.Pressed(KeyboardKey.Tab);
        return new(
            Previous: _keys.Pressed(KeyboardKey.Left) || _keys.Pressed(KeyboardKey.Up) || (tab && shift) || Pad(GamepadButton.LeftFaceLeft) || Pad(GamepadButton.LeftFaceUp),
            Next: _keys.Pressed(KeyboardKey.Right) || _keys.Pressed(KeyboardKey.Down) || (tab && !shift) || Pad(GamepadButton.LeftFaceRight) || Pad(GamepadButton.LeftFaceDown),
            Confirm: _keys.Pressed(KeyboardKey.Enter) || _keys.Pressed(KeyboardKey.Space) || _keys.Pressed(KeyboardKey.KpEnter) || Pad(GamepadButton.RightFaceDown),
            Back: _keys.Pressed(KeyboardKey.Escape) || _keys.Pressed(KeyboardKey.Backspace) || Pad(GamepadButton.RightFaceRight),
            Click: Raylib.IsMouseButtonPressed(MouseButton.Left) ? area.ToReference(Raylib.GetMousePosition()) : null);
    }

    /// <summary>A script's F1 or pad Select (which toggle <see cref="InputState.SettingsOpen"/>) opens
    /// and closes the settings panel as the keys do in the window.</summary>
    void FollowScriptSettings()
    {
        bool asked = _world.Input.SettingsOpen;
        if (asked == _scriptSettings) return;
        _scriptSettings = asked;
        if (asked != _overlay.IsOpen) _overlay.Toggle(byKey: true);
    }

    static bool PadSelectPressed()
    {
        for (int pad = 0; pad < DesktopInput.Pads; pad++)
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonPressed(pad, GamepadButton.MiddleLeft)) return true;
        return false;
    }

    /// <summary>Borderless full screen on the current monitor, at the desktop's own resolution.</summary>
    void ToggleFullScreen()
    {
        if (!_fullScreen) RememberWindow();
        Raylib.ToggleBorderlessWindowed();
        _fullScreen = !_fullScreen;
        if (!_options.Automated) { _settings.FullScreen = _fullScreen; _settings.Save(_world.Log.Warn); }
    }

    string Say(string key, string english) => Localization.Text(_world, key, english);

    void SettingsChanged()
    {
        ApplyPalette();
        ApplyGhosts();
        ApplyVolumes();
        ApplyFrameCap();
        _settings.Save(_world.Log.Warn);
    }

    void ApplyVolumes()
    {
        if (_audio == null) return;
        _audio.Master = _settings.MasterVolume;
        _audio.Music = _settings.MusicVolume;
        _audio.Effects = _settings.EffectsVolume;
    }

    void ApplyPalette() { if (_scene != null) _scene.Palette = ColourPalette.Of(_settings.Palette); }

    void ApplyGhosts()
    {
        if (_world.GetService<Swerve.Game.Records.RecordBook>() is { } book) book.Ghosts = _settings.Ghosts;
    }

    /// <summary>Many gamepads are found but send nothing until the window library knows their
    /// layout: the gamepad database beside the desktop settings file adds those layouts.</summary>
    void LoadGamepadMappings()
    {
        var path = GamepadMappings.PathBeside(_options.ResolvedSettingsPath);
        if (path == null || GamepadMappings.Read(path, _world.Log.Warn) is not { } text) return;
        int ok = Raylib.SetGamepadMappings(text);
        _world.Log.Info(ok > 0 ? $"gamepad mappings: {GamepadMappings.Count(text)} read from {path}" : $"gamepad mappings in {path} not taken");
    }

    void ApplyFrameCap() => Raylib.SetTargetFPS(_options.Automated ? 0 : _settings.FrameRateCap);

    void RememberWindow()
    {
        if (_options.WindowSize != null || _fullScreen) return;
        var pos = Raylib.GetWindowPosition();
        _settings.WindowX = (int)pos.X;
        _settings.WindowY = (int)pos.Y;
        _settings.WindowWidth = Raylib.GetScreenWidth();
        _settings.WindowHeight = Raylib.GetScreenHeight();
    }

    /// <summary>A window kept from a larger monitor (or a second one that is gone) would open with
    /// part of the play area beyond the screen's edge: it is brought down to the monitor it opens on,
    /// as a first start sizes it, keeping its shape.</summary>
    static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (mw <= 0 || mh <= 0 || w <= 0 || h <= 0 || (w <= mw && h <= mh)) return;
        float scale = Math.Min(mw * 0.9f / w, mh * 0.9f / h);
        Raylib.SetWindowSize(Math.Max(180, (int)(w * scale)), Math.Max(320, (int)(h * scale)));
    }

    static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            if (x >= p.X - 50 && y >= p.Y - 50 && x < p.X + Raylib.GetMonitorWidth(m) - 50 && y < p.Y + Raylib.GetMonitorHeight(m) - 50) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        RememberWindow();
        if (!_options.Automated) _settings.Save(_world.Log.Warn);
        _audio?.Dispose();
        _raw?.Dispose();
        _stand.Dispose();
        _scene?.Dispose();
        _ui?.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
    }
}
