using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Swerve.Engine.Core;

namespace Swerve.Engine.Data;

/// <summary>A field of a component or data record that the data may set (or a public property
/// with a public setter, such as an audio source's clip).</summary>
public sealed class DataField(string name, Type type, Action<object, object?> set)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public void Set(object target, object? value) => set(target, value);
}

/// <summary>
/// The one place where the data reaches into the game's types by name: finding a field it may set
/// and setting it, finding a handler method, and creating a component or record. Everything else in
/// the loader and the builder goes through here. The answers come from the tables written at build
/// time (<see cref="DataTypeRegistry"/>: the engine's and the game's types); types that have none
/// (components that tests define) are read by reflection, a path the release build leaves out.
/// </summary>
internal static class DataMembers
{
    static readonly ConcurrentDictionary<(Type, string), DataField?> Fields = new();

    /// <summary>The field named <paramref name="name"/> that the data may set on <paramref name="owner"/>:
    /// a public field, a non-public one marked [DataField], or a public property with a public setter.</summary>
    public static DataField? Field(Type owner, string name)
    {
        if (DataTypeRegistry.Find(owner) is { } info) return info.Field(name);
        if (!DataReflection.Enabled) return null;
        if (!Fields.TryGetValue((owner, name), out var field)) Fields[(owner, name)] = field = DataReflection.Field(owner, name);
        return field;
    }

    /// <summary>A type whose values the data writes as objects of fields ([DataRecord]).</summary>
    public static bool IsRecord(Type t)
    {
        if (DataTypeRegistry.Find(t) is { } info) return !info.IsComponent;
        return (t.IsClass || (t.IsValueType && !t.IsPrimitive)) && t.GetCustomAttribute<DataRecordAttribute>() != null;
    }

    /// <summary>The public method a handler may call: no parameter, or one when the data gives an argument.
    /// Found once per component type, name and kind: the scenes name the same few handlers hundreds
    /// of times, and each look-up would list the type's methods and their parameters again.</summary>
    public static MethodInfo? Handler(Type component, string name, bool withArgument) =>
        s_handlers.GetOrAdd((component, name, withArgument), static key => FindHandler(key.Type, key.Name, key.WithArgument));

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type Type, string Name, bool WithArgument), MethodInfo?> s_handlers = new();

    static MethodInfo? FindHandler(Type component, string name, bool withArgument)
    {
        MethodInfo[] methods;
        if (DataTypeRegistry.Find(component) is { } info) methods = info.PublicMethods();
        else if (DataReflection.Enabled) methods = DataReflection.PublicMethods(component);
        else return null;
        foreach (var m in methods)
            if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length == (withArgument ? 1 : 0)) return m;
        return null;
    }

    public static Component CreateComponent(Type type) => (Component)Create(type);

    public static object CreateRecord(Type type) => Create(type);

    static object Create(Type type)
    {
        if (DataTypeRegistry.Find(type)?.Create is { } create) return create();
        if (DataReflection.Enabled) return DataReflection.Create(type);
        throw new InvalidOperationException($"{type.Name} is not in a data type table and cannot be made");
    }

    public static System.Collections.IList CreateList(Type elementType)
    {
        if (DataTypeRegistry.Collection(elementType) is { } c) return c.NewList();
        if (DataReflection.Enabled) return DataReflection.NewList(elementType);
        throw new InvalidOperationException($"no list of {elementType.Name} is in a data type table");
    }

    public static Array CreateArray(Type elementType, int length)
    {
        if (DataTypeRegistry.Collection(elementType) is { } c) return c.NewArray(length);
        if (DataReflection.Enabled) return DataReflection.NewArray(elementType, length);
        throw new InvalidOperationException($"no array of {elementType.Name} is in a data type table");
    }
}

/// <summary>
/// The reflection path for types without a build-time table (components that tests define). The
/// release build turns it off (the "Swerve.Data.ReflectionFallback" switch in src/Swerve), so the
/// native compiler leaves it out and nothing the trimmer cannot see remains.
/// </summary>
internal static class DataReflection
{
    [FeatureSwitchDefinition("Swerve.Data.ReflectionFallback")]
    [FeatureGuard(typeof(RequiresUnreferencedCodeAttribute))]
    [FeatureGuard(typeof(RequiresDynamicCodeAttribute))]
    public static bool Enabled { get; } = !AppContext.TryGetSwitch("Swerve.Data.ReflectionFallback", out bool on) || on;

    const string Why = "finds members of types by name; the build-time tables replace it in a release build";

    [RequiresUnreferencedCode(Why)]
    public static DataField? Field(Type type, string name)
    {
        var f = type.GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        if (f != null && !f.IsInitOnly && !f.IsLiteral && (f.IsPublic || f.GetCustomAttribute<DataFieldAttribute>() != null))
            return new DataField(f.Name, f.FieldType, f.SetValue);
        if (f != null) return null;
        var p = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (p == null || p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) return null;
        return new DataField(p.Name, p.PropertyType, p.SetValue);
    }

    [RequiresUnreferencedCode(Why)]
    public static MethodInfo[] PublicMethods(Type type) => type.GetMethods(BindingFlags.Public | BindingFlags.Instance);

    [RequiresUnreferencedCode(Why)]
    public static object Create(Type type) => Activator.CreateInstance(type)!;

    [RequiresUnreferencedCode(Why)]
    [RequiresDynamicCode(Why)]
    public static System.Collections.IList NewList(Type elementType) =>
        (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;

    [RequiresDynamicCode(Why)]
    public static Array NewArray(Type elementType, int length) => Array.CreateInstance(elementType, length);

    /// <summary>The component types of an assembly, found by reflection.</summary>
    [RequiresUnreferencedCode(Why)]
    public static IEnumerable<Type> ComponentTypes(Assembly assembly) =>
        assembly.GetTypes().Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && !t.IsGenericTypeDefinition);
}
