using Swerve.SceneGen;

// The scene generator: every generated scene, template and recorded script of the game.
//
//   dotnet run --project tools/SceneGen -- --assets assets --scripts tests/Swerve.Window.Tests/Scripts
//
// It writes only into the folders it is given: the scenes and templates into --assets (which it
// also reads: the car templates colour the garage's pictures, and the scripts are recorded on the
// scenes just written), the window tests' input scripts into --scripts (left alone without it).
// The output is committed; a test fails while a committed file differs from a fresh generation.
//
//   dotnet run --project tools/SceneGen -- --icons assets/icons
//
// draws the game's icon (Icons.cs) into that folder: the PNG sizes and swerve.ico.
//
// Where each screen's layout lives:
//   the maps (track, obstacles, coins, stars)   tools/Maps/MapPlan.cs (descriptions and plans, shared with
//                                               the tests and the lane bot), MapScenes.cs (scene objects)
//   the race's panels and heads-up display      RaceUi.cs
//   the main menu, its board and its panels     MainMenu.cs (also the MapStars and ShuffleSound templates)
//   the recorded window-test scripts            ScriptRecorder.cs
//   widgets and colours shared by all of them   Widgets.cs, Palette.cs
string? assets = null, scripts = null, icons = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--assets" when i + 1 < args.Length: assets = args[++i]; break;
        case "--scripts" when i + 1 < args.Length: scripts = args[++i]; break;
        case "--icons" when i + 1 < args.Length: icons = args[++i]; break;
        default:
            Console.Error.WriteLine($"scenegen: unknown argument '{args[i]}'");
            return 2;
    }
}
if (icons != null)
{
    Directory.CreateDirectory(icons);
    foreach (var (name, bytes) in Icons.Files()) File.WriteAllBytes(Path.Combine(icons, name), bytes);
    Console.WriteLine($"icons: wrote {Icons.Sizes.Length} PNGs and swerve.ico to {icons}");
    if (assets == null) return 0;
}
if (assets == null)
{
    Console.Error.WriteLine("usage: scenegen --assets DIR [--scripts DIR] | --icons DIR");
    return 2;
}

foreach (var file in SceneFiles.Assets(assets))
{
    var path = Path.Combine(assets, file.Path);
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, file.Text);
    Console.WriteLine($"{file.Path}: {file.Summary}");
}
if (scripts != null)
{
    Directory.CreateDirectory(scripts);
    foreach (var file in SceneFiles.Scripts(assets))
    {
        File.WriteAllText(Path.Combine(scripts, file.Path), file.Text);
        Console.WriteLine($"{file.Path}: {file.Summary}");
    }
}
return 0;
