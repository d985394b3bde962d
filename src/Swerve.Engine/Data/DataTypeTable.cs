using System.Collections;
using System.Collections.Concurrent;

namespace Swerve.Engine.Data;

/// <summary>
/// A type the scene data may build, as written at build time by Swerve.Generators (the
/// {Assembly}.Generated.DataTypes table of each assembly): how to make one, and the fields the data
/// may set on it, each with its type and a setter. No run-time reflection is needed to use it.
/// </summary>
public sealed class DataTypeInfo
{
    readonly Dictionary<string, DataField> _fields;

    readonly Func<System.Reflection.MethodInfo[]>? _publicMethods;

    public DataTypeInfo(Type type, bool isComponent, Func<object>? create, Func<System.Reflection.MethodInfo[]>? publicMethods, DataField[] fields)
    {
        Type = type;
        IsComponent = isComponent;
        Create = create;
        _publicMethods = publicMethods;
        _fields = new Dictionary<string, DataField>(fields.Length, StringComparer.Ordinal);
        foreach (var f in fields) _fields.Add(f.Name, f);
    }

    public Type Type { get; }
    /// <summary>A component type (else a [DataRecord] type).</summary>
    public bool IsComponent { get; }
    /// <summary>Makes a new instance (null: the type has no parameterless constructor).</summary>
    public Func<object>? Create { get; }
    public IReadOnlyCollection<DataField> Fields => _fields.Values;
    public DataField? Field(string name) => _fields.GetValueOrDefault(name);
    /// <summary>A component type's public instance methods (the ones bound handlers may name); empty for records.</summary>
    public System.Reflection.MethodInfo[] PublicMethods() => _publicMethods?.Invoke() ?? [];
}

/// <summary>How to make an array or a list of an element type that some field holds.</summary>
public sealed class DataCollection(Type elementType, Func<int, Array> newArray, Func<IList> newList)
{
    public Type ElementType { get; } = elementType;
    public Array NewArray(int length) => newArray(length);
    public IList NewList() => newList();
}

/// <summary>One assembly's table: its data types and the collections their fields hold.</summary>
public sealed class DataTypeSet(DataTypeInfo[] types, DataCollection[] collections)
{
    public IReadOnlyList<DataTypeInfo> Types { get; } = types;
    public IReadOnlyList<DataCollection> Collections { get; } = collections;
}

/// <summary>
/// The build-time tables of the assemblies in use (the engine's own always; the game's when its
/// component types are added). The loader looks types, fields and collections up here first.
/// </summary>
public static class DataTypeRegistry
{
    static readonly ConcurrentDictionary<Type, DataTypeInfo> Types = new();
    static readonly ConcurrentDictionary<Type, DataCollection> Collections = new();

    public static void Add(DataTypeSet set)
    {
        foreach (var t in set.Types) Types.TryAdd(t.Type, t);
        foreach (var c in set.Collections) Collections.TryAdd(c.ElementType, c);
    }

    public static DataTypeInfo? Find(Type type) => Types.GetValueOrDefault(type);

    public static DataCollection? Collection(Type elementType) => Collections.GetValueOrDefault(elementType);
}

