/*
 * Turns the JSON files under the database's root into object, component and override definitions,
 * and fills the Templates, Scenes and BuildOrder of the AssetDatabase. ReadAll drives the run;
 * ReadObject does the main work, calling itself for children and passing components and "set"
 * entries to ReadComponent and ReadOverride. Mistakes in the data are added to the shared
 * DataProblems rather than thrown: the faulty piece is dropped or left at its default and reading
 * goes on, so one run can report many. DataProblems.File must name the file in hand at every step,
 * because line-and-column problems and SourceSpots take their file name from it.
 */
using Swerve.Engine.Core;

namespace Swerve.Engine.Data;

/// <summary>
/// Reads the data files into definitions: the template names first (so any file may use any
/// template), then the templates' contents, the build list and the scenes. Each object, component
/// and "set" entry is checked for its shape here; field values go through the
/// <see cref="ValueConverter"/>. References between objects are left to the <see cref="ReferenceChecker"/>.
/// </summary>
internal sealed class DataReader
{
    readonly AssetDatabase _db;
    readonly DataProblems _problems;
    readonly ComponentTypes _types;
    readonly ValueConverter _values;

    public DataReader(AssetDatabase db, DataProblems problems, ComponentTypes types, IReadOnlyDictionary<Type, Func<string, object?>> named)
    {
        _db = db;
        _problems = problems;
        _types = types;
        // The converter gets a lookup rather than a copy, so it sees templates registered after
        // this constructor has run; an unknown name gives null.
        _values = new ValueConverter(problems, types, name => db.Templates.GetValueOrDefault(name), named);
    }

    /// <summary>
    /// These lists are both the check and the "known: ..." text of its message. A member newly read
    /// below must be added here too, or data using it is reported as unknown.
    /// </summary>
    static readonly string[] TemplateMembers = { "format", "root" };
    static readonly string[] SceneMembers = { "format", "name", "objects" };
    static readonly string[] ManifestMembers = { "format", "scenes" };
    static readonly string[] ObjectMembers = { "name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "set", "keep" };

    /// <summary>Reads every file under the data folder; returns the templates read.</summary>
    public List<ObjectTemplate> ReadAll()
    {
        if (!Directory.Exists(_db.Root))
        {
            _problems.Add($"{ShownPath(_db.Root)}: {(File.Exists(_db.Root) ? "is a file, not the data folder" : "the data folder does not exist")}");
            return new();
        }
        var templateDir = Path.Combine(_db.Root, "templates");
        var sceneDir = Path.Combine(_db.Root, "scenes");

        // Each template is kept with its parsed root between the two passes, so no file is parsed
        // twice.
        var templates = new List<(ObjectTemplate, JsonValue)>();
        // A missing templates folder is not a problem; the data then simply has no templates.
        if (Directory.Exists(templateDir))
            foreach (var path in ListFiles(templateDir, SearchOption.AllDirectories))
                if (ReadTemplateName(path) is { } t) templates.Add(t);
        foreach (var (t, root) in templates)
        {
            // The first pass left File at the last template file it opened, so it is set back to
            // this template's own file; otherwise problems and spots would name the wrong one.
            _problems.File = t.File;
            // ReadObject gives null only for a value that is not a JSON object, which
            // ReadTemplateName has already refused; the fallback keeps Root non-null in any case.
            t.Root = ReadObject(root, "", isTemplateRoot: true) ?? new ObjectDef { Name = t.Name };
        }

        ReadManifest(sceneDir);
        // Subfolders are not searched: the manifest looks for each scene directly in this folder.
        // The manifest lies here too and is skipped by name.
        if (Directory.Exists(sceneDir))
            foreach (var path in ListFiles(sceneDir, SearchOption.TopDirectoryOnly))
                if (Path.GetFileName(path) != "manifest.json" && ReadScene(path) is { } scene)
                    _db.Scenes[scene.Name] = scene;
        // Includes templates whose contents had problems, but not those refused while their names
        // were read.
        return templates.ConvertAll(static t => t.Item1);
    }

    // The data files of a folder in a fixed order; a folder that cannot be listed is a problem.
    List<string> ListFiles(string folder, SearchOption depth)
    {
        // The file system promises no order. Sorting fixes the order of the problems and which of
        // two templates with one name counts as the first: with a.json and b.json, the one in
        // a.json is kept.
        try { return Directory.GetFiles(folder, "*.json", depth).Order(StringComparer.Ordinal).ToList(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _problems.Add($"{ShownPath(folder)}: cannot be listed: {ex.Message}");
            return new();
        }
    }

    /// <summary>How messages name a file: relative to the working folder when it is below it.</summary>
    public static string ShownPath(string path)
    {
        // GetRelativePath throws on an empty path, so that case is answered before it.
        if (path.Length == 0) return "''";
        var rel = Path.GetRelativePath(Directory.GetCurrentDirectory(), path);
        // With the working folder /game, /game/data/a.json is shown as data/a.json, while
        // /other/a.json would start with ".." and is shown in full.
        return rel.StartsWith("..", StringComparison.Ordinal) ? Path.GetFullPath(path) : rel;
    }

    /// <summary>
    /// Only reports, at the member's key; the caller reads on. Names are compared exactly, so
    /// "Name" is unknown where "name" is known.
    /// </summary>
    public static void CheckUnknown(DataProblems problems, JsonValue obj, string what, params string[] known)
    {
        foreach (var m in obj.Members)
            if (Array.IndexOf(known, m.Key) < 0) problems.At(m, $"unknown {what} member \"{m.Key}\" (known: {string.Join(", ", known)})");
    }

    JsonValue? ReadFile(string path)
    {
        // Set before reading and left set, so whatever the caller later reports about the document
        // names this file.
        _problems.File = ShownPath(path);
        var doc = DataFile.Read(path, _problems.File, out var problem);
        if (problem != null) _problems.Add(problem);
        return doc;
    }

    /// <summary>
    /// False means the problem is already reported and the caller should give the file up without
    /// adding another.
    /// </summary>
    bool CheckHeader(JsonValue doc, string kind)
    {
        if (doc.Kind != JsonKind.Object) { _problems.At(doc, $"a {kind} file must hold one JSON object"); return false; }
        var f = doc["format"];
        if (f == null) { _problems.At(doc, $"missing \"format\" (the data format version, {AssetDatabase.FormatVersion})"); return false; }
        // The number is compared as a double, so a version written as 2.0 counts as 2.
        if (f.Kind != JsonKind.Number || f.Number != AssetDatabase.FormatVersion)
        {
            _problems.At(f, $"unsupported format {(f.Kind == JsonKind.Number ? f.Number.ToString(System.Globalization.CultureInfo.InvariantCulture) : f.Describe())}; this game reads format {AssetDatabase.FormatVersion}");
            return false;
        }
        return true;
    }

    (ObjectTemplate, JsonValue)? ReadTemplateName(string path)
    {
        var doc = ReadFile(path);
        if (doc == null || !CheckHeader(doc, "template")) return null;
        CheckUnknown(_problems, doc, "template", TemplateMembers);
        var root = doc["root"];
        if (root == null || root.Kind != JsonKind.Object) { _problems.At(doc, "a template needs a \"root\" object"); return null; }
        var name = root["name"];
        if (name == null || name.Kind != JsonKind.String || name.String.Length == 0) { _problems.At(root, "the template's root object needs a \"name\" (the template's name)"); return null; }
        // The first template keeps the name. The second is not returned, so its contents are never
        // read and its other mistakes stay unreported.
        if (_db.Templates.TryGetValue(name.String, out var first)) { _problems.At(name, $"a second template named '{name.String}' (the first is in {first.File})"); return null; }
        // Registered while its Root is still unread, so objects can be linked to this instance
        // before ReadAll fills it in.
        var t = new ObjectTemplate(name.String, _problems.File);
        _db.Templates[name.String] = t;
        return (t, root);
    }

    /// <summary>
    /// Fills BuildOrder in list order. A bad entry is reported and skipped and the others still
    /// count: ["a", "b", "a"] gives a, b and one problem.
    /// </summary>
    void ReadManifest(string sceneDir)
    {
        var manifestPath = Path.Combine(sceneDir, "manifest.json");
        if (!File.Exists(manifestPath)) { _problems.Add($"{ShownPath(manifestPath)}: missing (it lists the scenes in build order)"); return; }
        var manifest = ReadFile(manifestPath);
        if (manifest == null || !CheckHeader(manifest, "manifest")) return;
        CheckUnknown(_problems, manifest, "manifest", ManifestMembers);
        var list = manifest["scenes"];
        if (list == null || list.Kind != JsonKind.Array || list.Items.Count == 0) { _problems.At(manifest, "\"scenes\" must be a non-empty array of scene names in build order"); return; }
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in list.Items)
        {
            if (item.Kind != JsonKind.String) { _problems.At(item, $"a scene name must be a string, not {item.Describe()}"); continue; }
            if (!listed.Add(item.String)) { _problems.At(item, $"scene '{item.String}' is listed twice"); continue; }
            // The name test comes first, so text with a separator never reaches Path.Combine,
            // which would drop sceneDir for a rooted path.
            if (!IsPlainName(item.String) || !File.Exists(Path.Combine(sceneDir, item.String + ".json"))) { _problems.At(item, $"scene '{item.String}' has no file {item.String}.json"); continue; }
            _db.BuildOrder.Add(item.String);
        }
    }

    /// <summary>
    /// Both separators are refused on every platform, so the same manifest is judged alike
    /// everywhere.
    /// </summary>
    static readonly System.Buffers.SearchValues<char> PathCharacters = System.Buffers.SearchValues.Create("/\\\0");

    // A scene name is a file name in the scenes folder, never a path out of it.
    static bool IsPlainName(string name) =>
        name.Length > 0 && name.AsSpan().IndexOfAny(PathCharacters) < 0 && name != "." && name != "..";

    /// <summary>
    /// Null, after a reported problem, keeps the whole scene out of Scenes; an entry of "objects"
    /// that cannot be read is only left out of Roots.
    /// </summary>
    AssetDatabase.SceneDef? ReadScene(string path)
    {
        var doc = ReadFile(path);
        if (doc == null || !CheckHeader(doc, "scene")) return null;
        var expected = Path.GetFileNameWithoutExtension(path);
        var name = doc["name"];
        if (name == null || name.Kind != JsonKind.String) { _problems.At(doc, "a scene needs a \"name\""); return null; }
        // This equality ties the manifest to the scenes: the manifest checks a name by its file,
        // while Scenes is keyed by the name inside that file.
        if (name.String != expected) { _problems.At(name, $"the scene is named '{name.String}' but its file is {expected}.json"); return null; }
        var scene = new AssetDatabase.SceneDef { Name = name.String, File = _problems.File };
        var objs = doc["objects"];
        if (objs == null || objs.Kind != JsonKind.Array) { _problems.At(doc, "a scene needs an \"objects\" array"); return null; }
        foreach (var o in objs.Items)
            if (ReadObject(o, "", isTemplateRoot: false) is { } def) scene.Roots.Add(def);
        CheckUnknown(_problems, doc, "scene", SceneMembers);
        return scene;
    }

    /// <summary>
    /// Null only when the value is not a JSON object. After any other mistake a usable definition
    /// still comes back, so its children and components are checked in the same run.
    /// </summary>
    ObjectDef? ReadObject(JsonValue v, string parentPath, bool isTemplateRoot)
    {
        if (v.Kind != JsonKind.Object) { _problems.At(v, $"an object must be a JSON object, not {v.Describe()}"); return null; }
        var def = new ObjectDef { Spot = _problems.Spot(v) };
        var tmpl = v["template"];
        if (tmpl != null)
        {
            def.TemplateSpot = _problems.Spot(tmpl);
            // An unknown template's name is kept for the moment, so that it can still serve as the
            // object's default name below.
            if (tmpl.Kind != JsonKind.String) _problems.At(tmpl, "\"template\" must be a template name");
            else if (!_db.Templates.TryGetValue(tmpl.String, out var t)) { _problems.At(tmpl, $"no template named '{tmpl.String}'"); def.TemplateName = tmpl.String; }
            else { def.Template = t; def.TemplateName = t.Name; }
        }
        var name = v["name"];
        if (name != null && (name.Kind != JsonKind.String || name.String.Length == 0 || name.String.Contains('/')))
            _problems.At(name, "\"name\" must be a non-empty text without '/'");
        // A copy without a name takes its template's: {"template": "Car"} is called "Car".
        def.Name = name?.Kind == JsonKind.String ? name.String : def.TemplateName ?? "";
        // From here on TemplateName is set only together with Template.
        if (def.Template == null) def.TemplateName = null;
        // The placeholder gives later messages a path to show, such as '?/Wheel' for a child.
        if (def.Name.Length == 0) { _problems.At(v, "an object needs a \"name\" (or a \"template\")"); def.Name = "?"; }
        // Child "Panel" of root "Canvas" gets "Canvas/Panel"; roots come in with an empty
        // parentPath.
        string path = parentPath.Length == 0 ? def.Name : parentPath + "/" + def.Name;
        var where = new DataPlace(null, "object '", path, "'");

        CheckUnknown(_problems, v, "object", ObjectMembers);
        // An absent member leaves its field at the default. A JSON null is a value of kind Null,
        // not an absent member, so "tag": null is reported.
        if (v["tag"] is { } tag) { if (tag.Kind == JsonKind.String) def.Tag = tag.String; else _problems.At(tag, $"{where}: \"tag\" must be a text"); }
        if (v["active"] is { } act) { if (act.Kind == JsonKind.Bool) def.Active = act.Bool; else _problems.At(act, $"{where}: \"active\" must be true or false"); }
        if (v["keep"] is { } keep) { if (keep.Kind == JsonKind.Bool) def.KeepAcrossLoads = keep.Bool; else _problems.At(keep, $"{where}: \"keep\" must be true or false"); }
        // When Vector gives null the field stays null, so a bad position is not turned into zero.
        if (v["position"] is { } pos && _values.Vector(pos, 3, where, "position") is { } p) def.Position = new System.Numerics.Vector3(p[0], p[1], p[2]);
        if (v["rotation"] is { } rot && _values.Vector(rot, 3, where, "rotation") is { } r) def.Rotation = Rotations.Euler(r[0], r[1], r[2]);
        if (v["scale"] is { } sc && _values.Vector(sc, 3, where, "scale") is { } s) def.Scale = new System.Numerics.Vector3(s[0], s[1], s[2]);

        if (v["components"] is { } comps)
        {
            if (comps.Kind != JsonKind.Array) _problems.At(comps, $"{where}: \"components\" must be an array");
            else foreach (var c in comps.Items) if (ReadComponent(c, where) is { } cd) def.Components.Add(cd);
        }
        if (v["children"] is { } kids)
        {
            if (kids.Kind != JsonKind.Array) _problems.At(kids, $"{where}: \"children\" must be an array");
            else foreach (var k in kids.Items) if (ReadObject(k, path, false) is { } kd) def.Children.Add(kd);
        }
        if (v["set"] is { } set)
        {
            // Needs the template resolved above, so a "set" beside an unknown template name is
            // reported as well.
            if (def.Template == null) _problems.At(set, $"{where}: \"set\" is only for template copies");
            else if (set.Kind != JsonKind.Array) _problems.At(set, $"{where}: \"set\" must be an array of {{\"path\", \"component\", \"fields\"}}");
            else foreach (var o in set.Items) if (ReadOverride(o, where) is { } od) def.Overrides.Add(od);
        }
        return def;
    }

    /// <summary>
    /// Fields can only be converted against a known type, so without one the whole component is
    /// dropped; a field that fails is dropped alone.
    /// </summary>
    ComponentDef? ReadComponent(JsonValue c, DataPlace where)
    {
        if (c.Kind != JsonKind.Object) { _problems.At(c, $"{where}: a component must be a JSON object"); return null; }
        var typeName = c["type"];
        if (typeName == null || typeName.Kind != JsonKind.String) { _problems.At(c, $"{where}: a component needs a \"type\""); return null; }
        var type = _types.Find(typeName.String);
        if (type == null) { _problems.At(typeName, $"{where}: unknown component type '{typeName.String}'"); return null; }
        var cd = new ComponentDef { Type = type, Spot = _problems.Spot(c) };
        var cwhere = new DataPlace(where, ", component ", type.Name);
        // Everything but "type" and "enabled" is taken as a field name, so there is no list of
        // known members here: the converter gets each remaining name with the component type.
        foreach (var m in c.Members)
        {
            if (m.Key == "type") continue;
            if (m.Key == "enabled")
            {
                if (m.Value.Kind == JsonKind.Bool) cd.Enabled = m.Value.Bool;
                else _problems.At(m.Value, $"{cwhere}: \"enabled\" must be true or false");
                continue;
            }
            if (_values.Field(type, m, cwhere) is { } fs) cd.Fields.Add(fs);
        }
        return cd;
    }

    OverrideDef? ReadOverride(JsonValue o, DataPlace where)
    {
        if (o.Kind != JsonKind.Object) { _problems.At(o, $"{where}: each \"set\" entry must be a JSON object"); return null; }
        CheckUnknown(_problems, o, "\"set\" entry", "path", "component", "fields");
        var od = new OverrideDef { Spot = _problems.Spot(o) };
        // "path" may be left out, unlike "component" and "fields", without which the entry is
        // dropped.
        if (o["path"] is { } p) { if (p.Kind == JsonKind.String) od.Path = p.String; else _problems.At(p, $"{where}: \"path\" must be a text"); }
        var tn = o["component"];
        if (tn == null || tn.Kind != JsonKind.String) { _problems.At(o, $"{where}: a \"set\" entry needs a \"component\""); return null; }
        var type = _types.Find(tn.String);
        if (type == null) { _problems.At(tn, $"{where}: unknown component type '{tn.String}'"); return null; }
        od.Type = type;
        var fields = o["fields"];
        if (fields == null || fields.Kind != JsonKind.Object) { _problems.At(o, $"{where}: a \"set\" entry needs \"fields\""); return null; }
        // Made only after od.Path is read, because the place takes the string as it is now. For
        // path "Body" and type Light it adds ", set 'Body' Light".
        var swhere = new DataPlace(where, ", set '", od.Path, "' ", type.Name);
        // No name is special here: "type" or "enabled" inside "fields" goes to the converter like
        // any other, unlike in ReadComponent.
        foreach (var m in fields.Members)
            if (_values.Field(type, m, swhere) is { } fs) od.Fields.Add(fs);
        return od;
    }
}
