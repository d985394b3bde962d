using Swerve.MapBuilder;

// dotnet run --project tools/MapBuilder [assets folder]
// Writes assets/scenes/Map-01.json … Map-10.json from the map descriptions in MapPlan.cs, and the
// build list assets/scenes/manifest.json. The output is committed; a test checks it is up to date.
var assets = args.Length > 0 ? args[0] : FindAssets();
var scenes = Path.Combine(assets, "scenes");
foreach (var spec in Maps.Specs)
{
    var plan = Maps.Plan(spec);
    File.WriteAllText(Path.Combine(scenes, spec.Name + ".json"), SceneWriter.Scene(plan));
    Console.WriteLine($"{spec.Name}: {spec.Length} long, {plan.Rows.Count} rows, {plan.Rows.Sum(r => r.Parts.Sum(p => p.Count))} obstacles, " +
        $"{plan.CoinLines.Sum(c => c.Count)} coins, 3 stars");
}
File.WriteAllText(Path.Combine(scenes, "manifest.json"), SceneWriter.Manifest());

static string FindAssets()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "assets", "scenes", "manifest.json"))) return Path.Combine(d.FullName, "assets");
    throw new DirectoryNotFoundException("run from inside the repository or pass the assets folder");
}
