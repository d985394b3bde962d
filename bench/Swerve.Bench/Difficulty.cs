using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Swerve.Engine.Data;
using Swerve.Game;
using Swerve.Game.Settings;
using Swerve.Game.Sounds;
using Swerve.MapPlans;
using Swerve.Testing;

namespace Swerve.Bench;

/// <summary>
/// How hard each map is for a human-like player: the <see cref="HumanDriver"/> races every map
/// with one seed after another (no power-ups, no continues) at a reaction time of 250 ms and of
/// 350 ms, both with ±60 ms of press noise, and one JSON line gives per map the share of races won,
/// the mean progress of the lost ones at their crash (100 when none was lost) and the map's
/// smallest slack. The races run on a few threads, each with its own worlds; every race depends
/// only on its map, skill and seed, so the line is the same however many cores run it.
/// </summary>
static class Difficulty
{
    public static readonly float[] Reactions = { 250f, 350f };

    public static void Run(int seeds, string? only)
    {
        var maps = Maps.All.Where(m => only == null || m.Name == only).ToList();
        var plans = maps.ToDictionary(m => m.Name, Maps.Plan);
        var jobs = (from m in maps from r in Reactions from s in Enumerable.Range(1, seeds) select (Map: m.Name, Reaction: r, Seed: s)).ToList();
        var results = new ConcurrentDictionary<(string, float, int), HumanRace.Outcome>();
        string dir = GameSetup.FindAssetsDir();
        var local = new ThreadLocal<(AssetDatabase, GameSettings)>(() => (GameSetup.LoadAssets(dir, new SoundBank()), GameSetup.LoadSettings(dir)));
        Parallel.ForEach(jobs, job =>
        {
            var (assets, settings) = local.Value;
            results[job] = HumanRace.Run(assets, settings, plans[job.Map], new HumanSkill(job.Reaction), job.Seed);
        });
        var line = new StringBuilder("{\"maps\":{");
        foreach (var map in maps)
        {
            if (map != maps[0]) line.Append(',');
            line.Append(CultureInfo.InvariantCulture, $"\"{map.Name}\":{{");
            foreach (float r in Reactions)
            {
                var outcomes = Enumerable.Range(1, seeds).Select(s => results[(map.Name, r, s)]).ToList();
                var lost = outcomes.Where(o => !o.Won).ToList();
                double win = outcomes.Count(o => o.Won) / (double)seeds;
                double progress = lost.Count == 0 ? 100 : lost.Average(o => o.Progress);
                line.Append(CultureInfo.InvariantCulture, $"\"win{r:0}\":{win:0.###},\"progress{r:0}\":{progress:0.0},");
            }
            float slack = Maps.Slack(plans[map.Name]).Min(s => s.Slack);
            line.Append(CultureInfo.InvariantCulture, $"\"minSlack\":{slack:0.00}}}");
        }
        Console.WriteLine(line.Append("}}"));
    }
}
