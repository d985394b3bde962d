using System.Numerics;
using Swerve.Engine.Core;

namespace Swerve.Engine.Data;

/// <summary>
/// Builds live objects from checked data: a whole scene, or a copy of a template. The whole tree
/// is made and every field set (references last, once every object exists) before any creation
/// callback runs; then each component gets its creation callback and, if shown, its enable callback.
/// </summary>
internal static class ObjectBuilder
{
    internal sealed class Build
    {
        public readonly List<SceneObject> Objects = new();
        public readonly List<(Component, FieldSet, Func<string, SceneObject?>)> Pending = new();
        public readonly List<(Component, ComponentDef)> Components = new();
    }

    public static void BuildScene(World world, AssetDatabase.SceneDef scene)
    {
        var b = new Build();
        var roots = new List<SceneObject>();
        Func<string, SceneObject?> sceneScope = path =>
        {
            var parts = path.Split('/', 2);
            var root = roots.Find(r => r.Name == parts[0]);
            return root == null ? null : parts.Length == 1 ? root : root.Transform.Find(parts[1])?.Object;
        };
        foreach (var def in scene.Roots) roots.Add(Make(world, def, null, sceneScope, b));
        Finish(world, b, roots);
        foreach (var (r, d) in roots.Zip(scene.Roots)) if (d.KeepAcrossLoads) world.KeepAcrossLoads(r);
    }

    public static SceneObject Instantiate(World world, ObjectTemplate template, Transform? parent, (Vector3 position, Quaternion rotation)? at)
    {
        var b = new Build();
        var root = Make(world, template.Root, null, null, b);
        return Place(world, b, root, parent, at);
    }

    /// <summary>Builds a copy ahead of time: every object made and every constant field set, nothing
    /// part of the world yet and no callback run (making a copy touches nothing outside it).</summary>
    public static PreparedCopy Prepare(World world, ObjectTemplate template)
    {
        var b = new Build();
        return new PreparedCopy(world, template, b, Make(world, template.Root, null, null, b));
    }

    /// <summary>Brings a prepared copy into the world, exactly as if it were built now.</summary>
    public static SceneObject Instantiate(PreparedCopy copy, Transform? parent, (Vector3 position, Quaternion rotation)? at)
    {
        if (copy.Used) throw new InvalidOperationException($"this copy of '{copy.Template.Name}' is in the world already");
        copy.Used = true;
        return Place(copy.World, copy.Build, copy.Root, parent, at);
    }

    static SceneObject Place(World world, Build b, SceneObject root, Transform? parent, (Vector3 position, Quaternion rotation)? at)
    {
        if (parent != null) root.Transform.SetParent(parent, false);
        if (at is { } p) { root.Transform.Position = p.position; root.Transform.Rotation = p.rotation; }
        Resolve(world, b);
        root.RefreshActive();
        Awaken(world, b);
        return root;
    }

    static Func<string, SceneObject?> TemplateScope(SceneObject root) =>
        path => path.Length == 0 || path == "." ? root : root.Transform.Find(path)?.Object;

    /// <summary>Makes the object (not yet live). <paramref name="scope"/> resolves the paths of its
    /// references; a template's contents resolve inside the copy.</summary>
    static SceneObject Make(World world, ObjectDef def, Transform? parent, Func<string, SceneObject?>? scope, Build b)
    {
        SceneObject o;
        if (def.Template != null)
        {
            o = Make(world, def.Template.Root, parent, null, b);
            o.Name = def.Name;
            var outer = scope ?? TemplateScope(o);
            foreach (var ov in def.Overrides)
            {
                var target = ov.Path.Length == 0 ? o : o.Transform.Find(ov.Path)!.Object;
                var comp = target.GetComponent(ov.Type)!;
                foreach (var f in ov.Fields) Set(comp, f, outer, b);
            }
            AddComponents(def, o, outer, b);
            foreach (var child in def.Children) Make(world, child, o.Transform, outer, b);
        }
        else
        {
            o = new SceneObject(world, def.Name);
            if (parent != null) o.Transform.SetParent(parent, false);
            var own = scope ?? TemplateScope(o);
            AddComponents(def, o, own, b);
            b.Objects.Add(o);
            foreach (var child in def.Children) Make(world, child, o.Transform, own, b);
        }
        if (def.Tag != null) o.Tag = def.Tag;
        if (def.Active is bool a && !a) o.SetActive(false);
        else if (def.Active is true) o.SetActive(true);
        if (def.Position is { } p) o.Transform.LocalPosition = p;
        if (def.Rotation is { } r) o.Transform.LocalRotation = r;
        if (def.Scale is { } s) o.Transform.LocalScale = s;
        return o;
    }

    static void AddComponents(ObjectDef def, SceneObject o, Func<string, SceneObject?> scope, Build b)
    {
        foreach (var cd in def.Components)
        {
            var c = DataMembers.CreateComponent(cd.Type);
            o.Attach(c);
            if (!cd.Enabled) c.Enabled = false;
            foreach (var f in cd.Fields) Set(c, f, scope, b);
            b.Components.Add((c, cd));
        }
    }

    static void Set(Component c, FieldSet f, Func<string, SceneObject?> scope, Build b)
    {
        if (f.Value.IsConstant) f.SetValue(c, Make(f.Value, null, f.FieldType));
        else b.Pending.Add((c, f, scope));
    }

    static void Finish(World world, Build b, List<SceneObject> roots)
    {
        Resolve(world, b);
        foreach (var r in roots) r.RefreshActive();
        Awaken(world, b);
    }

    /// <summary>Sets the references, then makes every object part of the world.</summary>
    static void Resolve(World world, Build b)
    {
        foreach (var (c, f, scope) in b.Pending) f.SetValue(c, Make(f.Value, scope, f.FieldType));
        foreach (var o in b.Objects) world.Register(o);
    }

    static void Awaken(World world, Build b)
    {
        foreach (var o in b.Objects)
        {
            // A creation callback may add components; those are awoken as they are added.
            var components = o._components;
            for (int i = 0, n = components.Count; i < n && i < components.Count; i++) world.Awaken(components[i]);
        }
    }

    /// <summary>The value of a field: constants as they are, references looked up in the scope.</summary>
    static object? Make(ValueDef v, Func<string, SceneObject?>? scope, Type type)
    {
        switch (v)
        {
            case ConstantValue c: return c.Value is ICloneable && c.Value is Array arr ? arr.Clone() : c.Value;
            case ObjectRefValue r:
                var o = scope!(r.Path);
                if (o == null) return null;
                if (r.Target == typeof(SceneObject)) return o;
                if (r.Target == typeof(Transform)) return o.Transform;
                return o.GetComponent(r.Target);
            case ArrayValue a:
                if (a.IsList)
                {
                    var list = DataMembers.CreateList(a.ElementType);
                    foreach (var item in a.Items) list.Add(Make(item, scope, a.ElementType));
                    return list;
                }
                var array = DataMembers.CreateArray(a.ElementType, a.Items.Count);
                for (int i = 0; i < a.Items.Count; i++) array.SetValue(Make(a.Items[i], scope, a.ElementType), i);
                return array;
            case RecordValue rec:
                var obj = DataMembers.CreateRecord(rec.Type);
                foreach (var f in rec.Fields) f.SetValue(obj, Make(f.Value, scope, f.FieldType));
                return obj;
            case CallValue call:
                var target = scope!(call.TargetPath)!;
                var comp = target.GetComponent(call.ComponentType)!;
                object? arg = call.Argument == null ? null : Make(call.Argument, scope, call.Method.GetParameters()[0].ParameterType);
                return new BoundCall(comp, call.Method, arg, call.ArgumentIsSelf);
        }
        throw new InvalidOperationException("unknown value kind " + v.GetType().Name);
    }
}

/// <summary>A copy of a template built ahead of time (<see cref="World.Prepare"/>): not part of the
/// world until <see cref="World.Instantiate(PreparedCopy, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>
/// brings it in, exactly as a copy built then would be. Each prepared copy is used once.</summary>
public sealed class PreparedCopy
{
    internal PreparedCopy(World world, ObjectTemplate template, ObjectBuilder.Build build, SceneObject root)
    {
        World = world;
        Template = template;
        Build = build;
        Root = root;
    }

    internal World World { get; }
    public ObjectTemplate Template { get; }
    internal ObjectBuilder.Build Build { get; }
    /// <summary>The copy's root object, its fields set and its references not yet resolved: a
    /// look at what the template builds, without building it into the world.</summary>
    public SceneObject Root { get; }
    /// <summary>True once it is in the world.</summary>
    public bool Used { get; internal set; }

    /// <summary>Makes room under <paramref name="parent"/> for <paramref name="children"/> children in
    /// all, so that bringing prepared copies in under it later grows no list in that frame.</summary>
    public static void MakeRoom(Transform parent, int children)
    {
        if (children > parent._children.Capacity) parent._children.EnsureCapacity(children);
    }
}
