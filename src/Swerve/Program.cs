using System.CommandLine;
using System.Globalization;
using Swerve;

// Swerve's command line. The options are kept stable: scripts, tests and benchmarks rely on them.
var headless = new Option<bool>("--headless") { Description = "Run the game without a window or sound." };
var frames = new Option<int?>("--frames") { Description = "Stop after this many frames (headless frames advance a fixed 1/60 s)." };
var store = new Option<string?>("--store") { Description = "The store file to play on (default: $XDG_DATA_HOME/swerve/store.db)." };
var assets = new Option<string?>("--assets") { Description = "The game data folder (default: the assets beside the program)." };
var seed = new Option<int?>("--seed") { Description = "Fix the random generator, so a run repeats exactly." };
var dump = new Option<bool>("--dump-store") { Description = "Print the whole store as one JSON object and exit." };
var dumpRecords = new Option<bool>("--dump-records") { Description = "Print every record and each ghost's size as one JSON object and exit." };
var scene = new Option<string?>("--scene") { Description = "Open this scene instead of the start-up scene (development)." };
var input = new Option<string?>("--input") { Description = "Replay a script of timed input (format in the README)." };
var capture = new Option<string?>("--capture") { Description = "With --frames: write the last frame to this PNG file." };
var settings = new Option<string?>("--settings") { Description = "The desktop settings file (default: settings.json beside the store)." };
var language = new Option<string?>("--language") { Description = "Show the game in this language (en, de, es, fr, pt-BR, or pseudo for checking layouts) instead of the one chosen in the settings." };
var window = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT, such as 540x960." };

frames.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be 1 or more"); });
window.Validators.Add(r =>
{
    if (r.GetValueOrDefault<string?>() is { } w && LaunchOptions.ParseWindowSize(w) == null)
        r.AddError($"--window takes WIDTHxHEIGHT with each from 200 to 10000, not '{w}'");
});

var root = new RootCommand("Swerve: a 3D arcade driving game. Steer with the mouse, the on-screen buttons or A and D.")
{
    headless, frames, store, assets, seed, dump, dumpRecords, scene, input, capture, settings, window, language,
};

var parse = root.Parse(args);
if (parse.Errors.Count > 0)
{
    Console.Error.WriteLine($"swerve: {parse.Errors[0].Message} (see --help)");
    return 2;
}

root.SetAction(p => Launcher.Run(new LaunchOptions
{
    Headless = p.GetValue(headless),
    Frames = p.GetValue(frames),
    StorePath = p.GetValue(store),
    AssetsDir = p.GetValue(assets),
    Seed = p.GetValue(seed),
    DumpStore = p.GetValue(dump),
    DumpRecords = p.GetValue(dumpRecords),
    Scene = p.GetValue(scene),
    InputScript = p.GetValue(input),
    CapturePath = p.GetValue(capture),
    SettingsPath = p.GetValue(settings),
    WindowSize = p.GetValue(window) is { } w ? LaunchOptions.ParseWindowSize(w) : null,
    Language = p.GetValue(language),
}));
CultureInfo.DefaultThreadCurrentCulture ??= CultureInfo.CurrentCulture;
return parse.Invoke();
