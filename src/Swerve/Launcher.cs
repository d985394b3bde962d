using Swerve.Desktop;
using Swerve.Engine.Core;
using Swerve.Engine.Data;
using Swerve.Engine.Host;
using Swerve.Engine.Input;
using Swerve.Engine.Rendering;
using Swerve.Engine.Storage;
using Swerve.Engine.Text;
using Swerve.Game;
using Swerve.Game.Sounds;

namespace Swerve;

/// <summary>
/// Starts a run: reads and checks the game data, opens the store, and plays in the window or
/// headless. Every failure the player can cause (bad options, bad data, a store in use) ends with
/// a one-line message and a non-zero exit code, and bad data never touches the store.
/// </summary>
public static class Launcher
{
    public const int ExitBadArguments = 2;
    public const int ExitBadData = 3;
    public const int ExitStore = 4;
    public const int ExitStoreUnusable = 5;
    public const int ExitUnsaved = 6;
    public const int ExitFailure = 1;
    public const int ExitNoDisplay = 7;

    public static int Run(LaunchOptions o)
    {
        // A windowed run keeps its log (RunLog.cs); one that fails before its first scene shows why
        // in a window too, since a player who started it from the menu has no terminal.
        bool windowed = !o.Headless && !o.IsCommand;
        using var log = windowed ? RunLog.Start(Environment.GetCommandLineArgs().Skip(1).ToArray()) : null;
        s_playing = false;
        int code = RunAndTell(o);
        if (log != null && !s_playing && code is ExitFailure or ExitBadData or ExitStore or ExitStoreUnusable && log.FirstError is { } line)
            StartFailureWindow.Show(line, o.Language, o.Frames, o.Captures.Select(c => (c.Frame ?? o.Frames!.Value, Path.GetFullPath(c.Path))).ToArray());
        return code;
    }

    /// <summary>Set when the first scene is about to start: a failure after it is not a failed start.</summary>
    static bool s_playing;

    static int RunAndTell(LaunchOptions o)
    {
        try
        {
            return RunChecked(o);
        }
        catch (AssetException ex)
        {
            Console.Error.WriteLine($"swerve: the game data has {(ex.Total == 1 ? "a problem" : ex.Total + " problems")}: {OneLine.Of(ex.Problems[0])}");
            foreach (var p in ex.Problems.Skip(1)) Console.Error.WriteLine("swerve: " + OneLine.Of(p));
            return ExitBadData;
        }
        catch (InputScriptException ex)
        {
            Console.Error.WriteLine("swerve: " + OneLine.Of(ex.Message));
            return ExitBadArguments;
        }
        catch (StoreLockedException ex)
        {
            Console.Error.WriteLine("swerve: " + ex.Message);
            return ExitStore;
        }
        catch (StoreOpenException ex)
        {
            Console.Error.WriteLine("swerve: " + ex.Message);
            return ExitStoreUnusable;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine("swerve: " + ex.Message);
            return ExitFailure;
        }
    }

    static int RunChecked(LaunchOptions o)
    {
        if (CheckCaptures(o) is { } badCapture) return badCapture;
        if (o.ExportSounds != null) return SoundExport.Run(o.ExportSounds);
        var storePath = SqliteStore.ResolvePath(o.StorePath ?? StorePaths.DefaultStorePath());
        if (RunCommand(o, storePath) is { } done) return done;

        // Everything that can be wrong with the data or the options is found before the store is
        // opened. A windowed run reads and checks the data on a worker thread while the window
        // opens, and then opens the store there too, once the window's display is found (a run
        // without one makes no store); it joins them before the first scene: the first frame
        // waits for the slower of the two, not their sum. Bad data still ends the run before any
        // scene, with its positions, and before the store is touched.
        var log = GameLog.Console();
        log.Verbose = o.Verbose;
        var display = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (o.Headless) display.SetResult(false);
        var loading = Task.Run(() => LoadAndOpen(o, storePath, display.Task, log));
        string? settingsPath = null;
        if (!o.Headless)
        {
            settingsPath = o.SettingsPath ?? (o.StorePath == null ? StorePaths.DefaultSettingsPath(Console.Out.WriteLine) : null);
            if (OpenWindowWhileLoading(o, storePath, settingsPath, loading, display) is { } notOpened) return notOpened;
        }
        CheckedData data;
        try { data = loading.GetAwaiter().GetResult(); }
        catch (Exception) when (!o.Headless)
        {
            Raylib_cs.Raylib.CloseWindow();
            throw;
        }
        StartupTrace.Mark("data checked");
        if (data.Error is { } error)
        {
            if (!o.Headless) Raylib_cs.Raylib.CloseWindow();
            Console.Error.WriteLine("swerve: " + error);
            return ExitBadArguments;
        }
        var (assets, settings, script) = (data.Assets!, data.Settings!, data.Script);
        using var store = data.Store ?? SqliteStore.Open(storePath, StoreLog.To(log));
        var world = NewWorld(o, assets, settings, store, log);

        int code;
        s_playing = !o.Headless;
        using (QuitOnSignals(world))
            code = o.Headless ? RunHeadless(world, o, script, storePath) : DesktopHost.Run(world, WindowOptions(o, script, storePath, settingsPath));
        return FinishStore(store, code);
    }

    /// <summary>A bad --capture (no --frames, a frame after the last, a picture that cannot be
    /// written) as its exit code, or null.</summary>
    static int? CheckCaptures(LaunchOptions o)
    {
        if (o.Captures.Count > 0 && o.Frames == null)
        {
            Console.Error.WriteLine("swerve: --capture needs --frames N (the last frame is captured)");
            return ExitBadArguments;
        }
        foreach (var c in o.Captures)
        {
            if (c.Frame > o.Frames)
            {
                Console.Error.WriteLine($"swerve: --capture {c.Frame}:{c.Path}: frame {c.Frame} comes after the last one (--frames {o.Frames})");
                return ExitBadArguments;
            }
            if (!o.Headless && CaptureProblem(c.Path) is { } bad)
            {
                Console.Error.WriteLine("swerve: --capture " + OneLine.Of(bad));
                return ExitBadArguments;
            }
        }
        return null;
    }

    /// <summary>The one-shot commands that print or change the store and end (the dumps, the
    /// ghost codes): their exit code, or null when the game is to be played.</summary>
    static int? RunCommand(LaunchOptions o, string storePath)
    {
        if (o.DumpStore)
        {
            // A store that was never made is empty: print that without creating one.
            if (!File.Exists(storePath) && !File.Exists(storePath + ".bak"))
            {
                Console.Out.WriteLine("{}");
                return 0;
            }
            using var dumpStore = SqliteStore.Open(storePath, line => Console.Error.WriteLine("swerve: " + line));
            Console.Out.WriteLine(StoreDump.ToJson(dumpStore));
            return 0;
        }
        if (o.DumpRecords) return DumpRecords(storePath);
        if (o.DumpStats) return StatsCommand.Dump(storePath, o.AssetsDir);
        if (o.DumpDaily is { } day)
        {
            Console.Out.WriteLine(Swerve.Game.Daily.DailyPlan.For(day).ToJson());
            return 0;
        }
        if (o.ExportGhost != null) return GhostCommands.Export(storePath, o.AssetsDir, o.ExportGhost);
        if (o.ImportGhost != null) return GhostCommands.Import(storePath, o.AssetsDir, o.ImportGhost);
        return null;
    }

    /// <summary>Opens the window while the data loads; when it cannot open, the exit code (bad data
    /// or options are told first, as when the data was read before the window), else null.</summary>
    static int? OpenWindowWhileLoading(LaunchOptions o, string storePath, string? settingsPath, Task<CheckedData> loading, TaskCompletionSource<bool> display)
    {
        var early = WindowOptions(o, null, storePath, settingsPath);
        int opened;
        try { opened = DesktopHost.OpenWindow(o.WindowSize, DesktopSettings.Load(early.ResolvedSettingsPath), o.Frames != null || o.InputScript != null, () => display.TrySetResult(true)); }
        finally { display.TrySetResult(false); }
        StartupTrace.Mark("window open");
        if (opened == 0) return null;
        CheckedData data;
        try { data = loading.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is StoreLockedException or StoreOpenException or IOException)
        {
            return opened;   // the window's own failure is the one told
        }
        data.Store?.Dispose();
        if (data.Error is { } bad)
        {
            Console.Error.WriteLine("swerve: " + bad);
            return ExitBadArguments;
        }
        return opened;
    }

    /// <summary>The game's world on the opened store, with its services and the language asked for.</summary>
    static World NewWorld(LaunchOptions o, AssetDatabase assets, Swerve.Game.Settings.GameSettings settings, IPlayerStore store, GameLog log)
    {
        var world = new World(assets, store, log, new GameRandom(o.Seed));
        GameServices.Install(world, settings);
        foreach (var w in assets.Strings.Warnings) log.Warn(w);
        if (o.Daily is { } dailyDate) world.SetService(new Swerve.Game.Daily.DailyChallenge(dailyDate));
        if (o.Language != null)
        {
            var l10n = world.RequireService<Localization>();
            // The labels the services made at install (the video's title) take it too.
            l10n.SetLanguage(o.Language, world);
            l10n.Fixed = true;
        }
        if (!o.Headless)
        {
            world.SetService<Swerve.Game.Platform.IClipboard>(new DesktopClipboard());
            var notices = world.GetService<Swerve.Game.Feedback.NoticeBoard>();
            world.SetService<Swerve.Engine.Services.ILinkOpener>(new Swerve.Desktop.DesktopLinks(log, _ => notices?.PostLater(
                Localization.English(world, Swerve.Game.Platform.Links.NoBrowserTitle),
                Localization.English(world, Swerve.Game.Platform.Links.NoBrowserText))));
        }
        return world;
    }

    /// <summary>
    /// A quit asked from outside (the session ending, kill, Ctrl+C in a terminal) ends the game the
    /// way closing its window does, after the frame under way: the settings and the last changes are
    /// saved, or the player is told they could not be (exit 6). A second such signal ends it at once.
    /// </summary>
    static IDisposable QuitOnSignals(World world)
    {
        int asked = 0;
        void Quit(System.Runtime.InteropServices.PosixSignalContext signal)
        {
            if (Interlocked.Increment(ref asked) > 1) return;
            signal.Cancel = true;
            world.Quit();   // read by the frame loop before each frame
        }
        return new Signals(
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Quit),
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Quit));
    }

    sealed class Signals(params IDisposable[] registrations) : IDisposable
    {
        public void Dispose() { foreach (var r in registrations) r.Dispose(); }
    }

    /// <summary>Quitting commits what is still pending; progress that cannot be saved ends with its own code.</summary>
    static int FinishStore(SqliteStore store, int code)
    {
        try { store.Save(); }
        catch (IOException ex) { Console.Error.WriteLine("swerve: warning: " + ex.Message); }
        if (store.HasPending && store.Problem is { } problem)
        {
            Console.Error.WriteLine($"swerve: progress could not be saved to {store.StorePath}: {problem.Reason}; the last changes are lost");
            return ExitUnsaved;
        }
        return code;
    }

    /// <summary>Prints the records and ghosts beside the store's keys, without creating a store that was never made.</summary>
    static int DumpRecords(string storePath)
    {
        if (!File.Exists(storePath) && !File.Exists(storePath + ".bak"))
        {
            Console.Out.WriteLine(Swerve.Game.Records.RecordDump.ToJson(new Swerve.Game.Records.RecordBook(new MemoryStore())));
            return 0;
        }
        using var store = SqliteStore.Open(storePath, line => Console.Error.WriteLine("swerve: " + line));
        Console.Out.WriteLine(Swerve.Game.Records.RecordDump.ToJson(new Swerve.Game.Records.RecordBook(store)));
        return 0;
    }

    /// <summary>Why the picture could not be written at <paramref name="path"/>, found before the run
    /// rather than after it; null when it can be.</summary>
    static string? CaptureProblem(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"{path}: is a folder; name the PNG file to write";
        var folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder)) return $"{path}: the folder {folder} does not exist";
        return null;
    }

    /// <summary>What the window needs of the command line.</summary>
    static DesktopOptions WindowOptions(LaunchOptions o, InputScript? script, string storePath, string? settingsPath) => new()
    {
        Frames = o.Frames,
        Captures = o.Captures.Select(c => (c.Frame ?? o.Frames!.Value, Path.GetFullPath(c.Path))).ToArray(),
        Script = script,
        // A player's own store keeps its settings in the configuration folder; a store named
        // with --store keeps them beside it, so such a run never touches the player's settings.
        SettingsPath = settingsPath,
        StoreFolder = Path.GetDirectoryName(storePath)!,
        Scene = o.Scene,
        WindowSize = o.WindowSize,
    };

    /// <summary>The run's data, read and checked; or the option that does not fit it (exit 2).</summary>
    sealed record CheckedData(AssetDatabase? Assets, Swerve.Game.Settings.GameSettings? Settings, InputScript? Script, string? Error = null)
    {
        /// <summary>The store, when the loading thread opened it (a windowed run); else the caller opens it.</summary>
        public SqliteStore? Store { get; init; }
    }

    /// <summary>The data checked as <see cref="LoadChecked"/> does; then, when the data is good and
    /// <paramref name="display"/> says the window's display is there, the store opened.</summary>
    static CheckedData LoadAndOpen(LaunchOptions o, string storePath, Task<bool> display, GameLog log)
    {
        var data = LoadWithoutCollecting(o);
        if (data.Error != null || !display.GetAwaiter().GetResult()) return data;
        var opened = data with { Store = SqliteStore.Open(storePath, StoreLog.To(log)) };
        // The load leaves about 30 MB of garbage. Collected here, beside the window opening, it is
        // not collected in the first frame instead, on the window's thread (15 ms there, measured).
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return opened;
    }

    /// <summary>Reads and checks the game data, the build settings and the input script, and the
    /// options that name things in the data. Touches neither the store nor the window.</summary>
    static CheckedData LoadChecked(LaunchOptions o)
    {
        var sounds = SoundBank.Shared;
        var assetsDir = o.AssetsDir ?? GameSetup.FindAssetsDir();
        var assets = GameSetup.LoadAssets(assetsDir, sounds);
        var settings = GameSetup.LoadSettings(assetsDir);
        if (o.Scene != null && !assets.HasScene(o.Scene))
            return new(null, null, null, $"no scene named '{OneLine.Of(o.Scene)}' (scenes: {string.Join(", ", assets.SceneNames.Order())})");
        if (o.Language != null && assets.Strings.Find(o.Language) == null)
            return new(null, null, null, $"--language: no language '{OneLine.Of(o.Language)}' (languages: {string.Join(", ", assets.Strings.Languages.Select(l => l.Code))}, {StringTables.Pseudo})");
        // The input script is read here, once, so a bad one is refused before the store is touched;
        // the host plays this same script.
        var script = o.InputScript != null ? InputScript.Load(o.InputScript) : null;
        return new(assets, settings, script);
    }

    /// <summary>
    /// <see cref="LoadChecked"/> with no collection while it runs, where the runtime allows it. The
    /// load makes about 35 MB, half of it kept: each collection in the middle of it would copy what
    /// is kept so far (the collections were a fifth of a headless start's time). Its garbage goes in
    /// the next collection instead, which the windowed start makes at once, beside the window.
    /// </summary>
    static CheckedData LoadWithoutCollecting(LaunchOptions o)
    {
        bool region = false;
        try { region = GC.TryStartNoGCRegion(LoadBudget); }
        catch (InvalidOperationException) { }   // one is under way already
        catch (ArgumentOutOfRangeException) { }   // more than this runtime can set aside
        try { return LoadChecked(o); }
        finally
        {
            // Past the budget the runtime collects and ends the region itself.
            if (region && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
            {
                try { GC.EndNoGCRegion(); }
                catch (InvalidOperationException) { }
            }
        }
    }

    const long LoadBudget = 64L << 20;

    static int RunHeadless(World world, LaunchOptions o, InputScript? script, string storePath)
    {
        world.SetService<IScreen>(new HeadlessScreen());
        world.SetService<IScreenCapture>(new LoggingScreenCapture(world.Log, Path.Combine(Path.GetDirectoryName(storePath)!, "screenshots")));
        world.InputSource = script;
        foreach (var c in o.Captures) world.Log.Info($"--capture {c.Path} ignored: a headless run draws nothing");
        var host = new HeadlessHost(world).Boot(o.Scene);
        StartupTrace.Mark("headless first scene");
        if (o.Frames is int n) host.RunFrames(n);
        else while (!world.QuitRequested) host.Step();
        StartupTrace.Mark($"headless end after {world.Time.FrameCount} frames, {world.Time.UnscaledTime:0.000} s of game time");
        return 0;
    }
}
