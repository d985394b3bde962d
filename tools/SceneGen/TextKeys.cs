using System.Text.Json;
using System.Text.RegularExpressions;

namespace Swerve.SceneGen;

/// <summary>
/// The English text table (assets/strings/en.json) read backwards: a label written with an English
/// text gets the key of that text, so the scenes name every player-facing text by key and the other
/// languages can show theirs. A text of the form "Map {0}" matches "Map 3" with the argument "3".
/// Numbers and signs need no key.
/// </summary>
public static class TextKeys
{
    static Dictionary<string, string> _byText = new(StringComparer.Ordinal);
    static List<(Regex Pattern, string Key)> _patterns = new();

    public static void Load(string assetsDir)
    {
        var path = Path.Combine(assetsDir, "strings", "en.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var byText = new Dictionary<string, string>(StringComparer.Ordinal);
        var patterns = new List<(Regex, string)>();
        foreach (var p in doc.RootElement.GetProperty("strings").EnumerateObject())
        {
            var text = p.Value.GetString()!;
            if (text.Contains("{0}"))
                patterns.Add((new Regex("^" + Regex.Escape(text).Replace(@"\{0}", @"(\d+)") + "$"), p.Name));
            else byText.TryAdd(text, p.Name);
        }
        _byText = byText;
        _patterns = patterns;
    }

    /// <summary>The key (and the value for "{0}") of an English text, or null for one the table lacks.</summary>
    public static (string Key, string Arg)? Find(string text)
    {
        if (_byText.TryGetValue(text, out var key)) return (key, "");
        foreach (var (pattern, k) in _patterns)
            if (pattern.Match(text) is { Success: true } m) return (k, m.Groups[1].Value);
        return null;
    }
}
