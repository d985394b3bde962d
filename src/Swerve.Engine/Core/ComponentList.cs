namespace Swerve.Engine.Core;

/// <summary>A growable array of components for the frame dispatch; removal happens in one
/// compaction pass at the end of the frame.</summary>
internal sealed class ComponentList
{
    internal Component[] Items = new Component[16];
    internal int Count;

    public void Add(Component c)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        Items[Count++] = c;
    }

    public void RemoveDestroyed()
    {
        int w = 0;
        var items = Items;
        for (int i = 0; i < Count; i++)
            if (!items[i].IsDestroyed) items[w++] = items[i];
        Array.Clear(items, w, Count - w);
        Count = w;
    }
}

/// <summary>Which frame callbacks a component type overrides, so the frame calls only those.</summary>
internal static class CallbackKinds
{
    [Flags] internal enum Kind { None = 0, Fixed = 1, Update = 2, Late = 4 }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Kind> Cache = new();

    internal static Kind Of([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ComponentMembers.Kept)] Type type)
    {
        if (Cache.TryGetValue(type, out var k)) return k;
        if (Overrides(type, nameof(Component.FixedUpdate))) k |= Kind.Fixed;
        if (Overrides(type, nameof(Component.Update))) k |= Kind.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) k |= Kind.Late;
        return Cache[type] = k;
    }

    static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ComponentMembers.Kept)] Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
