using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Swerve;
using Swerve.Engine.Data;
using Swerve.Engine.Storage;

WindowsConsole.Attach();   // a GUI program on Windows: --help and errors still reach a terminal
StartupTrace.Mark("main");
// The packages' manual page is written from these same options (ManualPage.cs); its defaults are
// described rather than this machine's paths.
bool manualPage = args is [ManualPage.Option];

// Swerve's command line. The options are kept stable: scripts, tests and benchmarks rely on them.
// Every bad value is refused here with one line naming the option; the launcher gets only values
// that make sense.
var headless = new Option<bool>("--headless") { Description = "Run the game without a window or sound." };
var frames = WholeNumber("--frames", "N", "Stop after N frames (headless frames advance a fixed 1/60 s).", min: 1);
var store = Text("--store", "PATH", "a file", $"The store file to play on (default: {Default(StorePaths.DefaultStorePath, "store.db in the platform's data folder")}).");
var assets = Text("--assets", "DIR", "a folder", "The game data folder (default: the assets folder beside the program).");
var seed = WholeNumber("--seed", "N", "Fix the random generator, so a run repeats exactly.", min: int.MinValue);
var dump = new Option<bool>("--dump-store") { Description = "Print the whole store as one JSON object and exit." };
var dumpRecords = new Option<bool>("--dump-records") { Description = "Print every record and each ghost's size as one JSON object and exit." };
var exportGhost = Text("--export-ghost", "MAP", "a map name", "Print the share code of the map's ghost (its best run) and exit.");
var importGhost = Text("--import-ghost", "CODE", "a share code", "Keep a share code's ghost as the rival of its map and exit (a refused code exits 2 and stores nothing).");
var daily = Date("--daily", "Open that day's daily challenge (UTC date) instead of the start-up scene.");
var dumpDaily = Date("--dump-daily", "Print that day's daily challenge track as JSON (length and each piece with its kind and place) and exit.");
var dumpStats = new Option<bool>("--dump-stats") { Description = "Print the statistics (runs and wins a day, coins per run, where crashes happen on each map) as JSON and exit." };
var scene = Text("--scene", "NAME", "a scene name", "Open this scene instead of the start-up scene (development: TestTrack, UiTest).");
var input = Text("--input", "FILE", "a file", "Replay a script of timed input instead of the mouse and keyboard (format in docs/input-script.md).");
var capture = new Option<string[]>("--capture")
{
    Description = "With --frames: write the last frame to this PNG file; FRAME:PATH writes frame FRAME (from 1) instead. Several may be given.",
    HelpName = "[FRAME:]PATH",
    AllowMultipleArgumentsPerToken = true,
};
capture.Validators.Add(r =>
{
    foreach (var t in r.Tokens)
        if (FrameCapture.Parse(t.Value) is { Error: { } error }) { r.AddError("--capture " + error); return; }
});
var settings = Text("--settings", "PATH", "a file",
    $"The desktop settings file (default: {Default(() => StorePaths.SettingsPath(StorePaths.Environment.Current()), "desktop-settings.json in the platform's configuration folder")}; with --store, desktop-settings.json beside that store).");
var language = Text("--language", "CODE", "a language code", "Show the game in this language (en, de, es, fr, pt-BR, or pseudo for checking layouts) instead of the one chosen in the settings.");
var exportSounds = Text("--export-sounds", "DIR", "a folder", "Write every sound and tune of the game as a 16-bit WAV file into this folder (Coin.wav, Music01.wav, MenuMusic.wav, ...) and exit.");
var window = Text("--window", "WxH", "a size", "Open the window at this size, WIDTHxHEIGHT such as 540x960.");
var verbose = new Option<bool>("--verbose") { Description = "Also print the development lines (the map board's \"current : N\", a claimed daily prize)." };

window.Validators.Add(r =>
{
    if (r.Tokens.Count == 1 && r.Tokens[0].Value is { Length: > 0 } w && LaunchOptions.ParseWindowSize(w) == null)
        r.AddError($"--window takes WIDTHxHEIGHT with each from 200 to 10000, not '{w}'");
});

var root = new RootCommand("Swerve: a 3D arcade driving game. Steer with the mouse, the on-screen buttons or A and D.")
{
    headless, frames, store, assets, seed, dump, dumpRecords, exportGhost, importGhost, daily, dumpDaily, dumpStats, scene, input, capture, settings, window, language, verbose, exportSounds,
};

if (manualPage)
{
    Console.Out.Write(ManualPage.Write(root, GameVersion.Text, Environment.GetEnvironmentVariable("SWERVE_MANUAL_DATE") ?? DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
    return 0;
}

// No response files: an argument starting with '@' is an argument like any other.
var parse = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
if (parse.Errors.Count > 0)
{
    Console.Error.WriteLine($"swerve: {OneLine.Of(parse.Errors[0].Message)} (see --help)");
    return Launcher.ExitBadArguments;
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
    ExportGhost = p.GetValue(exportGhost),
    ImportGhost = p.GetValue(importGhost),
    DumpStats = p.GetValue(dumpStats),
    Daily = Swerve.Game.Daily.DailyPlan.ParseDate(p.GetValue(daily)),
    DumpDaily = Swerve.Game.Daily.DailyPlan.ParseDate(p.GetValue(dumpDaily)),
    // --daily opens the daily scene, whose track is that day's.
    Scene = p.GetValue(daily) != null ? Swerve.Game.Daily.DailyChallenge.Scene : p.GetValue(scene),
    InputScript = p.GetValue(input),
    Captures = (p.GetValue(capture) ?? []).Select(c => FrameCapture.Parse(c).Capture!).ToArray(),
    SettingsPath = p.GetValue(settings),
    WindowSize = p.GetValue(window) is { } w ? LaunchOptions.ParseWindowSize(w) : null,
    Language = p.GetValue(language),
    Verbose = p.GetValue(verbose),
    ExportSounds = p.GetValue(exportSounds),
}));
CultureInfo.DefaultThreadCurrentCulture ??= CultureInfo.CurrentCulture;
return parse.Invoke();

// A whole number option from min to the 32-bit limit, written in plain digits (no exponent, no
// fraction, no group separators).
static Option<int?> WholeNumber(string name, string value, string description, int min)
{
    var o = new Option<int?>(name) { Description = description, HelpName = value };
    o.CustomParser = r =>
    {
        if (r.Tokens.Count != 1) return null;   // the parser reports a missing value itself
        var text = r.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min) return v;
        r.AddError(min == int.MinValue
            ? $"{name} must be a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'"
            : $"{name} must be {min} or more (a whole number up to {int.MaxValue}), not '{text}'");
        return null;
    };
    return o;
}

// A text option that must not be empty.
static Option<string?> Text(string name, string value, string what, string description)
{
    var o = new Option<string?>(name) { Description = description, HelpName = value };
    o.Validators.Add(r =>
    {
        if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError($"{name} needs {what}, not an empty text");
    });
    return o;
}

// A date option: YYYY-MM-DD, a day that exists (from 2000 to 2999).
static Option<string?> Date(string name, string description)
{
    var o = new Option<string?>(name) { Description = description, HelpName = "YYYY-MM-DD" };
    o.Validators.Add(r =>
    {
        if (r.Tokens.Count == 1 && Swerve.Game.Daily.DailyPlan.ParseDate(r.Tokens[0].Value) == null)
            r.AddError($"{name} takes a date that exists, YYYY-MM-DD from 2000 to 2999, not '{OneLine.Of(r.Tokens[0].Value)}'");
    });
    return o;
}

// A default path as the help shows it; where it cannot be found (no home folder), how it is found.
string Default(Func<string> path, string otherwise)
{
    if (manualPage) return otherwise;
    try { return path(); }
    catch (IOException) { return otherwise; }
}
