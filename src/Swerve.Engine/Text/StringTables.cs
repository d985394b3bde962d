using System.Globalization;
using System.Text;
using Swerve.Engine.Data;

namespace Swerve.Engine.Text;

/// <summary>One language the game can be played in: its code ("de", "pt-BR") and its own name.</summary>
public readonly record struct GameLanguage(string Code, string Name);

/// <summary>
/// Every text a player sees, one table per language (assets/strings/CODE.json:
/// <c>{ "format": 1, "language": "de", "name": "Deutsch", "strings": { "race.crashed": "Unfall!" } }</c>),
/// keyed by stable names. English ("en") is the reference: a key another language lacks shows its
/// English text (and is reported once when the tables are read), so no screen ever shows a raw key.
/// "{0}" in a text stands for the one value a label fills in (a map number, a day). The
/// pseudo-language "pseudo" is English made 40 % longer with accents, for checking layouts.
/// </summary>
public sealed class StringTables
{
    public const string English = "en";
    public const string Pseudo = "pseudo";
    const int Format = 1;

    readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.OrdinalIgnoreCase);
    readonly List<GameLanguage> _languages = new();
    readonly Dictionary<string, string> _english;

    StringTables(Dictionary<string, string> english) => _english = english;

    /// <summary>The languages a player can choose, English first (the pseudo-language is not listed).</summary>
    public IReadOnlyList<GameLanguage> Languages => _languages;
    /// <summary>Lines to tell the developer (keys a language lacks), each "file:line:column: ...".</summary>
    public List<string> Warnings { get; } = new();

    public bool Has(string key) => _english.ContainsKey(key);
    public IEnumerable<string> Keys => _english.Keys;

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, else in English;
    /// a key that is not in the English table (the data check refuses those) gives "".</summary>
    public string Get(string language, string key)
    {
        if (_tables.TryGetValue(language, out var t) && t.TryGetValue(key, out var s)) return s;
        return _english.TryGetValue(key, out s) ? s : "";
    }

    /// <summary>The text of <paramref name="key"/> in one language (no fallback), or null.</summary>
    public string? In(string language, string key) =>
        _tables.TryGetValue(language, out var t) && t.TryGetValue(key, out var s) ? s : null;

    /// <summary>The key whose English text is <paramref name="english"/>, or null.</summary>
    public string? KeyOf(string english)
    {
        if (_byEnglish == null)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (k, v) in _english) map.TryAdd(v, k);
            _byEnglish = map;
        }
        return _byEnglish.TryGetValue(english, out var key) ? key : null;
    }
    Dictionary<string, string>? _byEnglish;

    /// <summary>The code as the tables spell it ("pt-br" → "pt-BR"), or null for a language the game lacks.</summary>
    public string? Find(string code)
    {
        if (code.Equals(Pseudo, StringComparison.OrdinalIgnoreCase)) return Pseudo;
        foreach (var l in _languages) if (l.Code.Equals(code, StringComparison.OrdinalIgnoreCase)) return l.Code;
        return null;
    }

    /// <summary>The language to start in when the player has not chosen one: the system's
    /// language if the game has it (exactly, else by its main language: "de-AT" plays in German,
    /// "pt-PT" in Brazilian Portuguese), else English.</summary>
    public string FromSystem(CultureInfo system)
    {
        for (var c = system; !string.IsNullOrEmpty(c.Name); c = c.Parent)
            foreach (var l in _languages)
                if (l.Code.Equals(c.Name, StringComparison.OrdinalIgnoreCase)) return l.Code;
        var main = system.TwoLetterISOLanguageName;
        foreach (var l in _languages)
            if (l.Code.Split('-')[0].Equals(main, StringComparison.OrdinalIgnoreCase)) return l.Code;
        return English;
    }

    /// <summary>Reads every table of <c>ASSETS/strings</c> (none: English with no keys). Problems that stop the game (a file that
    /// is not a table, no English table) are added to <paramref name="problems"/> as
    /// "file:line:column: message"; keys a language lacks become <see cref="Warnings"/>.</summary>
    public static StringTables Load(string assetsDir, List<string> problems)
    {
        var dir = Path.Combine(assetsDir, "strings");
        var read = new List<(string File, string Code, string Name, Dictionary<string, string> Table, JsonValue Strings)>();
        if (Directory.Exists(dir))
        {
            foreach (var path in Directory.GetFiles(dir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                var file = Path.Combine("strings", Path.GetFileName(path));
                var t = ReadTable(path, file, problems);
                if (t != null) read.Add((file, t.Value.Code, t.Value.Name, t.Value.Table, t.Value.Strings));
            }
        }
        var en = read.FirstOrDefault(r => r.Code == English);
        if (en.Table == null)
        {
            // Data without any text table names no keys (a test's small scene); tables without the
            // English one are a mistake.
            if (read.Count > 0) problems.Add($"{Path.Combine("strings", "en.json")}:1:1: the English text table is missing");
            var empty = new StringTables(new Dictionary<string, string>());
            empty._tables[English] = empty._english;
            empty._languages.Add(new GameLanguage(English, "English"));
            return empty;
        }
        var tables = new StringTables(en.Table);
        tables._tables[English] = en.Table;
        tables._languages.Add(new GameLanguage(English, en.Name));
        foreach (var r in read)
        {
            if (r.Code == English) continue;
            if (tables._tables.ContainsKey(r.Code))
            {
                problems.Add($"{r.File}:1:1: a second table for the language '{r.Code}'");
                continue;
            }
            foreach (var m in r.Strings.Members)
                if (!en.Table.ContainsKey(m.Key))
                    problems.Add($"{r.File}:{m.Value.Line}:{m.Value.Column}: '{Escape(m.Key)}' is not a key of the English table");
            var merged = new Dictionary<string, string>(r.Table, StringComparer.Ordinal);
            foreach (var key in en.Table.Keys)
                if (!r.Table.ContainsKey(key))
                    tables.Warnings.Add($"{r.File}:{r.Strings.Line}:{r.Strings.Column}: no text for '{key}' in '{r.Code}'; English is shown");
            tables._tables[r.Code] = merged;
            tables._languages.Add(new GameLanguage(r.Code, r.Name));
        }
        var pseudo = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in en.Table) pseudo[k] = Pseudolocalize(v);
        tables._tables[Pseudo] = pseudo;
        return tables;
    }

    static (string Code, string Name, Dictionary<string, string> Table, JsonValue Strings)? ReadTable(string path, string file, List<string> problems)
    {
        var root = GameFile.ReadJson(path, file, "text table", out var unreadable);
        if (root == null) { problems.Add(unreadable!.ToString()); return null; }
        string At(JsonValue v) => $"{file}:{v.Line}:{v.Column}";
        if (root.Kind != JsonKind.Object) { problems.Add($"{At(root)}: a text table is an object"); return null; }
        bool ok = true;
        foreach (var m in root.Members)
            if (m.Key is not ("format" or "language" or "name" or "strings"))
            { problems.Add($"{At(m.Value)}: unknown member '{Escape(m.Key)}'"); ok = false; }
        var format = root["format"];
        if (format is not { Kind: JsonKind.Number } || format.Number != Format)
        { problems.Add($"{At(format ?? root)}: \"format\" must be {Format}"); ok = false; }
        var code = root["language"];
        var name = root["name"];
        var strings = root["strings"];
        var expected = Path.GetFileNameWithoutExtension(path);
        if (code is not { Kind: JsonKind.String } || code.String != expected)
        { problems.Add($"{At(code ?? root)}: \"language\" must be \"{expected}\", the file's name"); ok = false; }
        else
        {
            try { if (code.String != English) _ = CultureInfo.GetCultureInfo(code.String, predefinedOnly: true); }
            catch (CultureNotFoundException) { problems.Add($"{At(code)}: '{Escape(code.String)}' is not a language code"); ok = false; }
        }
        if (name is not { Kind: JsonKind.String } || name.String.Length == 0)
        { problems.Add($"{At(name ?? root)}: \"name\" must be the language's own name"); ok = false; }
        if (strings is not { Kind: JsonKind.Object })
        { problems.Add($"{At(strings ?? root)}: \"strings\" must be an object of key and text"); return null; }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var m in strings.Members)
        {
            if (m.Value.Kind != JsonKind.String) { problems.Add($"{At(m.Value)}: the text of '{Escape(m.Key)}' must be a string"); ok = false; continue; }
            if (m.Value.String.Length == 0) { problems.Add($"{At(m.Value)}: the text of '{Escape(m.Key)}' is empty"); ok = false; continue; }
            table[m.Key] = m.Value.String;
        }
        return ok ? (code!.String, name!.String, table, strings) : null;
    }

    /// <summary>English made about 40 % longer, with accented letters, keeping "{0}" and line breaks,
    /// so a layout that only fits English shows up.</summary>
    public static string Pseudolocalize(string text)
    {
        const string plain = "aceinorsuyAEIOUCNSYZ";
        const string accented = "åçéîñöŕšûýÅÉÎÖÛÇÑŠÝŽ";
        var sb = new StringBuilder(text.Length * 3 / 2 + 2);
        sb.Append('[');
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '{' && i + 2 < text.Length && text[i + 2] == '}') { sb.Append(text, i, 3); i += 2; continue; }
            int k = plain.IndexOf(c);
            sb.Append(k >= 0 ? accented[k] : c);
        }
        // Two brackets plus padding bring the length to 1.4 times the original.
        int pad = Math.Max(0, (int)MathF.Ceiling(text.Length * 0.4f) - 2);
        if (pad > 0) sb.Append(' ').Append('~', Math.Max(0, pad - 1));
        sb.Append(']');
        return sb.ToString();
    }

    static string Escape(string s) => Data.OneLine.Of(s);
}
