using System.Collections.Concurrent;
using System.Reflection;
using Swerve.Engine.Core;

namespace Swerve.Engine.Data;

/// <summary>A field of a component or data record that the data may set (or a public property
/// with a public setter, such as an audio source's clip).</summary>
internal sealed class DataField(string name, Type type, Action<object, object?> set)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public void Set(object target, object? value) => set(target, value);
}

/// <summary>
/// The one place where the data reaches into the game's types by name: finding a field it may set
/// and setting it, finding a handler method, and creating a component or record. Everything else in
/// the loader and the builder goes through here, so this is what a build without run-time
/// reflection replaces with a table made at build time.
/// </summary>
internal static class DataMembers
{
    static readonly ConcurrentDictionary<(Type, string), DataField?> Fields = new();

    /// <summary>The field named <paramref name="name"/> that the data may set on <paramref name="owner"/>:
    /// a public field, a non-public one marked [DataField], or a public property with a public setter.</summary>
    public static DataField? Field(Type owner, string name) => Fields.GetOrAdd((owner, name), static k => Find(k.Item1, k.Item2));

    static DataField? Find(Type type, string name)
    {
        var f = type.GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        if (f != null && !f.IsInitOnly && !f.IsLiteral && (f.IsPublic || f.GetCustomAttribute<DataFieldAttribute>() != null))
            return new DataField(f.Name, f.FieldType, f.SetValue);
        if (f != null) return null;
        var p = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (p == null || p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) return null;
        return new DataField(p.Name, p.PropertyType, p.SetValue);
    }

    /// <summary>The public method a handler may call: no parameter, or one when the data gives an argument.</summary>
    public static MethodInfo? Handler(Type component, string name, bool withArgument) =>
        component.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .FirstOrDefault(m => m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length == (withArgument ? 1 : 0));

    public static Component CreateComponent(Type type) => (Component)Activator.CreateInstance(type)!;

    public static object CreateRecord(Type type) => Activator.CreateInstance(type)!;

    public static System.Collections.IList CreateList(Type elementType) =>
        (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;

    public static Array CreateArray(Type elementType, int length) => Array.CreateInstance(elementType, length);
}
