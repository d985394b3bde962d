using Swerve.Engine.Core;
using Swerve.Engine.Text;

namespace Swerve.Engine.Data;

/// <summary>
/// The game's data: the scene build list (scenes/manifest.json), the scenes (scenes/*.json) and the
/// object templates (templates/*.json). Everything is read and checked at start; a problem in any
/// file is reported with its file, line, column, object path and field, and nothing half-built is
/// ever used.
/// </summary>
public sealed class AssetDatabase
{
    public const int FormatVersion = 1;

    internal readonly Dictionary<string, ObjectTemplate> Templates = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, SceneDef> Scenes = new(StringComparer.Ordinal);
    internal readonly List<string> BuildOrder = new();

    AssetDatabase(string root) => Root = root;

    public string Root { get; }
    /// <summary>Every text a player sees, per language (strings/*.json).</summary>
    public StringTables Strings { get; private set; } = null!;
    public IReadOnlyList<string> BuildList => BuildOrder;
    public IEnumerable<string> TemplateNames => Templates.Keys;
    public IEnumerable<string> SceneNames => Scenes.Keys;
    public bool HasScene(string name) => Scenes.ContainsKey(name);
    public bool HasTemplate(string name) => Templates.ContainsKey(name);

    public ObjectTemplate Template(string name) =>
        Templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no template named '{name}'");

    internal SceneDef Scene(string name) =>
        Scenes.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no scene named '{name}'");

    /// <summary>
    /// Reads and checks every file under <paramref name="root"/>. <paramref name="namedAssets"/>
    /// turns a name in the data into a value of a type that is not a component, object or template
    /// (sound clips, for example); it returns null for a name it does not know.
    /// </summary>
    public static AssetDatabase Load(string root, ComponentTypes types, IReadOnlyDictionary<Type, Func<string, object?>>? namedAssets = null)
    {
        var db = new AssetDatabase(root);
        var problems = new DataProblems();
        var templates = new DataReader(db, problems, types, namedAssets ?? new Dictionary<Type, Func<string, object?>>()).ReadAll();
        var references = new ReferenceChecker(problems);
        references.CheckCycles(templates);
        // References are checked on sound trees only.
        if (problems.Count == 0)
        {
            foreach (var t in templates) { problems.File = t.File; references.CheckTemplate(t); }
            foreach (var s in db.Scenes.Values) { problems.File = s.File; references.CheckScene(s); }
        }
        var textProblems = new List<string>();
        db.Strings = StringTables.Load(root, textProblems);
        foreach (var p in textProblems) problems.Add(p);
        if (problems.Count == 0)
        {
            var texts = new TextKeyChecker(problems, db.Strings);
            foreach (var t in templates) { problems.File = t.File; texts.Check(t.Root); }
            foreach (var s in db.Scenes.Values) { problems.File = s.File; foreach (var r in s.Roots) texts.Check(r); }
        }
        if (problems.Count > 0) throw new AssetException(problems.ToList(), problems.Count);
        return db;
    }

    internal sealed class SceneDef
    {
        public string Name = "";
        public string File = "";
        public readonly List<ObjectDef> Roots = new();
    }
}

/// <summary>Marks a non-public component field that the data may set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataFieldAttribute : Attribute;

/// <summary>Marks a plain class or struct whose public fields the data may set (an entry of a prize table, say).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class DataRecordAttribute : Attribute;
