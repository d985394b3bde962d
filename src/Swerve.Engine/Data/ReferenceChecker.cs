using Swerve.Engine.Core;

namespace Swerve.Engine.Data;

/// <summary>
/// Checks what points from one object to another once everything is read: no template contains
/// itself, and every object path, component, handler target and "set" path names something that
/// exists in the tree as it will be built (a template copy unfolds into its contents). Paths in a
/// template start at its root; paths in a scene start at a root object of the scene.
/// </summary>
internal sealed class ReferenceChecker(DataProblems problems)
{
    /// <summary>Reports every template that contains a copy of itself, at the "template" name that
    /// closes the loop.</summary>
    public void CheckCycles(IEnumerable<ObjectTemplate> templates)
    {
        var sound = new HashSet<ObjectTemplate>();
        foreach (var t in templates) CheckCycles(t, new List<ObjectTemplate>(), sound);
    }

    void CheckCycles(ObjectTemplate t, List<ObjectTemplate> stack, HashSet<ObjectTemplate> sound)
    {
        if (sound.Contains(t)) return;
        stack.Add(t);
        bool loops = false;
        foreach (var def in CopiesIn(t.Root))
        {
            var inner = def.Template!;
            if (stack.Contains(inner))
            {
                var loop = stack.Skip(stack.IndexOf(inner)).Select(static s => s.Name).Append(inner.Name);
                problems.At(def.TemplateSpot, $"template '{inner.Name}' contains itself ({string.Join(" > ", loop)})");
                loops = true;
                continue;
            }
            CheckCycles(inner, stack, sound);
        }
        stack.RemoveAt(stack.Count - 1);
        if (!loops) sound.Add(t);
    }

    // The template copies in a template's own tree (not inside the copies).
    static IEnumerable<ObjectDef> CopiesIn(ObjectDef d)
    {
        if (d.Template != null) yield return d;
        foreach (var c in d.Children) foreach (var t in CopiesIn(c)) yield return t;
    }

    public void CheckTemplate(ObjectTemplate t) => CheckRefs(t.Root, t.Root.Name, new Scope(null, t.Root));

    public void CheckScene(AssetDatabase.SceneDef s)
    {
        var scope = new Scope(s.Roots, null);
        foreach (var r in s.Roots) CheckRefs(r, r.Name, scope);
    }

    sealed record Scope(List<ObjectDef>? SceneRoots, ObjectDef? TemplateRoot);

    void CheckRefs(ObjectDef def, string path, Scope scope)
    {
        // A constant points nowhere: its place is named only for the values that may.
        foreach (var c in def.Components)
            foreach (var f in c.Fields)
                if (f.Value is not ConstantValue) CheckValue(f.Value, scope, $"object '{path}', component {c.Type.Name}, field '{f.Field.Name}'");
        foreach (var o in def.Overrides)
        {
            var target = Walk(def, o.Path);
            if (target == null) { problems.At(o.Spot, $"object '{path}': \"set\" names '{o.Path}', which is not in template '{def.TemplateName}'"); continue; }
            if (!Has(target, o.Type)) { problems.At(o.Spot, $"object '{path}': '{(o.Path.Length == 0 ? def.Name : o.Path)}' has no {o.Type.Name} to set"); continue; }
            foreach (var f in o.Fields)
                if (f.Value is not ConstantValue) CheckValue(f.Value, scope, $"object '{path}', set '{o.Path}' {o.Type.Name}, field '{f.Field.Name}'");
        }
        foreach (var k in def.Children) CheckRefs(k, path + "/" + k.Name, scope);
    }

    void CheckValue(ValueDef v, Scope scope, string where)
    {
        switch (v)
        {
            case ObjectRefValue r:
                var target = Resolve(scope, r.Path);
                if (target == null) problems.At(r.Spot, $"{where}: no object at path '{r.Path}'{(scope.TemplateRoot != null ? " inside the template (paths in a template start at its root; \".\" is the root)" : "")}");
                else if (typeof(Component).IsAssignableFrom(r.Target) && !Has(target, r.Target))
                    problems.At(r.Spot, $"{where}: object '{r.Path}' has no {r.Target.Name}");
                break;
            case ArrayValue a: foreach (var i in a.Items) CheckValue(i, scope, where); break;
            case RecordValue rec: foreach (var f in rec.Fields) CheckValue(f.Value, scope, where + "." + f.Field.Name); break;
            case CallValue c:
                var t = Resolve(scope, c.TargetPath);
                if (t == null) problems.At(c.Spot, $"{where}: handler target: no object at path '{c.TargetPath}'");
                else if (!Has(t, c.ComponentType)) problems.At(c.Spot, $"{where}: handler target '{c.TargetPath}' has no {c.ComponentType.Name}");
                if (c.Argument != null) CheckValue(c.Argument, scope, where + " (argument)");
                break;
        }
    }

    // Paths are walked part by part over the text, without splitting it: the scenes hold thousands.
    static ObjectDef? Resolve(Scope scope, string path)
    {
        if (scope.TemplateRoot != null) return Walk(scope.TemplateRoot, path);
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        foreach (var r in scope.SceneRoots!)
            if (first.SequenceEqual(r.Name)) return slash < 0 ? r : Walk(r, path.AsSpan(slash + 1));
        return null;
    }

    static ObjectDef? Walk(ObjectDef from, ReadOnlySpan<char> path)
    {
        var d = from;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            if (part.Length > 0 && !part.SequenceEqual(".") && (d = Child(d, part)) == null) return null;
            if (slash < 0) return d;
            path = path[(slash + 1)..];
        }
    }

    // The child of that name: a template copy's own contents first, then what the copy adds.
    static ObjectDef? Child(ObjectDef d, ReadOnlySpan<char> name)
    {
        if (d.Template != null && Child(d.Template.Root, name) is { } inner) return inner;
        foreach (var c in d.Children)
            if (name.SequenceEqual(c.Name)) return c;
        return null;
    }

    static bool Has(ObjectDef d, Type componentType)
    {
        foreach (var c in d.Components)
            if (componentType.IsAssignableFrom(c.Type)) return true;
        return d.Template != null && Has(d.Template.Root, componentType);
    }
}
