using Swerve.MapBuilder;

// dotnet run --project tools/MapBuilder [assets folder]
// Writes assets/scenes/Map-01.json … Map-10.json from the map descriptions in MapPlan.cs, and the
// build list assets/scenes/manifest.json, and the window tests' recorded scripts. The output is
// committed; a test checks the scenes are up to date.
var assets = args.Length > 0 ? args[0] : FindAssets();
var scenes = Path.Combine(assets, "scenes");
foreach (var map in Maps.All)
{
    var plan = Maps.Plan(map);
    File.WriteAllText(Path.Combine(scenes, map.Name + ".json"), SceneWriter.Scene(plan));
    Console.WriteLine($"{map.Name}: {map.Length} long, {plan.Rows.Count} rows, {plan.Rows.Sum(r => r.Parts.Sum(p => p.Count))} obstacles, " +
        $"{plan.CoinLines.Sum(c => c.Count)} coins, 3 stars");
}
File.WriteAllText(Path.Combine(scenes, "manifest.json"), SceneWriter.Manifest());

// The window tests' scripts, played headless on the scenes just written.
var scripts = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assets))!, "tests", "Swerve.Window.Tests", "Scripts");
Directory.CreateDirectory(scripts);
File.WriteAllText(Path.Combine(scripts, "map01-win.txt"), ScriptRecorder.Win(assets));
File.WriteAllText(Path.Combine(scripts, "map01-crash.txt"), ScriptRecorder.Crash(assets));
Console.WriteLine("window test scripts written");

static string FindAssets()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "assets", "scenes", "manifest.json"))) return Path.Combine(d.FullName, "assets");
    throw new DirectoryNotFoundException("run from inside the repository or pass the assets folder");
}
