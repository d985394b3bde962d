using System.Diagnostics;
using System.Text;
using Swerve.Engine.Data;
using Swerve.Game;
using Swerve.Game.Sounds;

namespace Swerve.Bench;

/// <summary>
/// How long the game's data takes to read and check when one file is huge: a scene whose top level
/// has hundreds of thousands of members (refused), the same with one member twice at the end
/// (refused), and a scene of many small objects (loaded), each at 15 MB (just under the size a data
/// file may have) and at 50 MB (refused for its size). Each is a copy of the real assets plus the
/// one file; the figures are the medians of several loads in this process, beside the real assets
/// alone.
/// </summary>
public static class DataLoadBenchmark
{
    public static void Run(int repeats)
    {
        foreach (var mb in new[] { 5, 15, 50 }) Run(mb << 20, repeats);
    }

    static void Run(int Size, int repeats)
    {
        var real = GameSetup.FindAssetsDir();
        var root = Directory.CreateTempSubdirectory("swerve-data-bench-").FullName;
        try
        {
            var members = new StringBuilder("{\n");
            for (int i = 0; members.Length < Size; i++) members.Append("\"member").Append(i).Append("\": ").Append(i).Append(",\n");
            var manyMembers = members.ToString() + "\"format\": 1 }";
            var duplicate = members.ToString() + "\"member5\": 0 }";
            var objects = new StringBuilder("{ \"format\": 1, \"name\": \"Big\", \"objects\": [\n");
            for (int i = 0; objects.Length < Size; i++)
                objects.Append("{ \"name\": \"O").Append(i).Append("\", \"position\": [").Append(i % 100).Append(", 0, 1.5], \"tag\": \"T\" },\n");
            objects.Length -= 2;
            objects.Append("\n] }");

            int memberCount = manyMembers.Count(static c => c == '\n') - 1, objectCount = objects.ToString().Count(static c => c == '\n') - 1;
            Console.WriteLine($"{"case",-30} {"MB",6} {"median s",9} {"min s",7}  outcome");
            if (Size == 5 << 20) Measure("real assets", Copy(real, root, "real", null, null), repeats);
            Measure($"{memberCount} top-level members", Copy(real, root, "members", "Map-01.json", manyMembers), repeats);
            Measure($"{memberCount} members, one twice", Copy(real, root, "duplicate", "Map-01.json", duplicate), repeats);
            Measure($"{objectCount} objects", Copy(real, root, "objects", "Big.json", objects.ToString()), repeats);
        }
        finally { Directory.Delete(root, true); }
    }

    static (string Dir, long Bytes) Copy(string from, string root, string name, string? file, string? text)
    {
        var to = Path.Combine(root, name);
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        long bytes = 0;
        if (file != null)
        {
            var path = Path.Combine(to, "scenes", file);
            File.WriteAllText(path, text);
            bytes = new FileInfo(path).Length;
        }
        return (to, bytes);
    }

    static void Measure(string label, (string Dir, long Bytes) assets, int repeats)
    {
        var times = new List<double>();
        string outcome = "";
        for (int r = 0; r < repeats; r++)
        {
            GC.Collect();
            var sw = Stopwatch.StartNew();
            try { GameSetup.LoadAssets(assets.Dir, new SoundBank()); outcome = "loaded"; }
            catch (AssetException ex) { outcome = $"refused ({ex.Problems.Count} problems): {ex.Problems[0]}"; }
            times.Add(sw.Elapsed.TotalSeconds);
        }
        times.Sort();
        if (outcome.Length > 110) outcome = outcome[..110] + "…";
        Console.WriteLine($"{label,-28} {assets.Bytes / 1048576.0,6:0.0} {times[times.Count / 2],9:0.000} {times[0],7:0.000}  {outcome}");
    }
}
