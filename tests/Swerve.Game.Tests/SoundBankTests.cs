using Swerve.Game.Sounds;
using Xunit;

namespace Swerve.Game.Tests;

public class SoundBankTests
{
    [Fact]
    public void Every_named_clip_is_there_audible_within_range_and_each_tune_is_its_own()
    {
        var bank = new SoundBank();
        // The names the scenes, the templates and the menu's tune list ask for, written out here
        // rather than taken from the bank, so a clip dropped from it fails.
        var names = new[] { "EngineHum", "Coin", "Star", "Crash", "ShieldBreak", "Shuffle", "Click", "LevelUp", "Reward", "NoCoins", "Tick", "Win", "Lose", "MenuMusic" }
            .Concat(Enumerable.Range(1, 10).Select(i => $"Music{i:00}")).ToList();
        Assert.Equal(names.OrderBy(n => n), bank.Names.OrderBy(n => n));
        var tunes = new List<float[]>();
        foreach (var name in names)
        {
            var s = bank.Get(name)!.Samples;
            Assert.All(s, v => Assert.InRange(v, -1f, 1f));
            Assert.True(s.Max(MathF.Abs) > 0.1f, $"{name} is silent");
            if (name.StartsWith("Music", StringComparison.Ordinal)) tunes.Add(s);
        }
        for (int a = 0; a < tunes.Count; a++)
            for (int b = a + 1; b < tunes.Count; b++)
                Assert.False(tunes[a].Length == tunes[b].Length && tunes[a].AsSpan().SequenceEqual(tunes[b]), $"tunes {a + 1} and {b + 1} are the same");
    }
}
