namespace Swerve.Engine.Core;

/// <summary>A growable array of components for the frame dispatch; removal happens in one
/// compaction pass at the end of the frame.</summary>
internal sealed class ComponentList
{
    internal Component[] Items = new Component[16];
    internal int Count;

    // Where the running ones sit in Items, in order, as of the world's count of running-state
    // changes in BuiltAt: a frame walks these instead of looking at every hidden component.
    internal int[] Running = new int[16];
    internal int RunningCount;
    internal long BuiltAt = -1;
    internal int BuiltCount;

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
        BuiltAt = -1;
    }

    /// <summary>Lists again where the running components are (of the first <paramref name="n"/>).</summary>
    public void FindRunning(int n, long changes)
    {
        if (Running.Length < n) Running = new int[Math.Max(n, Running.Length * 2)];
        int r = 0;
        var items = Items;
        for (int i = 0; i < n; i++)
            if (items[i].IsRunning) Running[r++] = i;
        RunningCount = r;
        BuiltAt = changes;
        BuiltCount = n;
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
