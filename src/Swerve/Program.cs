using System.Globalization;
using Swerve;
using Swerve.Desktop;
using Swerve.Engine.Core;
using Swerve.Engine.Host;
using Swerve.Engine.Input;
using Swerve.Engine.Rendering;
using Swerve.Game;
using Swerve.Game.Sounds;

// A small command line until the full one lands: the work is done by DesktopHost and HeadlessHost.
string? Value(string name)
{
    int i = Array.IndexOf(args, name);
    if (i < 0) return null;
    if (i + 1 >= args.Length) throw new ArgumentException($"{name} needs a value");
    return args[i + 1];
}

try
{
    bool headless = args.Contains("--headless");
    int? frames = Value("--frames") is { } f ? int.Parse(f, CultureInfo.InvariantCulture) : null;
    string? capture = Value("--capture"), input = Value("--input"), scene = Value("--scene"), settings = Value("--settings");
    string? store = Value("--store"), assetsDir = Value("--assets");
    (int, int)? window = null;
    if (Value("--window") is { } ws)
    {
        var parts = ws.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var ww) || !int.TryParse(parts[1], out var wh) || ww < 1 || wh < 1)
            throw new ArgumentException($"--window takes WIDTHxHEIGHT, not '{ws}'");
        window = (ww, wh);
    }

    var log = GameLog.Console();
    var assets = GameSetup.LoadAssets(assetsDir ?? GameSetup.FindAssetsDir(), new SoundBank());
    var world = new World(assets, new MemoryPlayerStore(), log, new GameRandom(null));
    if (scene != null && !assets.HasScene(scene)) throw new ArgumentException($"no scene named '{scene}'");
    var storeFolder = store != null ? Path.GetDirectoryName(Path.GetFullPath(store))! : DesktopOptions.DefaultStoreFolder();

    if (headless)
    {
        var host = new HeadlessHost(world);
        world.SetService<IScreenCapture>(new LoggingScreenCapture(log, Path.Combine(storeFolder, "screenshots")));
        if (input != null) world.InputSource = InputScript.Load(input);
        host.Boot(scene);
        if (capture != null) log.Info($"--capture {capture} ignored: a headless run draws nothing");
        if (frames is int n) host.RunFrames(n);
        else while (!world.QuitRequested) host.Step();
        return 0;
    }
    return DesktopHost.Run(world, new DesktopOptions
    {
        Frames = frames, CapturePath = capture, InputScriptPath = input, SettingsPath = settings,
        StoreFolder = storeFolder, Scene = scene, WindowSize = window,
    });
}
catch (Exception ex) when (ex is ArgumentException or FormatException or InputScriptException or Swerve.Engine.Data.AssetException or FileNotFoundException or DirectoryNotFoundException)
{
    Console.Error.WriteLine("swerve: " + ex.Message);
    return 2;
}
