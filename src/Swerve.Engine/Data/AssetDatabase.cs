using System.Globalization;
using System.Numerics;
using System.Reflection;
using Swerve.Engine.Core;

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

    readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneDef> _scenes = new(StringComparer.Ordinal);
    readonly List<string> _buildList = new();

    AssetDatabase(string root) => Root = root;

    public string Root { get; }
    public IReadOnlyList<string> BuildList => _buildList;
    public IEnumerable<string> TemplateNames => _templates.Keys;
    public IEnumerable<string> SceneNames => _scenes.Keys;
    public bool HasScene(string name) => _scenes.ContainsKey(name);
    public bool HasTemplate(string name) => _templates.ContainsKey(name);

    public ObjectTemplate Template(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no template named '{name}'");

    internal SceneDef Scene(string name) =>
        _scenes.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no scene named '{name}'");

    /// <summary>
    /// Reads and checks every file under <paramref name="root"/>. <paramref name="namedAssets"/>
    /// turns a name in the data into a value of a type that is not a component, object or template
    /// (sound clips, for example); it returns null for a name it does not know.
    /// </summary>
    public static AssetDatabase Load(string root, ComponentTypes types, IReadOnlyDictionary<Type, Func<string, object?>>? namedAssets = null)
    {
        var db = new AssetDatabase(root);
        var loader = new Loader(db, types, namedAssets ?? new Dictionary<Type, Func<string, object?>>());
        loader.Run();
        if (loader.Problems.Count > 0) throw new AssetException(loader.Problems);
        return db;
    }

    internal sealed class SceneDef
    {
        public string Name = "";
        public string File = "";
        public readonly List<ObjectDef> Roots = new();
    }

    sealed class Loader(AssetDatabase db, ComponentTypes types, IReadOnlyDictionary<Type, Func<string, object?>> named)
    {
        public readonly List<string> Problems = new();
        string _file = "";

        void Problem(int line, int col, string message) => Problems.Add($"{_file}:{line}:{col}: {message}");
        void Problem(JsonValue at, string message) => Problem(at.Line, at.Column, message);

        JsonValue? ReadFile(string path)
        {
            _file = Rel(path);
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception ex) { Problems.Add($"{_file}: cannot be read: {ex.Message}"); return null; }
            try { return Json.Parse(text); }
            catch (JsonSyntaxException ex) { Problem(ex.Line, ex.Column, "JSON syntax error: " + ex.Message); return null; }
        }

        static string Rel(string path)
        {
            var rel = System.IO.Path.GetRelativePath(Directory.GetCurrentDirectory(), path);
            return rel.StartsWith("..", StringComparison.Ordinal) ? System.IO.Path.GetFullPath(path) : rel;
        }

        bool CheckHeader(JsonValue doc, string kind)
        {
            if (doc.Kind != JsonKind.Object) { Problem(doc, $"a {kind} file must hold one JSON object"); return false; }
            var f = doc["format"];
            if (f == null) { Problem(doc, $"missing \"format\" (the data format version, {FormatVersion})"); return false; }
            if (f.Kind != JsonKind.Number || f.Number != FormatVersion) { Problem(f, $"unsupported format {(f.Kind == JsonKind.Number ? f.Number.ToString(CultureInfo.InvariantCulture) : f.Describe())}; this game reads format {FormatVersion}"); return false; }
            return true;
        }

        public void Run()
        {
            if (!Directory.Exists(db.Root)) { Problems.Add($"{Rel(db.Root)}: the data folder does not exist"); return; }
            var templateDir = System.IO.Path.Combine(db.Root, "templates");
            var sceneDir = System.IO.Path.Combine(db.Root, "scenes");

            // 1. Template names first, so that any file may use any template.
            var templateDocs = new List<(ObjectTemplate, JsonValue)>();
            if (Directory.Exists(templateDir))
                foreach (var path in Directory.GetFiles(templateDir, "*.json", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
                {
                    var doc = ReadFile(path);
                    if (doc == null || !CheckHeader(doc, "template")) continue;
                    var root = doc["root"];
                    if (root == null || root.Kind != JsonKind.Object) { Problem(doc, "a template needs a \"root\" object"); continue; }
                    var name = root["name"];
                    if (name == null || name.Kind != JsonKind.String || name.String.Length == 0) { Problem(root, "the template's root object needs a \"name\" (the template's name)"); continue; }
                    if (db._templates.ContainsKey(name.String)) { Problem(name, $"a second template named '{name.String}' (the first is in {db._templates[name.String].File})"); continue; }
                    var t = new ObjectTemplate(name.String, Rel(path));
                    db._templates[name.String] = t;
                    templateDocs.Add((t, root));
                }

            // 2. Template contents.
            foreach (var (t, root) in templateDocs)
            {
                _file = t.File;
                t.Root = ReadObject(root, "", isTemplateRoot: true) ?? new ObjectDef { Name = t.Name };
            }

            // 3. The build list and the scenes.
            var manifestPath = System.IO.Path.Combine(sceneDir, "manifest.json");
            var manifest = File.Exists(manifestPath) ? ReadFile(manifestPath) : null;
            if (!File.Exists(manifestPath)) Problems.Add($"{Rel(manifestPath)}: missing (it lists the scenes in build order)");
            else if (manifest != null && CheckHeader(manifest, "manifest"))
            {
                var list = manifest["scenes"];
                if (list == null || list.Kind != JsonKind.Array || list.Items.Count == 0) Problem(manifest, "\"scenes\" must be a non-empty array of scene names in build order");
                else foreach (var item in list.Items)
                    {
                        if (item.Kind != JsonKind.String) { Problem(item, $"a scene name must be a string, not {item.Describe()}"); continue; }
                        if (db._buildList.Contains(item.String)) { Problem(item, $"scene '{item.String}' is listed twice"); continue; }
                        if (!File.Exists(System.IO.Path.Combine(sceneDir, item.String + ".json"))) { Problem(item, $"scene '{item.String}' has no file {item.String}.json"); continue; }
                        db._buildList.Add(item.String);
                    }
            }
            if (Directory.Exists(sceneDir))
                foreach (var path in Directory.GetFiles(sceneDir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
                {
                    if (System.IO.Path.GetFileName(path) == "manifest.json") continue;
                    var doc = ReadFile(path);
                    if (doc == null || !CheckHeader(doc, "scene")) continue;
                    var expected = System.IO.Path.GetFileNameWithoutExtension(path);
                    var name = doc["name"];
                    if (name == null || name.Kind != JsonKind.String) { Problem(doc, "a scene needs a \"name\""); continue; }
                    if (name.String != expected) { Problem(name, $"the scene is named '{name.String}' but its file is {expected}.json"); continue; }
                    var scene = new SceneDef { Name = name.String, File = _file };
                    var objs = doc["objects"];
                    if (objs == null || objs.Kind != JsonKind.Array) { Problem(doc, "a scene needs an \"objects\" array"); continue; }
                    foreach (var o in objs.Items)
                    {
                        var def = ReadObject(o, "", isTemplateRoot: false);
                        if (def != null) scene.Roots.Add(def);
                    }
                    CheckUnknown(doc, "scene", "format", "name", "objects");
                    db._scenes[scene.Name] = scene;
                }

            // 4. References.
            foreach (var (t, _) in templateDocs) { _file = t.File; CheckCycles(t, new List<ObjectTemplate>()); }
            if (Problems.Count > 0) return;   // references are checked on sound trees only
            foreach (var (t, _) in templateDocs)
            {
                _file = t.File;
                var scope = new Scope(null, t.Root);
                CheckRefs(t.Root, t.Root.Name, scope);
            }
            foreach (var s in db._scenes.Values)
            {
                _file = s.File;
                var scope = new Scope(s.Roots, null);
                foreach (var r in s.Roots) CheckRefs(r, r.Name, scope);
            }
        }

        void CheckUnknown(JsonValue obj, string what, params string[] known)
        {
            foreach (var m in obj.Members)
                if (Array.IndexOf(known, m.Key) < 0) Problem(m.Value, $"unknown {what} member \"{m.Key}\" (known: {string.Join(", ", known)})");
        }

        static readonly string[] ObjectMembers = { "name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "set", "keep" };

        ObjectDef? ReadObject(JsonValue v, string parentPath, bool isTemplateRoot)
        {
            if (v.Kind != JsonKind.Object) { Problem(v, $"an object must be a JSON object, not {v.Describe()}"); return null; }
            var def = new ObjectDef { Spot = new SourceSpot(_file, v.Line, v.Column) };
            var tmpl = v["template"];
            if (tmpl != null)
            {
                if (tmpl.Kind != JsonKind.String) Problem(tmpl, "\"template\" must be a template name");
                else if (!db._templates.TryGetValue(tmpl.String, out var t)) { Problem(tmpl, $"no template named '{tmpl.String}'"); def.TemplateName = tmpl.String; }
                else { def.Template = t; def.TemplateName = t.Name; }
            }
            var name = v["name"];
            if (name != null && (name.Kind != JsonKind.String || name.String.Length == 0 || name.String.Contains('/')))
                Problem(name, "\"name\" must be a non-empty text without '/'");
            def.Name = name?.Kind == JsonKind.String ? name.String : def.TemplateName ?? "";
            if (def.Template == null) def.TemplateName = null;
            if (def.Name.Length == 0) { Problem(v, "an object needs a \"name\" (or a \"template\")"); def.Name = "?"; }
            string path = parentPath.Length == 0 ? def.Name : parentPath + "/" + def.Name;
            string where = $"object '{path}'";

            CheckUnknown(v, "object", ObjectMembers);
            if (v["tag"] is { } tag) { if (tag.Kind == JsonKind.String) def.Tag = tag.String; else Problem(tag, $"{where}: \"tag\" must be a text"); }
            if (v["active"] is { } act) { if (act.Kind == JsonKind.Bool) def.Active = act.Bool; else Problem(act, $"{where}: \"active\" must be true or false"); }
            if (v["keep"] is { } keep) { if (keep.Kind == JsonKind.Bool) def.KeepAcrossLoads = keep.Bool; else Problem(keep, $"{where}: \"keep\" must be true or false"); }
            if (v["position"] is { } pos && ReadVector(pos, 3, where, "position") is { } p) def.Position = new Vector3(p[0], p[1], p[2]);
            if (v["rotation"] is { } rot && ReadVector(rot, 3, where, "rotation") is { } r) def.Rotation = Rotations.Euler(r[0], r[1], r[2]);
            if (v["scale"] is { } sc && ReadVector(sc, 3, where, "scale") is { } s) def.Scale = new Vector3(s[0], s[1], s[2]);

            if (v["components"] is { } comps)
            {
                if (comps.Kind != JsonKind.Array) Problem(comps, $"{where}: \"components\" must be an array");
                else foreach (var c in comps.Items) if (ReadComponent(c, where) is { } cd) def.Components.Add(cd);
            }
            if (v["children"] is { } kids)
            {
                if (kids.Kind != JsonKind.Array) Problem(kids, $"{where}: \"children\" must be an array");
                else foreach (var k in kids.Items) if (ReadObject(k, path, false) is { } kd) def.Children.Add(kd);
            }
            if (v["set"] is { } set)
            {
                if (def.Template == null) Problem(set, $"{where}: \"set\" is only for template copies");
                else if (set.Kind != JsonKind.Array) Problem(set, $"{where}: \"set\" must be an array of {{\"path\", \"component\", \"fields\"}}");
                else foreach (var o in set.Items) if (ReadOverride(o, where) is { } od) def.Overrides.Add(od);
            }
            return def;
        }

        float[]? ReadVector(JsonValue v, int n, string where, string field)
        {
            if (v.Kind != JsonKind.Array || v.Items.Count != n || !v.Items.TrueForAll(static i => i.Kind == JsonKind.Number))
            {
                Problem(v, $"{where}: \"{field}\" must be an array of {n} numbers");
                return null;
            }
            return v.Items.Select(static i => (float)i.Number).ToArray();
        }

        ComponentDef? ReadComponent(JsonValue c, string where)
        {
            if (c.Kind != JsonKind.Object) { Problem(c, $"{where}: a component must be a JSON object"); return null; }
            var typeName = c["type"];
            if (typeName == null || typeName.Kind != JsonKind.String) { Problem(c, $"{where}: a component needs a \"type\""); return null; }
            var type = types.Find(typeName.String);
            if (type == null) { Problem(typeName, $"{where}: unknown component type '{typeName.String}'"); return null; }
            var cd = new ComponentDef { Type = type, Spot = new SourceSpot(_file, c.Line, c.Column) };
            string cwhere = $"{where}, component {type.Name}";
            foreach (var m in c.Members)
            {
                if (m.Key == "type") continue;
                if (m.Key == "enabled")
                {
                    if (m.Value.Kind == JsonKind.Bool) cd.Enabled = m.Value.Bool;
                    else Problem(m.Value, $"{cwhere}: \"enabled\" must be true or false");
                    continue;
                }
                if (ReadField(type, m.Key, m.Value, cwhere) is { } fs) cd.Fields.Add(fs);
            }
            return cd;
        }

        OverrideDef? ReadOverride(JsonValue o, string where)
        {
            if (o.Kind != JsonKind.Object) { Problem(o, $"{where}: each \"set\" entry must be a JSON object"); return null; }
            CheckUnknown(o, "\"set\" entry", "path", "component", "fields");
            var od = new OverrideDef { Spot = new SourceSpot(_file, o.Line, o.Column) };
            if (o["path"] is { } p) { if (p.Kind == JsonKind.String) od.Path = p.String; else Problem(p, $"{where}: \"path\" must be a text"); }
            var tn = o["component"];
            if (tn == null || tn.Kind != JsonKind.String) { Problem(o, $"{where}: a \"set\" entry needs a \"component\""); return null; }
            var type = types.Find(tn.String);
            if (type == null) { Problem(tn, $"{where}: unknown component type '{tn.String}'"); return null; }
            od.Type = type;
            var fields = o["fields"];
            if (fields == null || fields.Kind != JsonKind.Object) { Problem(o, $"{where}: a \"set\" entry needs \"fields\""); return null; }
            foreach (var m in fields.Members)
                if (ReadField(type, m.Key, m.Value, $"{where}, set '{od.Path}' {type.Name}") is { } fs) od.Fields.Add(fs);
            return od;
        }

        FieldSet? ReadField(Type type, string name, JsonValue value, string where)
        {
            var f = type.GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
            if (f == null || f.IsInitOnly || f.IsLiteral || (!f.IsPublic && f.GetCustomAttribute<DataFieldAttribute>() == null))
            {
                // A public property with a public setter may be set too (an audio source's Clip).
                var prop = f == null ? type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) : null;
                if (prop == null || prop.SetMethod is not { IsPublic: true } || prop.GetIndexParameters().Length > 0)
                {
                    Problem(value, $"{where}: unknown field '{name}'");
                    return null;
                }
                var pv = ReadValue(value, prop.PropertyType, $"{where}, field '{name}'");
                return pv == null ? null : new FieldSet { Field = prop, Value = pv };
            }
            var v = ReadValue(value, f.FieldType, $"{where}, field '{name}'");
            return v == null ? null : new FieldSet { Field = f, Value = v };
        }

        ValueDef? ReadValue(JsonValue v, Type t, string where)
        {
            var spot = new SourceSpot(_file, v.Line, v.Column);
            ValueDef? Const(object? o) => new ConstantValue(o) { Spot = spot };
            ValueDef? Wrong(string expected) { Problem(v, $"{where}: expected {expected}, found {v.Describe()}"); return null; }

            var nullable = Nullable.GetUnderlyingType(t);
            if (nullable != null) { if (v.Kind == JsonKind.Null) return Const(null); t = nullable; }

            if (t == typeof(int) || t == typeof(long) || t == typeof(short))
            {
                if (v.Kind != JsonKind.Number) return Wrong("a whole number");
                if (v.Number != Math.Floor(v.Number)) return Wrong("a whole number");
                if (t == typeof(int) && (v.Number < int.MinValue || v.Number > int.MaxValue)) { Problem(v, $"{where}: {v.Number} does not fit a 32-bit integer"); return null; }
                return Const(Convert.ChangeType(v.Number, t, CultureInfo.InvariantCulture));
            }
            if (t == typeof(float)) return v.Kind == JsonKind.Number ? Const((float)v.Number) : Wrong("a number");
            if (t == typeof(double)) return v.Kind == JsonKind.Number ? Const(v.Number) : Wrong("a number");
            if (t == typeof(bool)) return v.Kind == JsonKind.Bool ? Const(v.Bool) : Wrong("true or false");
            if (t == typeof(string)) return v.Kind == JsonKind.String ? Const(v.String) : v.Kind == JsonKind.Null ? Const(null) : Wrong("a text");
            if (t.IsEnum)
            {
                if (v.Kind == JsonKind.Array && t.GetCustomAttribute<FlagsAttribute>() != null)
                {
                    // A flags enum may be written as a list of names: ["FreezePositionX", "FreezeRotationY"].
                    long bits = 0;
                    foreach (var item in v.Items)
                    {
                        if (item.Kind != JsonKind.String || !Enum.TryParse(t, item.String, false, out var flag) || !Enum.IsDefined(t, flag!))
                        { Problem(item, $"{where}: {item.Describe()} is not one of {string.Join(", ", Enum.GetNames(t))}"); return null; }
                        bits |= Convert.ToInt64(flag, CultureInfo.InvariantCulture);
                    }
                    return Const(Enum.ToObject(t, bits));
                }
                if (v.Kind != JsonKind.String) return Wrong($"one of {string.Join(", ", Enum.GetNames(t))}");
                if (!Enum.TryParse(t, v.String, false, out var e) || !Enum.IsDefined(t, e!)) { Problem(v, $"{where}: '{v.String}' is not one of {string.Join(", ", Enum.GetNames(t))}"); return null; }
                return Const(e);
            }
            if (t == typeof(Vector2)) return ReadVector(v, 2, where, "value") is { } a2 ? Const(new Vector2(a2[0], a2[1])) : null;
            if (t == typeof(Vector3)) return ReadVector(v, 3, where, "value") is { } a3 ? Const(new Vector3(a3[0], a3[1], a3[2])) : null;
            if (t == typeof(Quaternion)) return ReadVector(v, 3, where, "value (Euler angles)") is { } e3 ? Const(Rotations.Euler(e3[0], e3[1], e3[2])) : null;
            if (t == typeof(Color))
            {
                if (v.Kind != JsonKind.Array || (v.Items.Count != 3 && v.Items.Count != 4) || !v.Items.TrueForAll(static i => i.Kind == JsonKind.Number))
                    return Wrong("a colour [r, g, b] or [r, g, b, a] with values 0 to 1");
                var c = v.Items.Select(static i => (float)i.Number).ToArray();
                if (c.Any(static x => x < 0 || x > 1)) { Problem(v, $"{where}: colour values must be between 0 and 1"); return null; }
                return Const(new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f));
            }
            if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
            {
                if (v.Kind == JsonKind.Null) return Const(null);
                if (v.Kind != JsonKind.String) return Wrong("an object path such as \"Canvas/Panel\"");
                return new ObjectRefValue(v.String, t) { Spot = spot };
            }
            if (t == typeof(ObjectTemplate))
            {
                if (v.Kind == JsonKind.Null) return Const(null);
                if (v.Kind != JsonKind.String) return Wrong("a template name");
                if (!db._templates.TryGetValue(v.String, out var tm)) { Problem(v, $"{where}: no template named '{v.String}'"); return null; }
                return Const(tm);
            }
            if (t == typeof(BoundCall)) return ReadCall(v, where);
            if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
            {
                var et = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
                if (v.Kind != JsonKind.Array) return Wrong("an array");
                var items = new List<ValueDef>();
                bool ok = true;
                for (int i = 0; i < v.Items.Count; i++)
                {
                    var item = ReadValue(v.Items[i], et, $"{where}[{i}]");
                    if (item == null) ok = false; else items.Add(item);
                }
                return ok ? new ArrayValue(et, !t.IsArray, items) { Spot = spot } : null;
            }
            if (named.TryGetValue(t, out var resolve))
            {
                if (v.Kind == JsonKind.Null) return Const(null);
                if (v.Kind != JsonKind.String) return Wrong($"the name of a {t.Name}");
                var asset = resolve(v.String);
                if (asset == null) { Problem(v, $"{where}: no {t.Name} named '{v.String}'"); return null; }
                return Const(asset);
            }
            if ((t.IsClass || (t.IsValueType && !t.IsPrimitive)) && t.GetCustomAttribute<DataRecordAttribute>() != null)
            {
                if (v.Kind != JsonKind.Object) return Wrong($"an object with the fields of {t.Name}");
                var fields = new List<FieldSet>();
                bool ok = true;
                foreach (var m in v.Members)
                {
                    var fs = ReadField(t, m.Key, m.Value, $"{where}.{t.Name}");
                    if (fs == null) ok = false; else fields.Add(fs);
                }
                return ok ? new RecordValue(t, fields) { Spot = spot } : null;
            }
            Problem(v, $"{where}: fields of type {t.Name} cannot be set from the data");
            return null;
        }

        ValueDef? ReadCall(JsonValue v, string where)
        {
            if (v.Kind != JsonKind.Object) { Problem(v, $"{where}: a handler must be {{\"target\", \"component\", \"method\", \"arg\"?}}"); return null; }
            CheckUnknown(v, "handler", "target", "component", "method", "arg");
            var call = new CallValue { Spot = new SourceSpot(_file, v.Line, v.Column) };
            var target = v["target"]; var comp = v["component"]; var method = v["method"];
            if (target?.Kind != JsonKind.String || comp?.Kind != JsonKind.String || method?.Kind != JsonKind.String)
            { Problem(v, $"{where}: a handler needs \"target\", \"component\" and \"method\" texts"); return null; }
            var type = types.Find(comp.String);
            if (type == null) { Problem(comp, $"{where}: unknown component type '{comp.String}'"); return null; }
            var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => m.Name == method.String && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition).ToList();
            var arg = v["arg"];
            var chosen = arg == null ? candidates.FirstOrDefault(m => m.GetParameters().Length == 0) : candidates.FirstOrDefault(m => m.GetParameters().Length == 1);
            if (chosen == null)
            {
                Problem(method, $"{where}: {type.Name} has no public method {method.String}({(arg == null ? "" : "one argument")})");
                return null;
            }
            call.TargetPath = target.String;
            call.ComponentType = type;
            call.Method = chosen;
            if (arg != null)
            {
                var pt = chosen.GetParameters()[0].ParameterType;
                if (arg.Kind == JsonKind.String && arg.String == "$self" && (pt == typeof(SceneObject) || pt == typeof(Transform) || typeof(Component).IsAssignableFrom(pt)))
                    call.ArgumentIsSelf = true;
                else
                {
                    call.Argument = ReadValue(arg, pt, $"{where}, argument of {method.String}");
                    if (call.Argument == null) return null;
                }
            }
            return call;
        }

        void CheckCycles(ObjectTemplate t, List<ObjectTemplate> stack)
        {
            if (stack.Contains(t))
            {
                Problems.Add($"{t.File}: template '{t.Name}' contains itself ({string.Join(" > ", stack.Select(s => s.Name))} > {t.Name})");
                return;
            }
            stack.Add(t);
            foreach (var inner in TemplatesIn(t.Root)) CheckCycles(inner, stack);
            stack.RemoveAt(stack.Count - 1);
        }

        static IEnumerable<ObjectTemplate> TemplatesIn(ObjectDef d)
        {
            if (d.Template != null) yield return d.Template;
            foreach (var c in d.Children) foreach (var t in TemplatesIn(c)) yield return t;
        }

        // ---- Reference checks on the expanded tree (template copies unfold into their contents) ----

        sealed record Scope(List<ObjectDef>? SceneRoots, ObjectDef? TemplateRoot);

        void CheckRefs(ObjectDef def, string path, Scope scope)
        {
            foreach (var c in def.Components)
                foreach (var f in c.Fields) CheckValue(f.Value, scope, $"object '{path}', component {c.Type.Name}, field '{f.Field.Name}'");
            foreach (var o in def.Overrides)
            {
                var target = Walk(def, o.Path);
                if (target == null) { Problems.Add($"{o.Spot}: object '{path}': \"set\" names '{o.Path}', which is not in template '{def.TemplateName}'"); continue; }
                if (!Has(target, o.Type)) { Problems.Add($"{o.Spot}: object '{path}': '{(o.Path.Length == 0 ? def.Name : o.Path)}' has no {o.Type.Name} to set"); continue; }
                foreach (var f in o.Fields) CheckValue(f.Value, scope, $"object '{path}', set '{o.Path}' {o.Type.Name}, field '{f.Field.Name}'");
            }
            foreach (var k in def.Children) CheckRefs(k, path + "/" + k.Name, scope);
        }

        void CheckValue(ValueDef v, Scope scope, string where)
        {
            switch (v)
            {
                case ObjectRefValue r:
                    var target = Resolve(scope, r.Path);
                    if (target == null) Problems.Add($"{r.Spot}: {where}: no object at path '{r.Path}'{(scope.TemplateRoot != null ? " inside the template (paths in a template start at its root; \".\" is the root)" : "")}");
                    else if (typeof(Component).IsAssignableFrom(r.Target) && !Has(target, r.Target))
                        Problems.Add($"{r.Spot}: {where}: object '{r.Path}' has no {r.Target.Name}");
                    break;
                case ArrayValue a: foreach (var i in a.Items) CheckValue(i, scope, where); break;
                case RecordValue rec: foreach (var f in rec.Fields) CheckValue(f.Value, scope, where + "." + f.Field.Name); break;
                case CallValue c:
                    var t = Resolve(scope, c.TargetPath);
                    if (t == null) Problems.Add($"{c.Spot}: {where}: handler target: no object at path '{c.TargetPath}'");
                    else if (!Has(t, c.ComponentType)) Problems.Add($"{c.Spot}: {where}: handler target '{c.TargetPath}' has no {c.ComponentType.Name}");
                    if (c.Argument != null) CheckValue(c.Argument, scope, where + " (argument)");
                    break;
            }
        }

        static ObjectDef? Resolve(Scope scope, string path)
        {
            if (scope.TemplateRoot != null) return Walk(scope.TemplateRoot, path);
            var parts = path.Split('/');
            var root = scope.SceneRoots!.FirstOrDefault(r => r.Name == parts[0]);
            return root == null ? null : Walk(root, string.Join('/', parts.Skip(1)));
        }

        static ObjectDef? Walk(ObjectDef from, string path)
        {
            var d = from;
            foreach (var part in path.Split('/'))
            {
                if (part.Length == 0 || part == ".") continue;
                d = Children(d).FirstOrDefault(c => c.Name == part);
                if (d == null) return null;
            }
            return d;
        }

        static IEnumerable<ObjectDef> Children(ObjectDef d) =>
            d.Template == null ? d.Children : Children(d.Template.Root).Concat(d.Children);

        static bool Has(ObjectDef d, Type componentType) =>
            d.Components.Any(c => componentType.IsAssignableFrom(c.Type)) || (d.Template != null && Has(d.Template.Root, componentType));
    }
}

/// <summary>Marks a non-public component field that the data may set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataFieldAttribute : Attribute;

/// <summary>Marks a plain class or struct whose public fields the data may set (an entry of a prize table, say).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class DataRecordAttribute : Attribute;
